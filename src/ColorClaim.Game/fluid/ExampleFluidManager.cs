using System.Collections;
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Fluid;

/// <summary>
/// Test bench of the fluid texture, outside the level flow: sets the texture up from its own set-up, draws a fixed
/// list of dots, switches the spread on, marks the dots and shows the white count on the debug overlay every frame.
/// </summary>
public class ExampleFluidManager : Component
{
    public const string WhitePixelsLine = "White pixels: {0}";

    /// <summary>Re-apply state, brush, simulation settings and model offset every frame.</summary>
    public bool updatePropertiesEveryFrame = true;
    public Vector2[] dotsArr = [];
    /// <summary>The colour of each dot, same index as <see cref="dotsArr"/>.</summary>
    public Color[] colorsArr = [];
    [Wired] public FluidTexture fluidTexture = null!;
    public FluidTexture.SetupData setupData;
    /// <summary>Optional: an object to put on top of the model.</summary>
    public MeshRenderer? testTopPlane;

    protected override void OnCreate()
    {
        if (colorsArr.Length < dotsArr.Length)
            Scene.Log.Warning($"ExampleFluidManager on '{Name}': {dotsArr.Length} dots but only {colorsArr.Length} colours; the dots without one are left out");
        InitTexture();
        StartRoutine(DrawDotsCoEditor());
        StartRoutine(SetMarkers());
        if (testTopPlane is not null) fluidTexture.ModelConnector.SetObjectOnTop(testTopPlane);
    }

    protected override void OnFrame()
    {
        if (updatePropertiesEveryFrame)
        {
            fluidTexture.SetSimState(setupData.startSimState);
            fluidTexture.SetDrawData(setupData.drawData);
            fluidTexture.SetSimSettingsData(setupData.simData);
            fluidTexture.ModelConnector.UpdateModelScaleAndOffset(setupData.modelData.offset, setupData.modelData.yScale);
        }
        int white = fluidTexture.TextureAnalyser.GetColorsCount([Color.White])[0];
        if (DebugText.Instance is { } debug)
        {
            debug.Clear();
            debug.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, WhitePixelsLine, white));
        }
    }

    public void InitTexture()
    {
        var texture = fluidTexture;
        texture.SetDrawData(setupData.drawData);
        texture.SetSimSettingsData(setupData.simData);
        texture.Init(setupData);
        texture.ModelConnector.ConnectModel(setupData);
    }

    public void DrawDotsEditor() => StartRoutine(DrawDotsCoEditor());

    public void SetStateEditor(FluidTexture.SimState simState)
    {
        setupData.startSimState = simState;
        fluidTexture.SetSimState(simState);
    }

    // A dot without a colour would stop the routine half way; it is left out instead.
    private int DotCount => Math.Min(dotsArr.Length, colorsArr.Length);

    private IEnumerator DrawDotsCoEditor()
    {
        SetStateEditor(FluidTexture.SimState.Draw);
        for (int i = 0; i < DotCount; i++)
        {
            fluidTexture.DrawDot(dotsArr[i], colorsArr[i]);
            yield return Wait.Frame;
            yield return Wait.Frame;
        }
        SetStateEditor(FluidTexture.SimState.Simulate);
    }

    private IEnumerator SetMarkers()
    {
        yield return Wait.Frame;
        for (int i = 0; i < DotCount; i++) fluidTexture.ModelConnector.SetMarker(dotsArr[i], colorsArr[i].ToColor32());
    }
}
