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
        return a + (b - a) * t;
    }

    public float Value() => Range(0f, 1f);
}
