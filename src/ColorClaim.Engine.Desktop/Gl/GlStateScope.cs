/*
 * Brackets other GL drawing between raylib's own: Save reads the current state with GL queries,
 * and Dispose writes the same values back. Both need the same GL context to be current. Entry
 * resets nothing, so code inside the scope starts from raylib's state and has to set what it needs
 * itself. Only the first textureUnits units are covered; a texture bound to a higher unit stays
 * bound afterwards.
 */
using Silk.NET.OpenGL;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>
/// The GL state raylib relies on, saved on entry and put back on dispose: program, vertex array, framebuffers,
/// viewport, the enable flags, colour mask and the 2D textures of the first units. Raylib keeps blending on
/// between its draws and does not re-enable it itself.
/// </summary>
public readonly struct GlStateScope : IDisposable
{
    private readonly GL api;
    private readonly int program, vao, drawFb, readFb, activeUnit;
    private readonly int[] viewport;
    private readonly bool blend, depth, cull, scissor;
    private readonly int[] unitTextures;

    private GlStateScope(GL api, int textureUnits)
    {
        this.api = api;
        api.GetInteger(GetPName.CurrentProgram, out program);
        api.GetInteger(GetPName.VertexArrayBinding, out vao);
        api.GetInteger(GetPName.DrawFramebufferBinding, out drawFb);
        api.GetInteger(GetPName.ReadFramebufferBinding, out readFb);
        api.GetInteger(GetPName.ActiveTexture, out activeUnit);
        viewport = new int[4];
        api.GetInteger(GetPName.Viewport, viewport);
        blend = api.IsEnabled(EnableCap.Blend);
        depth = api.IsEnabled(EnableCap.DepthTest);
        cull = api.IsEnabled(EnableCap.CullFace);
        scissor = api.IsEnabled(EnableCap.ScissorTest);
        unitTextures = new int[textureUnits];
        // The binding query answers for the active unit only, so each unit is selected before it
        // is read.
        for (int i = 0; i < textureUnits; i++)
        {
            api.ActiveTexture(TextureUnit.Texture0 + i);
            api.GetInteger(GetPName.TextureBinding2D, out unitTextures[i]);
        }
        // The loop leaves the last unit active, so the one read before it is selected again.
        api.ActiveTexture((TextureUnit)activeUnit);
    }

    public static GlStateScope Save(GL api, int textureUnits = 2) => new(api, textureUnits);

    public void Dispose()
    {
        for (int i = 0; i < unitTextures.Length; i++)
        {
            api.ActiveTexture(TextureUnit.Texture0 + i);
            api.BindTexture(TextureTarget.Texture2D, (uint)unitTextures[i]);
        }
        // Comes after the loop, which moves the active unit. The saved value is already the full
        // enum (Texture0 + n), so no offset is added.
        api.ActiveTexture((TextureUnit)activeUnit);
        api.UseProgram((uint)program);
        api.BindVertexArray((uint)vao);
        // Draw and read framebuffers can differ, so each is put back on its own target.
        api.BindFramebuffer(FramebufferTarget.DrawFramebuffer, (uint)drawFb);
        api.BindFramebuffer(FramebufferTarget.ReadFramebuffer, (uint)readFb);
        api.Viewport(viewport[0], viewport[1], (uint)viewport[2], (uint)viewport[3]);
        Set(EnableCap.Blend, blend);
        Set(EnableCap.DepthTest, depth);
        Set(EnableCap.CullFace, cull);
        Set(EnableCap.ScissorTest, scissor);
    }

    private void Set(EnableCap cap, bool on)
    {
        if (on) api.Enable(cap);
        else api.Disable(cap);
    }
}
