using System.Collections;
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Fluid;

/// <summary>
/// Drives the fluid simulation of a fill-colour level: owns its state (pause, draw, simulate), pushes the brush and
/// simulation settings into the shaders, paints dots and ticks both textures at a set period of real time.
/// </summary>
public partial class FluidTexture : Component
{
    // Shader property names; each constant is named after its value.
    public const string _DrawMode = "_DrawMode";
    public const string _DrawColor = "_DrawColor";
    public const string _DrawBrushSize = "_DrawBrushSize";
    public const string _DrawPos = "_DrawPos";
    public const string _IncreaseHeightSpeed = "_IncreaseHeightSpeed";
    public const string _HeightStrength = "_HeightStrength";
    public const string _FluidNoiseStrength = "_FluidNoiseStrength";
    public const string _TessellateAmount = "_TessellateAmount";

    /// <summary>Update passes a dot asks of the fill-colour texture.</summary>
    public const int DrawDotPasses = 2;
    /// <summary>Update passes the height map gets when it is initialised.</summary>
    public const int HeightMapInitPasses = 2;

    [Wired] public TextureAnalyse textureAnalyser = null!;
    [Wired] public FormModelConnector modelConnector = null!;
    /// <summary>Drawn with the fluid-surface material; the surface settings go to its shared material.</summary>
    [Wired] public MeshRenderer vertexFluidRenderer = null!;
    [Wired] public ShaderRenderTexture fillColorsRendererTexture = null!;
    [Wired] public ShaderRenderTexture heightMapRendererTexture = null!;
    public SimState simState;
    public DrawData drawData;
    public SimData simData;

    public SimState State => simState;
    public TextureAnalyse TextureAnalyser => textureAnalyser;
    public FormModelConnector ModelConnector => modelConnector;

    protected override void OnFirstFrame() => StartRoutine(UpdateLoop());

    // The textures belong to this level's copy; a device that keeps them in video memory gets it back now.
    protected override void OnDestroyed()
    {
        fillColorsRendererTexture.Release();
        heightMapRendererTexture.Release();
    }

    /// <summary>Takes the set-up's brush and simulation settings and starts both textures afresh.</summary>
    public void Init(SetupData setupData)
    {
        drawData = setupData.drawData;
        simData = setupData.simData;
        SetSimState(simState);
        fillColorsRendererTexture.InitializationTexture = setupData.fluidTexture;
        fillColorsRendererTexture.Initialize();
        heightMapRendererTexture.Initialize();
        heightMapRendererTexture.Update(HeightMapInitPasses);
    }

    public void SetSimState(SimState state)
    {
        simState = state;
        fillColorsRendererTexture.Material?.SetFloat(_DrawMode, state == SimState.Draw ? 1f : 0f);
    }

    public void SetDrawData(DrawData drawData)
    {
        this.drawData = drawData;
        UpdateDrawProperties();
    }

    public void SetSimSettingsData(SimData simSettingsData)
    {
        simData = simSettingsData;
        UpdateSimulateProperties();
    }

    /// <summary>Paints a dot with the current brush; the passes paint only while the state is Draw.</summary>
    public void DrawDot(Vector2 texPos)
    {
        fillColorsRendererTexture.Material?.SetVector(_DrawPos, new Vector4(texPos.X, texPos.Y, 0f, 0f));
        fillColorsRendererTexture.Update(DrawDotPasses);
    }

    /// <summary>Paints a dot of a colour, keeping the brush size.</summary>
    public void DrawDot(Vector2 texPos, Color color)
    {
        drawData.color = color;
        UpdateDrawProperties();
        DrawDot(texPos);
    }

    /// <summary>Paints a dot with a whole brush, colour and size.</summary>
    public void DrawDot(Vector2 texPos, DrawData drawData)
    {
        this.drawData = drawData;
        UpdateDrawProperties();
        DrawDot(texPos);
    }

    private IEnumerator UpdateLoop()
    {
        while (true)
        {
            // The period is read for every wait, so a change takes effect at the next tick.
            yield return Wait.RealSeconds(simData.updatePeriod);
            SimulateTick(simState);
        }
    }

    private void SimulateTick(SimState state)
    {
        if (state != SimState.Simulate || simData.updateTimes <= 0) return;
        fillColorsRendererTexture.Update(simData.updateTimes);
        heightMapRendererTexture.Update(simData.updateTimes);
    }

    private void UpdateDrawProperties()
    {
        if (fillColorsRendererTexture.Material is not { } m) return;
        m.SetColor(_DrawColor, drawData.color);
        m.SetFloat(_DrawBrushSize, drawData.brushSize);
    }

    private void UpdateSimulateProperties()
    {
        if (vertexFluidRenderer.SharedMaterial is { } surface)
        {
            surface.SetFloat(_HeightStrength, simData.maxVertexesHeight);
            surface.SetFloat(_FluidNoiseStrength, simData.fluidNoiseStrength);
            surface.SetFloat(_TessellateAmount, simData.vertexesTesselate);
        }
        heightMapRendererTexture.Material?.SetFloat(_IncreaseHeightSpeed, simData.vertexGrowSpeed);
    }
}
