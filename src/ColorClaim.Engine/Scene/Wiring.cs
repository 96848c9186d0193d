using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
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

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.Members)] Type type)
    {
        if (WiredFields.TryGetValue(type, out var known)) return known;
        var fields = new List<FieldInfo>();
        for (var k = type; k is not null && k != typeof(Component); k = BaseOf(k))
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(WiredAttribute), inherit: false)) fields.Add(f);
        return WiredFields.GetOrAdd(type, fields.ToArray());
    }

    // The classes between a component's own and Component derive from Component too, so its annotation keeps
    // their fields as well.
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "every base class below Component is a component class, annotated through Component")]
    [return: DynamicallyAccessedMembers(Component.Members)]
    private static Type? BaseOf(Type type) => type.BaseType;
}
