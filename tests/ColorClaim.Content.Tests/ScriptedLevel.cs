using System.Runtime.CompilerServices;
using ColorClaim.Engine;
using ColorClaim.Game;
using ColorClaim.Game.Territory;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tests;

/// <summary>A level controller that feeds the in-game bar like a real level and ends when the test says so.</summary>
public sealed class ScriptedLevel : LevelControllerBase
{
    public static readonly Color Red = new(0.95f, 0.3f, 0.3f, 1f);
    public static readonly Color Blue = new(0.25f, 0.5f, 0.95f, 1f);
    public static readonly Color Green = new(0.3f, 0.8f, 0.4f, 1f);

    public int[] Scores = [50, 30, 20];
    /// <summary>The human's colour, when the test gives the level one.</summary>
    public Color? Main;

    public override Color? MainPlayerColor => Main;

    private static readonly ConditionalWeakTable<LevelObjBase, StrongBox<int>> InitCounts = new();

    /// <summary>How many times a level of <paramref name="asset"/> was started.</summary>
    public static int Inits(LevelObjBase asset) => InitCounts.GetOrCreateValue(asset).Value;

    public override void Init(LevelObjBase data)
    {
        InitCounts.GetOrCreateValue(data).Value++;
        var bar = UIManager.Instance!.GameScreen.ProgressBar;
        bar.Init([Red, Blue, Green]);
        bar.UpdateValues(Scores);
    }

    /// <summary>When set, the status the interface reads instead of none.</summary>
    public LevelStatus? Shows;
    /// <summary>The palettes the pause menu applied, in order.</summary>
    public readonly List<bool> Palettes = new();

    public override LevelStatus Status => Shows ?? base.Status;

    public override void ApplyPalette(bool colorBlind) => Palettes.Add(colorBlind);

    public void End(bool playerWon) => InvokeOnEndLevel(playerWon);

    /// <summary>A fill-colour level's asset run by the scripted controller: the kind without the paint.</summary>
    public static FluidLevelObj FillLevel(int i) => new()
    {
        name = $"scripted-fill-{i}",
        levelTemplate = new ObjectTemplate<LevelControllerBase>($"scripted-fill-{i}",
            scene =>
            {
                var c = scene.CreateObject($"scripted-fill-{i}").AddComponent<ScriptedLevel>();
                c.tip = MainScene.FillTipWording;
                return c;
            }),
    };

    public static PuzzleLevelObj Level(int i) => new()
    {
        name = $"scripted-{i}",
        levelTemplate = new ObjectTemplate<LevelControllerBase>($"scripted-{i}",
            scene => scene.CreateObject($"scripted-{i}").AddComponent<ScriptedLevel>()),
        levelData = new PuzzleController.LevelData { areaIdsData = new IntGrid(), playersData = [] },
    };
}
