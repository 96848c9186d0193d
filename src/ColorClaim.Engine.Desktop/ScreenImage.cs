using Raylib_cs;

namespace ColorClaim.Engine.Desktop;

/// <summary>A captured picture of the window, rows from the top.</summary>
public sealed unsafe class ScreenImage
{
    public ScreenImage(int width, int height, Color32[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }

    public Color32 this[int x, int y] => Pixels[y * Width + x];

    /// <summary>Reads the window's back buffer. Call while drawing, before the frame ends.</summary>
    public static ScreenImage CaptureBackBuffer()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Color32[img.Width * img.Height];
            new ReadOnlySpan<Color32>(img.Data, pixels.Length).CopyTo(pixels);
            return new ScreenImage(img.Width, img.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Writes a PNG; the directory must exist. Raylib must be initialised.</summary>
    public void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"screenshot path '{path}' must end in .png");
        fixed (Color32* p = Pixels)
        {
            var img = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(img, full)) throw new IOException($"could not write screenshot '{full}'");
        }
    }
}
