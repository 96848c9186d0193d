/*
 * Keeps controller templates by name in one dictionary, filled through chained Add calls; level
 * reading looks a file's template name up with TryGet and lists Names in its error when that
 * fails.
 */
using System.Diagnostics.CodeAnalysis;
using ColorClaim.Engine;
using ColorClaim.Game;

namespace ColorClaim.Content;

/// <summary>The level controller templates that level files may name in their "levelTemplate" field.</summary>
public sealed class LevelTemplateSet
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive.
    /// </summary>
    private readonly Dictionary<string, IObjectTemplate<LevelControllerBase>> templates = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => templates.Keys;

    public LevelTemplateSet Add(string name, IObjectTemplate<LevelControllerBase> template)
    {
        // Throws ArgumentException on a name already added, so the first template stays.
        templates.Add(name, template);
        return this;
    }

    public bool TryGet(string name, [NotNullWhen(true)] out IObjectTemplate<LevelControllerBase>? template) =>
        templates.TryGetValue(name, out template);
}
