/*
 * Splits the text at '@' and then at the comma, with the invariant culture so the decimal point is
 * the same everywhere; the command line's validator and GameScene both go through it.
 */
using System.Globalization;
using System.Numerics;

namespace ColorClaim.App;

/// <summary>Reads "X,Y[@SECONDS]": a point of the view in fractions, and when to press it.</summary>
public static class ScriptedTapOption
{
    public const float DefaultSeconds = 1.5f;

    public static bool TryParse(string text, out Vector2 at, out float seconds)
    {
        at = default;
        seconds = DefaultSeconds;
        var parts = text.Split('@');
        if (parts.Length > 2) return false;
        // "NaN" and "Infinity" can parse as floats; the comparison refuses the first and IsFinite
        // the second.
        if (parts.Length == 2 && !(float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0f && float.IsFinite(seconds))) return false;
        var xy = parts[0].Split(',');
        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !(x >= 0f && x <= 1f && y >= 0f && y <= 1f)) return false;
        at = new Vector2(x, y);
        return true;
    }
}
