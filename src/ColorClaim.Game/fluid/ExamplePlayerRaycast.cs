using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Fluid;

/// <summary>Test bench input: paints a dot of a fixed colour wherever a press hits, in whatever state the texture is.</summary>
public class ExamplePlayerRaycast : Component
{
    public Color32 drawColor = new(255, 0, 0, 255);
    [Wired] public FluidTexture fluidTexture = null!;

    protected override void OnFrame()
    {
        if (Scene.Pointer.PressedThisFrame) Raycast();
    }

    private void Raycast()
    {
        if (Camera.MainOf(Scene) is not { } cam) return;
        var ray = cam.ScreenPointToRay(Scene.Pointer.Position);
        if (!Physics.Raycast(ray, out var hit)) return;
        Scene.Log.Info($"hit texCoords: {hit.TextureCoord}");
        fluidTexture.DrawDot(hit.TextureCoord, drawColor.ToColor());
    }
}
