namespace ColorClaim.Engine;

/// <summary>Seedable uniform generator: ints in [0, n), floats in [a, b].</summary>
public sealed class UniformRandom
{
    private System.Random rng;

    public UniformRandom(int seed) => rng = new System.Random(seed);
    public UniformRandom() => rng = new System.Random();

    public void Reseed(int seed) => rng = new System.Random(seed);

    /// <summary>An int in [0, n); 0 when n is 0 or less.</summary>
    public int Next(int n) => n <= 0 ? 0 : rng.Next(n);

    /// <summary>An int in [min, max); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// <summary>A float in [a, b], both ends included.</summary>
    public float Range(float a, float b)
    {
        // 24 random bits over 2^24 - 1 reaches both ends exactly.
        float t = rng.Next(1 << 24) / (float)((1 << 24) - 1);
        return Between(a, b, t);
    }

    // a + (b - a) * t can round past b (about one range in six at t = 1), so the result is held inside.
    internal static float Between(float a, float b, float t)
    {
        float v = a + (b - a) * t;
        return a <= b ? Math.Clamp(v, a, b) : Math.Clamp(v, b, a);
    }

    public float Value() => Range(0f, 1f);
}
