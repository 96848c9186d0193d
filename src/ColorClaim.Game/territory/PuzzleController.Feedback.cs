using System.Collections;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Common;
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Territory;

// What the board tells the player besides the claims themselves: the palette, the area under the pointer, a
// refused tap, and whose turn it is.
public partial class PuzzleController
{
    /// <summary>Cells of the claimable area under the pointer wear this during a human turn.</summary>
    public Material? hoverCellMaterial;
    /// <summary>The cells of a refused tap flash in this for <see cref="refusedFlashTime"/> seconds.</summary>
    public Material? refusedCellMaterial;
    public float refusedFlashTime = 0.35f;

    public const string RefusedNotYourTurn = "Wait for your turn";
    public const string RefusedNotClaimable = "Pick an empty area next to yours";
    public const string RefusedYours = "That area is already yours";
    /// <summary>The refusal of a tap on an opponent's area, with the opponent's colour name.</summary>
    public static string RefusedTheirs(string name) => $"That area is {name}'s";

    /// <summary>Seconds without a tap on the human's turn after which the claimable areas pulse.</summary>
    public float idleCueTime = 4f;
    private float lastTapTime;

    /// <summary>True while the claimable areas pulse to show where a tap can go.</summary>
    public bool IsCueShown => tutorShown;

    public const string WalledInYours = "Walled in: the rest is yours";
    /// <summary>What is said when the rest goes to an opponent, with the opponent's colour name.</summary>
    public static string WalledInTheirs(string name) => $"Walled in: the rest is {name}'s";

    /// <summary>What was said the last time the rest of the board was handed out, if it was.</summary>
    public string? WalledInSaid { get; private set; }

    // Nobody else can reach the empty areas any more: they go to the one who can, and the player is told so.
    private void SayWalledIn(int owner)
    {
        WalledInSaid = owner == mainPlayerIndex ? WalledInYours : WalledInTheirs(PlayerPalette.NameOf(players[owner].data.ballsMat.Color));
        UIManager.Instance?.GameScreen.ShowNotice(WalledInSaid, refused: false);
    }

    /// <summary>Seconds a claimed area's floor takes to settle from its owner's full colour to the owned tint.</summary>
    public float claimPopTime = 0.4f;
    /// <summary>A claim of at least this many cells nudges the camera.</summary>
    public int bigClaimCells = 4;
    public float claimNudgeDepth = 0.12f;
    public float claimNudgeTime = 0.22f;

    /// <summary>The material a freshly claimed area's cells wear while their colour settles, if one does now.</summary>
    public Material? PoppingMaterial { get; private set; }

    // A claim answers at once: the floor pops in the owner's colour and settles, and a big one nudges the camera.
    // The balls and the turns are not touched, so a level plays the same with and without it.
    private void LandClaim(PuzzleMapAreas.Area area, Player owner)
    {
        if (Motion.Reduced || claimPopTime <= 0f) return;
        StartRoutine(PopClaim(area, owner));
        if (area.cellsList.Count >= bigClaimCells) CameraLevelPosition.Instance?.Nudge(claimNudgeDepth, claimNudgeTime);
    }

    private IEnumerator PopClaim(PuzzleMapAreas.Area area, Player owner)
    {
        var settled = owner.ownedCellMaterial;
        if (settled is null) yield break;
        var pop = new Material(settled.Name + " Pop", settled.ShaderName, owner.data.ballsMat.Color);
        PoppingMaterial = pop;
        // Every cell of the claim pops, also one still wearing the pulsing highlight of the claimable areas: the
        // highlight's fade-out leaves the claimed cells alone (see CellsDeselectAnim).
        foreach (var c in area.cellsList)
        {
            if (c.meshRenderer is null) continue;
            c.meshRenderer.SharedMaterial = pop;
            popping.Add(c);
        }
        float t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + Scene.Time.DeltaTime / claimPopTime);
            pop.Color = Color.Lerp(owner.data.ballsMat.Color, settled.Color, t * t);
            yield return Wait.Frame;
        }
        foreach (var c in area.cellsList)
        {
            popping.Remove(c);
            if (c.meshRenderer is not null && ReferenceEquals(c.meshRenderer.SharedMaterial, pop)) c.meshRenderer.SharedMaterial = c.defaultMaterial;
        }
        if (ReferenceEquals(PoppingMaterial, pop)) PoppingMaterial = null;
    }

    /// <summary>Why a tap on <paramref name="cell"/> claims nothing on the human's turn.</summary>
    internal string RefusalFor(PuzzleCell cell)
    {
        var area = puzzleMap.MapAreas.GetAreaByID(cell.areaID);
        if (area.playerID == mainPlayerIndex) return RefusedYours;
        if (area.playerID >= 0 && area.playerID < players.Length)
            return RefusedTheirs(PlayerPalette.NameOf(players[area.playerID].data.ballsMat.Color));
        return RefusedNotClaimable;
    }

    // Cells whose claim's colour is still settling.
    private readonly HashSet<PuzzleCell> popping = new();

    private PuzzleMapAreas.Area? hoveredArea;
    private bool tutorShown;
    private RoutineHandle? refusedFlash;
    private readonly List<PuzzleCell> flashing = new();

    public override Color? MainPlayerColor =>
        players.Length > mainPlayerIndex ? players[mainPlayerIndex].data.ballsMat.Color : null;

    public override LevelStatus Status =>
        new(playerColors ??= new PlayerColors(this), players.Length > mainPlayerIndex ? mainPlayerIndex : -1,
            IsPlaying ? playerTurnIndex : -1, IsHumanTurn, tip);

    private PlayerColors? playerColors;

    /// <summary>The players' colours as the bar shows them, read live (the palette may change them).</summary>
    private sealed class PlayerColors(PuzzleController owner) : IReadOnlyList<Color>
    {
        public Color this[int index] => owner.players[index].data.ballsMat.Color;
        public int Count => owner.players.Length;

        public IEnumerator<Color> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>A claim that leaves the player ahead ends the level with true.</summary>
    public override bool IsPlayersWin(object endData) => endData is true;

    /// <summary>The area the pointer highlights now, if any.</summary>
    public PuzzleMapAreas.Area? HoveredArea => hoveredArea;

    /// <summary>Game time and text of the last refused tap, for the feedback shown.</summary>
    public (float time, string reason, PuzzleCell cell)? LastRefusal { get; private set; }

    /// <summary>True while the level still takes claims.</summary>
    public bool IsPlaying => !levelEnded && players.Length > 0;

    /// <summary>The player whose turn it is.</summary>
    public int TurnPlayerIndex => playerTurnIndex;

    /// <summary>True while the human can claim: the turn is the human's and taps are taken.</summary>
    public bool IsHumanTurn => IsPlaying && playerController is { IsEnable: true };

    /// <summary>Shows the players' materials in the chosen palette (balls, sources, owned cells and the bar).</summary>
    public override void ApplyPalette(bool colorBlind)
    {
        for (int i = 0; i < players.Length; i++)
        {
            PlayerPalette.Apply(players[i].data.ballsMat, colorBlind);
            if (players[i].ownedCellMaterial is { } owned && defaultCellMaterial is not null)
                owned.Color = Player.OwnedColor(defaultCellMaterial.Color, players[i].data.ballsMat.Color);
        }
        if (players.Length == 0) return;
        var colors = players.Select(p => p.data.ballsMat.Color).ToArray();
        UIManager.Instance?.GameScreen.ProgressBar.Init(colors);
        progressColorsSet = true;
        UpdateProgressBarProgress();
    }

    private static void ApplyPalette(PlayerData[] playerDatas)
    {
        bool colorBlind = PauseMenu.Instance?.Settings.ColorBlindPalette ?? false;
        foreach (var p in playerDatas) PlayerPalette.Apply(p.ballsMat, colorBlind);
    }

    protected override void OnFrame()
    {
        if (!IsPlaying || playerController is null) return;
        var pointer = Scene.Pointer;
        if (pointer.PressedThisFrame && !pointer.ConsumedByInterface) lastTapTime = Scene.Time.GameTime;
        // A player who has not tapped for a while on their turn is shown where a tap can go, on every level.
        bool humanTurn = IsHumanTurn;
        if (humanTurn && !tutorShown && availableTurnAreas.Count > 0 && Scene.Time.GameTime - lastTapTime >= idleCueTime) SelectAvailableCells();
        // The cell under the pointer matters for the hover on the human's turn and for a press at any time.
        PuzzleCell? cell = pointer.ConsumedByInterface || !(humanTurn || pointer.PressedThisFrame) ? null : CellUnderPointer();
        var area = cell is null ? null : AvailableArea(cell.areaID);
        SetHovered(humanTurn ? area : null);
        // A press the input component does not act on: the human is not to move, or the area cannot be claimed
        // (that case reaches the tap handler and is refused there).
        if (pointer.PressedThisFrame && cell is not null && !playerController.IsEnable) Refuse(cell, RefusedNotYourTurn);
    }

    // A loop, not a lambda: this runs every frame, and a capturing lambda would allocate on each.
    private PuzzleMapAreas.Area? AvailableArea(int id)
    {
        foreach (var a in availableTurnAreas)
            if (a.ID == id) return a;
        return null;
    }

    private PuzzleCell? CellUnderPointer()
    {
        var cam = playerController.mainCam ?? Camera.MainOf(Scene);
        if (cam is null) return null;
        return puzzleMap?.CellAlong(cam.ScreenPointToRay(Scene.Pointer.Position))?.Cell;
    }

    private void SetHovered(PuzzleMapAreas.Area? area)
    {
        if (ReferenceEquals(area, hoveredArea)) return;
        if (hoveredArea is not null)
            foreach (var c in hoveredArea.cellsList)
                if (tutorShown && availableTurnAreas.Contains(hoveredArea)) c.Select();
                else c.Deselect();
        hoveredArea = area;
        if (area is null || hoverCellMaterial is null) return;
        foreach (var c in area.cellsList)
            if (c.meshRenderer is not null) c.meshRenderer.SharedMaterial = hoverCellMaterial;
    }

    private void Refuse(PuzzleCell cell, string reason)
    {
        LastRefusal = (Scene.Time.GameTime, reason, cell);
        Scene.Audio.Play(SoundCues.Refused);
        UIManager.Instance?.GameScreen.ShowNotice(reason);
        if (refusedCellMaterial is null) return;
        if (refusedFlash is not null) StopRoutine(refusedFlash);
        RestoreFlashing();
        var area = puzzleMap.MapAreas.GetAreaByID(cell.areaID);
        refusedFlash = StartRoutine(FlashRefused(area));
    }

    private IEnumerator FlashRefused(PuzzleMapAreas.Area area)
    {
        foreach (var c in area.cellsList)
        {
            if (c.meshRenderer is null) continue;
            flashing.Add(c);
            c.meshRenderer.SharedMaterial = refusedCellMaterial;
        }
        yield return Wait.Seconds(refusedFlashTime);
        RestoreFlashing();
    }

    private void RestoreFlashing()
    {
        foreach (var c in flashing)
            if (c.meshRenderer is not null && ReferenceEquals(c.meshRenderer.SharedMaterial, refusedCellMaterial))
                c.meshRenderer.SharedMaterial = tutorShown && availableTurnAreas.Any(a => a.ID == c.areaID) ? c.selectedMaterial : c.defaultMaterial;
        flashing.Clear();
    }
}
