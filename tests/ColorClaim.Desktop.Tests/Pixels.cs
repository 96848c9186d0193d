using ColorClaim.Engine;
using ColorClaim.Engine.Desktop;

namespace ColorClaim.Desktop.Tests;

/// <summary>Small pixel questions asked of a captured window.</summary>
public static class Pixels
{
    public static int Distance(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    public static Color32 Of(Color c) => c.ToColor32();

    /// <summary>How many pixels of a window rectangle pass <paramref name="match"/>.</summary>
    public static int Count(ScreenImage img, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
                if (match(img[x, y])) n++;
        return n;
    }

    /// <summary>Saves the picture beside the test output when a check fails, so it can be looked at.</summary>
    public static string Keep(ScreenImage img, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "captures");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".png");
        img.SavePng(path);
        return path;
    }
}
