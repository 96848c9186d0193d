using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>
/// The full GL API on the context raylib made (raylib itself only exposes GL 3.3 through rlgl). Every texture,
/// framebuffer, buffer and program the desktop device makes goes through here, so their live count is known.
/// </summary>
public sealed partial class GlContext
{
    private static GlContext? shared;

    private GlContext(GL gl)
    {
        Api = gl;
        Api.GetInteger(GetPName.MajorVersion, out int major);
        Api.GetInteger(GetPName.MinorVersion, out int minor);
        Major = major;
        Minor = minor;
        Renderer = Api.GetStringS(StringName.Renderer) ?? "";
    }

    /// <summary>The context of the open window. Needs the window open (raylib makes the context current).</summary>
    public static GlContext Get()
    {
        // Function pointers from glXGetProcAddress do not depend on the context, so one binding serves every window
        // (on Windows they may, but raylib keeps one window, and so one context, per process).
        shared ??= new GlContext(GL.GetApi(OperatingSystem.IsWindows() ? WindowsProcAddress : name => glXGetProcAddressARB(name)));
        return shared;
    }

    public GL Api { get; }
    public int Major { get; }
    public int Minor { get; }
    public string Renderer { get; }
    public bool HasCompute => Major > 4 || Major == 4 && Minor >= 3;

    /// <summary>Objects made here and not yet deleted.</summary>
    public int LiveTextures { get; private set; }
    public int LiveFramebuffers { get; private set; }
    public int LiveBuffers { get; private set; }
    public int LivePrograms { get; private set; }
    public int LiveTotal => LiveTextures + LiveFramebuffers + LiveBuffers + LivePrograms;

    public uint CreateTexture() { LiveTextures++; return Api.GenTexture(); }
    public void DeleteTexture(uint id) { if (id == 0) return; LiveTextures--; Api.DeleteTexture(id); }
    public uint CreateFramebuffer() { LiveFramebuffers++; return Api.GenFramebuffer(); }
    public void DeleteFramebuffer(uint id) { if (id == 0) return; LiveFramebuffers--; Api.DeleteFramebuffer(id); }
    public uint CreateBuffer() { LiveBuffers++; return Api.GenBuffer(); }
    public void DeleteBuffer(uint id) { if (id == 0) return; LiveBuffers--; Api.DeleteBuffer(id); }
    public uint CreateProgram() { LivePrograms++; return Api.CreateProgram(); }
    public void DeleteProgram(uint id) { if (id == 0) return; LivePrograms--; Api.DeleteProgram(id); }

    // wglGetProcAddress knows only what came after GL 1.1 and answers 0 (some drivers 1, 2, 3 or -1) for the
    // functions opengl32.dll exports itself.
    private static nint WindowsProcAddress(string name)
    {
        nint p = wglGetProcAddress(name);
        if (p is not (0 or 1 or 2 or 3 or -1)) return p;
        return NativeLibrary.TryLoad("opengl32.dll", out var gl) && NativeLibrary.TryGetExport(gl, name, out var export) ? export : 0;
    }

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);

    [LibraryImport("opengl32.dll", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint wglGetProcAddress(string name);
}
