using ColorClaim.Engine;

namespace ColorClaim.Game.Common;

/// <summary>The game's colour comparison: equal when the squared distance is below (1e-5)^2 in single precision.</summary>
public static class ColorEquality
{
    // 1e-5f squared, rounded to single precision (about 9.99999944e-11).
    private const float Threshold = 1e-5f * 1e-5f;

    public static bool AreEqual(Color a, Color b)
    {
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b, da = a.a - b.a;
        float sum = dr * dr;
        sum += dg * dg;
        sum += db * db;
        sum += da * da;
        return sum < Threshold;
    }
}
