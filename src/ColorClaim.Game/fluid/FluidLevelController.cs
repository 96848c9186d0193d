using System.Collections;
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Common;
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Fluid;

/// <summary>
/// Runs one fill-colour level: prepares the texture and the model, draws the opponents' dots, takes the player's one
/// dot, switches the spread on and measures the colours every 0.1 s until the white is used up or stops shrinking;
/// then it raises <see cref="LevelControllerBase.OnEndLevel"/> once with the colour that covers the most.
/// </summary>
public class FluidLevelController : LevelControllerBase
{
    /// <summary>Game seconds between two measurements of the colours.</summary>
    public const float ProgressTickSeconds = 0.1f;

    /// <summary>Measurements after the first that find the same white count before the level ends as stuck.</summary>
    public const int StillMeasurementsToEnd = 11;

    /// <summary>How long the white count may stay the same before the level ends: the spread must tick well within it.</summary>
    public const float StillSecondsToEnd = ProgressTickSeconds * StillMeasurementsToEnd;

    [Wired] public MeshRenderer topRaycastPlane = null!;
    [Wired] public FluidTexture fluidTexture = null!;
    [Wired] public PlayerDrawController playerDrawController = null!;
    public LevelData levelData = new();
    public FluidTexture.SetupData setupData;
    private bool started;

    /// <summary>The player's colour (in the chosen palette) once the level has its data.</summary>
    public override Color? MainPlayerColor => started ? levelData.playerColor : null;

    // The bar's colours once the spread runs: white, the player, then the opponents' dots.
    private Color[] barColors = [];

    public override LevelStatus Status =>
        new(barColors, barColors.Length > 1 ? 1 : -1, -1, started && playerDrawController.IsEnable, tip);

    /// <summary>The level ends with the colour that covers the most: the player's own is a win. The colours in
    /// play are compared (the palette may have changed them), never the asset's.</summary>
    public override bool IsPlayersWin(object endData) => endData is Color c && ColorEquality.AreEqual(c, levelData.playerColor);

    public override void Init(LevelObjBase data)
    {
        if (data is not FluidLevelObj level)
        {
            Scene.Log.Error("FluidLevelController receive wrong or null startup data");
            return;
        }
        // The palette is read once here: paint already on the surface cannot change shade, so a palette switched
        // during a fill level shows from the next level start (or a restart) on.
        levelData = InPalette(level.LevelData, PauseMenu.Instance?.Settings.ColorBlindPalette ?? false);
        setupData = levelData.setupData;
        started = true;
        barColors = [];
        // A second Init starts the level over: no dot or measurement of the first one may run on, and no tap counts twice.
        StopAllRoutines();
        playerDrawController.SetIsEnable(false);
        playerDrawController.OnHitTextureEvent -= PlayerDrawController_OnHitTextureEvent;
        playerDrawController.OnHitTextureEvent += PlayerDrawController_OnHitTextureEvent;
        playerDrawController.OnMissEvent -= RefuseOffModel;
        playerDrawController.OnMissEvent += RefuseOffModel;
        playerDotDown = false;
        LastRefusal = null;
        InitTexture();
        DrawAIDots();
        ProgressBar?.DestroyLines();
    }

    protected override void OnDestroyed()
    {
        playerDrawController.OnHitTextureEvent -= PlayerDrawController_OnHitTextureEvent;
        playerDrawController.OnMissEvent -= RefuseOffModel;
    }

    public const string RefusedOffModel = "Tap the shape itself";
    public const string RefusedSecondTap = "Your paint is down: watch it spread";

    /// <summary>Game time and text of the last tap that dropped no paint, for the feedback shown.</summary>
    public (float time, string reason)? LastRefusal { get; private set; }

    // Set once the player's own paint has taken: every later press drops nothing.
    private bool playerDotDown;

    protected override void OnFrame()
    {
        var pointer = Scene.Pointer;
        if (playerDotDown && pointer.PressedThisFrame && !pointer.ConsumedByInterface && GameManager.Instance is { IsRun: true })
            Refuse(RefusedSecondTap);
    }

    private void RefuseOffModel() => Refuse(RefusedOffModel);

    private void Refuse(string reason)
    {
        LastRefusal = (Scene.Time.GameTime, reason);
        Scene.Audio.Play(SoundCues.Refused);
        UIManager.Instance?.GameScreen.ShowNotice(reason);
    }

    private static MultiColorProgressBar? ProgressBar => UIManager.Instance?.GameScreen.ProgressBar;

    private void InitTexture()
    {
        var texture = fluidTexture;
        // Markers belong to the dots of one start; a second Init draws the dots, and so their markers, again.
        texture.ModelConnector.ClearMarkers();
        texture.SetDrawData(setupData.drawData);
        texture.SetSimSettingsData(setupData.simData);
        texture.Init(setupData);
        texture.ModelConnector.ConnectModel(setupData);
        texture.ModelConnector.SetObjectOnTop(topRaycastPlane);
        // The drawing input reads the texture coordinate of the hit, which only a triangle surface reports.
        if (topRaycastPlane.GetComponent<MeshCollider>() is { } collider) collider.Convex = false;
    }

    private void DrawAIDots() => StartRoutine(DrawDotsCoEditor());

    private void PlayerDrawController_OnHitTextureEvent(Vector2 texCoord) => StartRoutine(PlayerDrawStartPoint(texCoord));

    private IEnumerator DrawDotsCoEditor()
    {
        SetState(FluidTexture.SimState.Draw);
        var dots = levelData.startDotsData;
        for (int i = 0; i < dots.Length; i++)
        {
            fluidTexture.DrawDot(dots[i].position, dots[i].color);
            // The marker points the dot out until the player's dot takes and the paint starts to flow.
            fluidTexture.ModelConnector.SetMarker(dots[i].position, dots[i].color.ToColor32());
            yield return Wait.Frame;
            yield return Wait.Frame;
        }
        playerDrawController.SetIsEnable(true);
    }

    private IEnumerator PlayerDrawStartPoint(Vector2 texCoord)
    {
        playerDrawController.SetIsEnable(false);
        fluidTexture.DrawDot(texCoord, levelData.playerColor);
        Scene.Audio.Play(SoundCues.PaintDot);
        yield return Wait.Frame;
        yield return Wait.Frame;
        int[] counts = fluidTexture.TextureAnalyser.GetColorsCount([levelData.playerColor]);
        if (counts[0] <= 0)
        {
            // The dot fell where the surface takes no paint (off the shape, on a wall): another tap may.
            RefuseOffModel();
            playerDrawController.SetIsEnable(true);
        }
        else
        {
            playerDotDown = true;
            SetState(FluidTexture.SimState.Simulate);
            fluidTexture.ModelConnector.SetMarkersActive(false);
            // A scene without the tip (a cut-down test scene) still plays on.
            if (UIManager.Instance?.gameScreen is { tipText: not null } screen) screen.DisableTip();
            StartRoutine(ProgressStateCo());
        }
        Scene.Log.Info("playersPixels: " + counts[0]);
    }

    private IEnumerator ProgressStateCo()
    {
        int colorsIndexOffset = 2;
        var colors = ColorTable(levelData, colorsIndexOffset);
        ProgressBar?.Init(colors);
        barColors = colors;
        int samePixelTimes = 0;
        int maxSamePixels = StillMeasurementsToEnd - 1;
        int lastWhitePixels = -1;
        yield return Wait.Seconds(ProgressTickSeconds);

        while (true)
        {
            if (GameManager.Instance is { IsRun: true } && fluidTexture.State == FluidTexture.SimState.Simulate)
            {
                int[] counts = fluidTexture.TextureAnalyser.GetColorsCount(colors);
                var score = (int[])counts.Clone();
                score[0] = 0;
                ProgressBar?.UpdateValues(score);

                bool stagnant;
                if (counts[0] == lastWhitePixels)
                {
                    stagnant = samePixelTimes == maxSamePixels;
                    samePixelTimes++;
                }
                else
                {
                    stagnant = false;
                    samePixelTimes = 0;
                }
                lastWhitePixels = counts[0];

                if (counts[0] <= levelData.unreachableWhitePixelsCount || stagnant)
                {
                    InvokeOnEndLevel(WinningColor(levelData, counts, colorsIndexOffset));
                    yield break;
                }
            }
            yield return Wait.Seconds(ProgressTickSeconds);
        }
    }

    /// <summary>
    /// The level as played in a palette: a copy whose player and dot colours are shown in it, with a dot array of its
    /// own so the asset keeps its authored colours. Equal colours stay equal, so the win check against
    /// <see cref="levelData"/> holds in either palette.
    /// </summary>
    public static LevelData InPalette(LevelData authored, bool colorBlind)
    {
        var played = authored;
        var dots = authored.startDotsData ?? [];
        played.startDotsData = new DrawDotData[dots.Length];
        for (int i = 0; i < dots.Length; i++)
        {
            played.startDotsData[i] = dots[i];
            if (colorBlind) played.startDotsData[i].color = PlayerPalette.ColorBlind(dots[i].color);
        }
        if (colorBlind) played.playerColor = PlayerPalette.ColorBlind(authored.playerColor);
        return played;
    }

    /// <summary>White, the player's colour, then each opponent dot's colour in order.</summary>
    internal static Color[] ColorTable(LevelData levelData, int colorsIndexOffset)
    {
        var dots = levelData.startDotsData ?? [];
        var colors = new Color[dots.Length + colorsIndexOffset];
        colors[0] = Color.White;
        colors[1] = levelData.playerColor;
        for (int k = 0; k < dots.Length; k++) colors[colorsIndexOffset + k] = dots[k].color;
        return colors;
    }

    /// <summary>The colour with the strictly largest count after white; ties go to the lower index, all zeros to the player.</summary>
    internal static Color WinningColor(LevelData levelData, int[] counts, int colorsIndexOffset)
    {
        int best = -1, winner = -1;
        for (int i = 1; i < counts.Length; i++)
        {
            if (counts[i] > best)
            {
                best = counts[i];
                winner = i;
            }
        }
        return winner <= 1 ? levelData.playerColor : levelData.startDotsData[winner - colorsIndexOffset].color;
    }

    private void SetState(FluidTexture.SimState state)
    {
        setupData.startSimState = state;
        fluidTexture.SetSimState(state);
    }
}
