using System.Collections.Concurrent;
using System.Reflection;

namespace ColorClaim.Engine;

/// <summary>Checks that what a builder made has every <see cref="WiredAttribute"/> field set, so a missing wire
/// is an error naming the field when the copy is built, not a null reference later in play.</summary>
public static class Wiring
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> WiredFields = new();

    /// <summary>Throws naming every wired field left null on the components of <paramref name="root"/> and its
    /// descendants, active or not. <paramref name="builtBy"/> says what built them, for the message.</summary>
    public static void Check(SceneObject root, string builtBy)
    {
        ArgumentNullException.ThrowIfNull(root);
        var missing = Missing(root);
        if (missing.Count > 0)
            throw new InvalidOperationException($"{builtBy} left {string.Join(", ", missing)} unwired");
    }

    /// <summary>The wired fields left null under <paramref name="root"/>, as "'object' (Type).field".</summary>
    public static List<string> Missing(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var missing = new List<string>();
        foreach (var obj in root.SelfAndDescendants())
            foreach (var c in obj.Components)
                foreach (var field in FieldsOf(c.GetType()))
                    if (field.GetValue(c) is null) missing.Add($"'{obj.Name}' ({c.GetType().Name}).{field.Name}");
        return missing;
    }

    private static FieldInfo[] FieldsOf(Type type) => WiredFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(WiredAttribute), inherit: false)) fields.Add(f);
        return fields.ToArray();
    });
}
