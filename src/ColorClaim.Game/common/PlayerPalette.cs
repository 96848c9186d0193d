using System.Runtime.CompilerServices;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Common;

/// <summary>
/// The colour-blind palette: each authored player colour is replaced by the nearest of six colours chosen to stay
/// apart under the common colour-vision deficiencies (red-green in both forms, and blue-yellow): they differ in
/// lightness as well as hue, so no two collapse into one shade.
/// </summary>
public static class PlayerPalette
{
    private static readonly (Color authored, Color safe)[] Pairs =
    [
        (Hex(0xE53935), Hex(0xD55E00)), // red -> vermilion
        (Hex(0x1E88E5), Hex(0x0072B2)), // blue -> deep blue
        (Hex(0x43A047), Hex(0x009E73)), // green -> bluish green
        (Hex(0xFDD835), Hex(0xF0E442)), // yellow -> light yellow
        (Hex(0x8E24AA), Hex(0xCC79A7)), // purple -> reddish purple
        (Hex(0xFB8C00), Hex(0x56B4E9)), // orange -> sky blue: orange beside vermilion would be too near
    ];

    // The authored colour of each material whose colour this palette has replaced.
    private static readonly ConditionalWeakTable<Material, StrongBox<Color>> Authored = new();

    /// <summary>The colour a player colour is shown in under the colour-blind palette.</summary>
    public static Color ColorBlind(Color authored)
    {
        var best = Pairs[0].safe;
        float bestD = float.MaxValue;
        foreach (var (a, safe) in Pairs)
        {
            float d = Sq(a.r - authored.r) + Sq(a.g - authored.g) + Sq(a.b - authored.b);
            if (d < bestD) { bestD = d; best = safe; }
        }
        return best with { a = authored.a };
    }

    /// <summary>Shows a player's material in the chosen palette; switching back restores its authored colour.</summary>
    public static void Apply(Material material, bool colorBlind)
    {
        var authored = Authored.GetValue(material, m => new StrongBox<Color>(m.Color)).Value;
        material.Color = colorBlind ? ColorBlind(authored) : authored;
    }

    private static readonly (Color color, string name)[] Names =
    [
        (Hex(0xE53935), "Red"), (Hex(0x1E88E5), "Blue"), (Hex(0x43A047), "Green"), (Hex(0xFDD835), "Yellow"),
        (Hex(0x8E24AA), "Purple"), (Hex(0xFB8C00), "Orange"),
        (Hex(0xD55E00), "Red"), (Hex(0x0072B2), "Blue"), (Hex(0x009E73), "Green"), (Hex(0xF0E442), "Yellow"),
        (Hex(0xCC79A7), "Pink"), (Hex(0x56B4E9), "Sky blue"),
    ];

    /// <summary>A name for a player colour ("Blue"), from the nearest known colour; colour-blind shades get the
    /// name of what they look like.</summary>
    public static string NameOf(Color c)
    {
        string best = "Opponent";
        float bestD = float.MaxValue;
        foreach (var (k, name) in Names)
        {
            float d = Sq(k.r - c.r) + Sq(k.g - c.g) + Sq(k.b - c.b);
            if (d < bestD) { bestD = d; best = name; }
        }
        return best;
    }

    private static float Sq(float x) => x * x;

    private static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);
}
