using Xunit;

namespace ColorClaim.TestSupport;

/// <summary>Row data for theories that run once per item of a list, such as every shipped level.</summary>
public static class Indices
{
    /// <summary>0, 1, ... <paramref name="count"/> - 1.</summary>
    public static TheoryData<int> Below(int count)
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < count; i++) data.Add(i);
        return data;
    }
}
