/*
 * Holds one render texture as two same-sized GL textures, so that a pass can sample the old texels
 * while it writes the new ones. GlPassRunner draws into BackFramebuffer with FrontTexture bound as
 * source, then calls Swap, which only flips an index and copies nothing. Upload and Read work on
 * the front texture alone, so after a pass they see its result only once Swap has run. Every GL
 * call here needs the window's context to be current, and bindings changed along the way are put
 * back because raylib draws on the same context.
 */
using Silk.NET.OpenGL;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>
/// A render texture on the GPU as two textures, each with its framebuffer: a pass reads the front one and draws
/// the back one, then they swap. Texels sit in memory order, row 0 at the bottom, as in the engine's textures.
/// </summary>
public sealed unsafe class GlPassTarget : IDisposable
{
    private readonly GlContext gl;
    /// <summary>
    /// Slot i of this array and of the framebuffer array belong together: framebuffer i has texture
    /// i as its colour attachment for the object's whole life.
    /// </summary>
    private readonly uint[] textures = new uint[2];
    private readonly uint[] framebuffers = new uint[2];
    /// <summary>
    /// Either 0 or 1; the back slot is derived as 1 - front, so the two roles can't fall on the
    /// same texture.
    /// </summary>
    private int front;

    public GlPassTarget(GlContext gl, int width, int height, bool singleFloat)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render target {width}x{height} must have a positive size");
        this.gl = gl;
        Width = width;
        Height = height;
        SingleFloat = singleFloat;
        var api = gl.Api;
        // Taken before the loop binds anything, so the finally block can put these bindings back
        // on success and on failure.
        api.GetInteger(GetPName.TextureBinding2D, out int boundTexture);
        api.GetInteger(GetPName.DrawFramebufferBinding, out int boundFramebuffer);
        try
        {
            for (int i = 0; i < 2; i++)
            {
                // The id goes into its slot as soon as it exists, so a later failure in the loop
                // can still find and delete it. Storage is allocated from a null pointer, which
                // leaves the texels undefined until an Upload or a pass fills them.
                textures[i] = gl.CreateTexture();
                api.BindTexture(TextureTarget.Texture2D, textures[i]);
                if (singleFloat)
                    api.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.R32f, (uint)width, (uint)height, 0, PixelFormat.Red, PixelType.Float, null);
                else
                    api.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
                // Passes fetch texels exactly; drawing the surface reads them the same way, so no filtering anywhere.
                api.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Nearest);
                api.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Nearest);
                api.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
                api.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
                // Only level 0 is allocated, so the mipmap range ends there.
                api.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, 0);
                framebuffers[i] = gl.CreateFramebuffer();
                api.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffers[i]);
                api.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, textures[i], 0);
                var status = api.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
                if (status != GLEnum.FramebufferComplete)
                    throw new InvalidOperationException($"a {width}x{height} {(singleFloat ? "R32F" : "RGBA8")} framebuffer is incomplete on this driver ({status})");
            }
        }
        catch
        {
            // Works on a half-built pair: if slot 0 is incomplete, slot 1 still holds zeros, and
            // GlContext's delete methods ignore id 0.
            Dispose();
            throw;
        }
        finally
        {
            api.BindTexture(TextureTarget.Texture2D, (uint)boundTexture);
            api.BindFramebuffer(FramebufferTarget.Framebuffer, (uint)boundFramebuffer);
        }
    }

    public int Width { get; }
    public int Height { get; }
    public bool SingleFloat { get; }
    /// <summary>The texture holding the latest texels.</summary>
    public uint FrontTexture => textures[front];
    public uint BackFramebuffer => framebuffers[1 - front];
    public uint FrontFramebuffer => framebuffers[front];
    /// <summary>
    /// Holds for both formats: R32F is one 4-byte float, RGBA8 is four single bytes.
    /// </summary>
    public int BytesPerTexel => 4;

    /// <summary>Makes the texture just drawn the front one.</summary>
    public void Swap() => front = 1 - front;

    /// <summary>Replaces the front texels (RGBA8 bytes or floats, by format, row 0 at the bottom).</summary>
    public void Upload<T>(ReadOnlySpan<T> texels) where T : unmanaged
    {
        // Checked before any GL state is touched, so a wrong length throws with nothing to
        // restore.
        CheckLength<T>(texels.Length);
        var api = gl.Api;
        api.GetInteger(GetPName.TextureBinding2D, out int bound);
        api.GetInteger(GetPName.UnpackAlignment, out int alignment);
        // Rows are Width * 4 bytes, so alignment 4 means no padding. With 8, a 3-texel row of 12
        // bytes would be stepped as 16 and GL would run past the span.
        api.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
        api.BindTexture(TextureTarget.Texture2D, FrontTexture);
        fixed (T* p = texels)
            api.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)Width, (uint)Height,
                SingleFloat ? PixelFormat.Red : PixelFormat.Rgba, SingleFloat ? PixelType.Float : PixelType.UnsignedByte, p);
        api.BindTexture(TextureTarget.Texture2D, (uint)bound);
        api.PixelStore(PixelStoreParameter.UnpackAlignment, alignment);
    }

    /// <summary>Reads the front texels back (blocks until the GPU has drawn them).</summary>
    public void Read<T>(Span<T> into) where T : unmanaged
    {
        CheckLength<T>(into.Length);
        var api = gl.Api;
        api.GetInteger(GetPName.ReadFramebufferBinding, out int bound);
        api.GetInteger(GetPName.PackAlignment, out int alignment);
        api.GetInteger(GetPName.PixelPackBufferBinding, out int packBuffer);
        // A bound pack buffer would turn the pointer into an offset into it.
        if (packBuffer != 0) api.BindBuffer(BufferTargetARB.PixelPackBuffer, 0);
        api.PixelStore(PixelStoreParameter.PackAlignment, 4);
        // Binds the read target only, leaving the draw framebuffer as it was.
        api.BindFramebuffer(FramebufferTarget.ReadFramebuffer, FrontFramebuffer);
        fixed (T* p = into)
            api.ReadPixels(0, 0, (uint)Width, (uint)Height, SingleFloat ? PixelFormat.Red : PixelFormat.Rgba,
                SingleFloat ? PixelType.Float : PixelType.UnsignedByte, p);
        api.BindFramebuffer(FramebufferTarget.ReadFramebuffer, (uint)bound);
        api.PixelStore(PixelStoreParameter.PackAlignment, alignment);
        if (packBuffer != 0) api.BindBuffer(BufferTargetARB.PixelPackBuffer, (uint)packBuffer);
    }

    private void CheckLength<T>(int length) where T : unmanaged
    {
        // Compares bytes rather than elements, so T is free: a 2x2 target takes 4 uints or 16
        // bytes. The element type isn't checked against the format.
        long bytes = (long)length * sizeof(T);
        if (bytes != (long)Width * Height * BytesPerTexel)
            throw new ArgumentException($"{bytes} bytes given for a {Width}x{Height} target of {Width * Height * BytesPerTexel} bytes");
    }

    public void Dispose()
    {
        for (int i = 0; i < 2; i++)
        {
            gl.DeleteFramebuffer(framebuffers[i]);
            gl.DeleteTexture(textures[i]);
            // Zeroed ids make a second Dispose do nothing, which also keeps GlContext's live
            // counts from dropping twice.
            framebuffers[i] = textures[i] = 0;
        }
    }
}
