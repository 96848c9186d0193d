/*
 * Keeps one GPU texture per engine texture id. Get creates or refreshes the copy and stamps it
 * with the current frame number; EndFrame advances that number and unloads entries whose stamp is
 * too old, so age is counted in EndFrame calls. The cache owns the handles it returns: callers
 * should ask again each frame and not unload them.
 */
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace ColorClaim.Engine.Desktop;

/// <summary>GPU copies of engine textures, re-uploaded when a texture's version moves on and freed once unused
/// for a while.</summary>
public sealed unsafe class GpuTextureCache : IDisposable
{
    private const int KeepUnusedFrames = 120;

    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public int LastUsedFrame;
    }

    private readonly Dictionary<int, Entry> entries = new();
    private int frame;

    public int Count => entries.Count;

    public RlTexture Get(Rendering.Texture2D texture)
    {
        if (!entries.TryGetValue(texture.Id, out var e))
        {
            e = new Entry { Texture = Create(texture), Version = texture.Version };
            entries[texture.Id] = e;
        }
        else if (e.Version != texture.Version)
        {
            // Overwrites the existing GPU texture at its original size, so the pixel array must
            // still match the dimensions it was created with.
            fixed (Color32* p = texture.Pixels) Raylib.UpdateTexture(e.Texture, p);
            e.Version = texture.Version;
        }
        // Applied on every call, so a changed Bilinear takes effect without a new version.
        Raylib.SetTextureFilter(e.Texture, texture.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        e.LastUsedFrame = frame;
        return e.Texture;
    }

    /// <summary>Ends a frame: frees textures nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        // Runs every frame: looks first, and makes the list of what goes only when something does.
        bool any = false;
        // A texture last fetched at frame 10 stays while the counter reads 130 (a difference of
        // 120) and goes at 131.
        foreach (var kv in entries)
            if (frame - kv.Value.LastUsedFrame > KeepUnusedFrames) { any = true; break; }
        if (!any) return;
        foreach (var id in entries.Where(kv => frame - kv.Value.LastUsedFrame > KeepUnusedFrames).Select(kv => kv.Key).ToArray())
        {
            Raylib.UnloadTexture(entries[id].Texture);
            entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }

    private static RlTexture Create(Rendering.Texture2D texture)
    {
        fixed (Color32* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The pixels are uploaded before this returns, so pinning them for this block is
            // enough. The image only borrows the managed array and must not be unloaded through
            // raylib.
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }
    }
}
