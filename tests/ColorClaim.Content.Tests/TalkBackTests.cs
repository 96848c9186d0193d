/*
 * Plays shipped territory levels through scripted pointer and keyboard input and checks what the
 * player sees and hears. Each test builds its own PlayedLevel with a fixed seed, lets the scene
 * run until the human may move, queues a press and steps again, because input is only taken up by
 * a later frame. It then reads the controller, the cell materials, the notice, the balls or the
 * log of played cues. PauseMenu.Instance is static, so it is read after the level under test has
 * been built. Tests of saved settings open two levels in turn on one data directory.
 */
using System.Numerics;
using ColorClaim.Content.Tests.Balls;
using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Game;
using ColorClaim.Game.Balls;
using ColorClaim.Game.Common;
using ColorClaim.Game.Territory;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tests;

/// <summary>What the game tells the player while a territory level runs: turns, hover, refusals, the pause, settings.</summary>
public class TalkBackTests
{
    /// <summary>
    /// One frame at 60 frames a second, so the loops below that count frames cover fixed times: 200
    /// steps are about 3.3 seconds and 60 steps are one second.
    /// </summary>
    private const float Dt = 1f / 60f;

    // "The ring": the human owns area 0 at the top left corner, blue area 7 at the bottom right; area 3 below the
    // start area can be claimed, the centre cell (area 9) cannot.
    private static readonly int Ring = FillCoverageTests.IndexOf("The ring");
    /// <summary>
    /// The pairs index puzzleMap.Cells, in the same order that Press, ScreenPoint and TryGetCell
    /// take their arguments.
    /// </summary>
    private static readonly (int x, int y) Claimable = (1, 0), Centre = (2, 2);

    /// <summary>
    /// Searches anew on each call, so it reads whatever indicator the scene holds after a restart
    /// or a level change. Inactive objects are included, because the tests also read the indicator
    /// when it shows nothing.
    /// </summary>
    private static TurnIndicator Indicator(FillCoverageTests.PlayedLevel level) => level.Scene.FindFirst<TurnIndicator>(includeInactive: true)!;

    [Fact]
    public void The_turn_indicator_follows_the_turns_and_the_cues_play_with_the_claims()
    {
        using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5);
        level.Scene.Step(Dt);
        Assert.Equal(TurnIndicator.YourTurn, Indicator(level).Shown);

        level.Press(Claimable.x, Claimable.y);
        // Holds the texts in order of change, not one per frame: a text is added only when it
        // differs from the last one. The 200 frames must be long enough for the pour, Blue's move
        // and the return of the turn.
        var seen = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            level.Scene.Step(Dt);
            string s = Indicator(level).Shown;
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
        }

        // The frame of the press itself may still show the human's turn.
        Assert.Equal([TurnIndicator.Filling, "Blue's turn", TurnIndicator.YourTurn], seen.SkipWhile(s => s == TurnIndicator.YourTurn));
        // The turn has come back by the end of the loop, so the swatch must wear the colour of
        // player 0 again.
        Assert.Equal(Indicator(level).swatch!.Color, level.Controller.players[0].data.ballsMat.Color);
        Assert.Contains(SoundCues.Claim, level.Scene.Audio.Played);
        Assert.Contains(SoundCues.Pour, level.Scene.Audio.Played);
    }

    /// <summary>
    /// An ended level leaves the indicator empty. Both ways out of it are tried, a restart of the
    /// same level and a walk over two levels, since either must bring the text back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_turn_indicator_shows_again_on_the_level_after_an_ended_one(bool next)
    {
        using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5);
        level.PlayToEnd();
        Assert.Equal("", Indicator(level).Shown);

        if (next)
        {
            // The ring is followed by a fill level, where the indicator stays hidden, and then a territory level.
            level.Objects.GameManager.NextLevel(true);
            level.Scene.Step(Dt);
            Assert.Equal("", Indicator(level).Shown);
            level.Objects.GameManager.NextLevel(true);
        }
        else level.Objects.GameManager.RestartLevel(true);
        // The wait ends as soon as the turn is the human's; the extra step after it gives the
        // indicator a frame to show that.
        Assert.True(level.Scene.RunUntil(() => level.Controller.IsHumanTurn, 5f));
        level.Scene.Step(Dt);

        Assert.Equal(TurnIndicator.YourTurn, Indicator(level).Shown);
    }

    // Two cells side by side in one area the human can claim now, and the point between them on the cells' tops.
    private static (PuzzleMapAreas.Area area, Vector3 seam) ClaimableSeam(FillCoverageTests.PlayedLevel level)
    {
        var c = level.Controller;
        var map = c.puzzleMap!;
        // Looking one step up in x and one in y is enough to meet each neighbouring pair: (1, 0)
        // finds (2, 0), so (2, 0) need not look back. A neighbour off the board comes back as null
        // and fails the pattern. The point returned is the middle of the two centres, raised by
        // half a cell to their tops.
        foreach (var area in c.availableTurnAreas)
            foreach (var cell in area.cellsList)
                foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
                    if (map.TryGetCell(cell.cellPos.x + dx, cell.cellPos.y + dy) is { } next && next.areaID == area.ID)
                        return (area, (cell.Transform.Position + next.Transform.Position) * 0.5f + new Vector3(0f, map.MapSpawner.cellSize * 0.5f, 0f));
        // A board without such a pair stops the test here with a clear reason, instead of giving
        // the caller a point that tests something else.
        throw new InvalidOperationException("no claimable area of two cells side by side");
    }

    [Fact]
    public void A_press_on_the_seam_inside_one_area_highlights_and_claims_that_area()
    {
        using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5);
        // ClaimableSeam reads availableTurnAreas, so the level needs this frame to begin the
        // human's turn first.
        level.Scene.Step(Dt);
        var c = level.Controller;
        var (area, seam) = ClaimableSeam(level);
        HoverAndPressClaim(level, area, level.Objects.Camera.WorldToScreenPoint(seam));
    }

    [Fact]
    public void A_press_on_a_seam_that_no_ray_hit_reaches_highlights_and_claims_the_area_around_it()
    {
        // The board has four rows, so the seam between its middle two lies in the camera's own upright plane: a
        // ray to it slips down the gap between the two cells and meets no collider at all. Only the board's own
        // lookup can tell that the line lies inside area 1.
        using var level = new FillCoverageTests.PlayedLevel(FillCoverageTests.IndexOf("Canal and archway"), seed: 5);
        var c = level.Controller;
        Assert.True(level.Scene.RunUntil(() => c.IsHumanTurn, 5f));
        var map = c.puzzleMap;
        PuzzleCell near = map.TryGetCell(2, 1)!, far = map.TryGetCell(2, 2)!;
        // The two cells must share an area, and that area must be claimable now. Assert.Single
        // checks the second and hands back the match, so a changed board fails here and not in the
        // claim.
        Assert.Equal(near.areaID, far.areaID);
        var area = Assert.Single(c.availableTurnAreas, a => a.ID == near.areaID);
        var seam = (near.Transform.Position + far.Transform.Position) * 0.5f + new Vector3(0f, map.MapSpawner.cellSize * 0.5f, 0f);
        var p = level.Objects.Camera.WorldToScreenPoint(seam);
        // A precondition of the test: if the ray met a collider, an ordinary hit could claim the
        // area and the test would pass without using the board's lookup.
        Assert.False(Physics.Raycast(level.Objects.Camera.ScreenPointToRay(new Vector2(p.X, p.Y)), out var hit),
            $"the ray to the seam hits {hit.Collider?.SceneObject.Name}: the press would not test the seam");

        HoverAndPressClaim(level, area, p);
    }

    // Through the real pointer path: the hover on the way, then the press, which must claim without a refusal.
    private static void HoverAndPressClaim(FillCoverageTests.PlayedLevel level, PuzzleMapAreas.Area area, Vector3 screen)
    {
        // The hover gets a frame of its own and is checked before the press, since both must
        // settle on the same area. The claim is then expected one frame after the press, with no
        // wait for the balls. LastRefusal has to be null still, so callers must not have had a tap
        // refused earlier in the level.
        var c = level.Controller;
        level.Scene.Pointer.Script!.MoveTo(new Vector2(screen.X, screen.Y));
        level.Scene.Step(Dt);
        Assert.Same(area, c.HoveredArea);

        level.Scene.Pointer.Script.Press(screen.X, screen.Y);
        level.Scene.Step(Dt);
        Assert.Equal(c.mainPlayerIndex, area.playerID);
        Assert.Null(c.LastRefusal);
    }

    /// <summary>
    /// Runs once with an area of the human's and once with one of player 1's. The refusal for the
    /// second names the owner by colour, so the expected text is built from that player's current
    /// material. The refused tap must also leave the turn with the human.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_an_owned_area_says_whose_it_is(bool mine)
    {
        using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5);
        level.Scene.Step(Dt);
        var c = level.Controller;
        int owner = mine ? c.mainPlayerIndex : 1;
        // The start areas already hold their balls: the press may meet a ball lying on the area.
        var cell = c.players[owner].areasList[0].cellsList[0];
        level.Press(cell.cellPos.x, cell.cellPos.y);
        level.Scene.Step(Dt);

        string expected = mine ? PuzzleController.RefusedYours : PuzzleController.RefusedTheirs(PlayerPalette.NameOf(c.players[1].data.ballsMat.Color));
        Assert.Equal(expected, c.LastRefusal?.reason);
        Assert.Equal(expected, level.Objects.UIManager.GameScreen.NoticeShown);
        Assert.True(c.IsHumanTurn);
    }

    [Fact]
    public void The_refused_flash_is_unlike_every_players_colour()
    {
        using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5);
        // A grey next to colours that are all clearly coloured: the flash never reads as somebody's claim.
        static float Chroma(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b));
        // Chroma is the largest channel minus the smallest: 0 for a pure grey, 1 for a full red of
        // (1, 0, 0). A flash of (0.5, 0.5, 0.55) would give 0.05 and pass the limit of 0.1.
        var flash = level.Controller.refusedCellMaterial!.Color;
        Assert.True(Chroma(flash) < 0.1f, $"the flash {flash} is coloured");
        // Both palettes are checked, because the player can switch between them. With the flash
        // below 0.1 and the colours above 0.3, a gap of at least 0.2 stays between them.
        foreach (var colour in new[] { BallMaterials.Red, BallMaterials.Blue, BallMaterials.Green, BallMaterials.Yellow, BallMaterials.Purple, BallMaterials.Orange })
            foreach (var shown in new[] { colour, PlayerPalette.ColorBlind(colour) })
                Assert.True(Chroma(shown) > 0.3f, $"{shown} is nearly grey, like the flash");
    }

    [Fact]
    public void After_four_seconds_without_a_tap_on_the_players_turn_the_claimable_areas_pulse_until_a_claim()
    {
        using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5);
        var c = level.Controller;
        Assert.True(level.Scene.RunUntil(() => c.IsHumanTurn, 5f));
        // Idle time is measured from the start of the turn. The two looks fall on either side of
        // the threshold: half a second before it and, 0.7 seconds later, about 0.2 seconds after
        // it. For a threshold of 4 seconds that is about 3.5 and 4.2.
        float start = level.Scene.Time.GameTime;
        level.Scene.RunUntil(() => level.Scene.Time.GameTime - start >= c.idleCueTime - 0.5f, 10f);
        Assert.False(c.IsCueShown);
        level.Scene.RunFor(0.7f);
        Assert.True(c.IsCueShown);
        // The pulse is recognised by each claimable cell wearing its own selectedMaterial,
        // compared by reference.
        Assert.All(c.availableTurnAreas.SelectMany(a => a.cellsList), cell => Assert.Same(cell.selectedMaterial, cell.meshRenderer!.SharedMaterial));

        level.Press(Claimable.x, Claimable.y);
        level.Scene.RunFor(0.5f);
        Assert.False(c.IsCueShown);
    }

    [Theory]
    // Boards where the last one able to move was once asked for a claim more before the rest was handed out.
    [InlineData("Archipelago", 1, true, true)]
    [InlineData("Archipelago", 2, true, true)]
    [InlineData("Double ring", 1, true, true)]
    [InlineData("The ring", 5, false, true)]
    public void Nobody_is_asked_to_move_once_the_rest_is_walled_in_and_the_hand_out_is_said(string name, int seed, bool largestFirst, bool walledIn)
    {
        // largestFirst sets the order in which the scripted human tries the areas, which together
        // with the seed steers the game towards the ending under test.
        using var level = new FillCoverageTests.PlayedLevel(FillCoverageTests.IndexOf(name), seed);
        var c = level.Controller;
        bool askedInVain = false;
        int presses = 0;
        // The condition handed to RunUntil also plays the game: it taps whenever the human may
        // move and reports true once the level has ended. The outer assertion fails if that takes
        // more than 240 seconds.
        Assert.True(level.Scene.RunUntil(() =>
        {
            // Without the Pending check a second press could be queued while the first still waits
            // to be taken up.
            if (c.IsHumanTurn && level.Scene.Pointer.Script!.Pending == 0 && c.availableTurnAreas.Count > 0)
            {
                // The human asked to tap while no opponent can reach an empty area: the rest should be theirs already.
                if (c.players.Where((p, i) => i != c.mainPlayerIndex).All(p => p.GetAvailableEmptyAreas().Count == 0)) askedInVain = true;
                // The cells of all claimable areas form one list, and presses moves one place on
                // with each tap: tap number 8 has presses at 7 and takes index 2 of 5 cells. A tap
                // that claims nothing is thus followed by one at another place, and the game
                // cannot hang on a single cell.
                var cells = c.availableTurnAreas.OrderBy(a => largestFirst ? -a.cellsList.Count : a.cellsList.Count).SelectMany(a => a.cellsList).ToList();
                var p = AutoplaySession.PressPoint(level.Objects.Camera, cells[presses++ % cells.Count]);
                level.Scene.Pointer.Script.Press(p.X, p.Y);
            }
            return level.Ended;
        }, 240f));
        // The flag is gathered over the whole game and checked only here, so one wrong request at
        // any turn fails the test.
        Assert.False(askedInVain);
        if (walledIn) Assert.StartsWith("Walled in: the rest is ", c.WalledInSaid);
        else Assert.Null(c.WalledInSaid);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_claim_pops_in_colour_and_a_big_one_nudges_the_camera_unless_motion_is_reduced(bool reduced)
    {
        using var data = new TempDataDirectory();
        // The setting is toggled in a first level that is closed before the second opens on the
        // same directory. The second level must therefore read it from the saved data, which its
        // menu and label then confirm.
        using (var first = new FillCoverageTests.PlayedLevel(Ring, seed: 5, data: data))
            if (reduced) PauseMenu.Instance!.ToggleMotion();
        using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5, data: data);
        Assert.Equal(reduced, PauseMenu.Instance!.Settings.ReduceMotion);
        Assert.Equal(reduced ? "Motion: reduced" : "Motion: full", PauseMenu.Instance.motionLabel!.Text);
        var c = level.Controller;
        // Lowered so that the area claimed here counts as a big claim, whatever its size.
        c.bigClaimCells = 1;
        level.Scene.Step(Dt);
        var camera = level.Objects.Camera.Transform;
        // The resting pose is taken before the press. Later distances are measured from it, both
        // for the nudge and for the return.
        var pose = camera.Position;
        var area = c.puzzleMap!.MapAreas.GetAreaByID(c.puzzleMap.Cells[Claimable.x, Claimable.y].areaID);

        level.Press(Claimable.x, Claimable.y);
        level.Scene.Step(Dt);
        level.Scene.Step(Dt);
        float moved = Vector3.Distance(camera.Position, pose);
        if (reduced)
        {
            Assert.Null(c.PoppingMaterial);
            Assert.Equal(0f, moved);
        }
        else
        {
            Assert.NotNull(c.PoppingMaterial);
            // The claimed cells share one popping material, so a reference comparison tells it
            // apart from the owned tint they wear afterwards.
            Assert.All(area.cellsList, cell => Assert.Same(c.PoppingMaterial, cell.meshRenderer!.SharedMaterial));
            Assert.InRange(moved, 0.001f, c.claimNudgeDepth);
        }
        // Brief: the floor settles in its owned tint and the camera is back where it was.
        level.Scene.RunFor(c.claimPopTime + 0.1f);
        Assert.Null(c.PoppingMaterial);
        Assert.All(area.cellsList, cell => Assert.Same(c.players[c.mainPlayerIndex].ownedCellMaterial, cell.meshRenderer!.SharedMaterial));
        // The return is allowed a tiny rounding error, while with reduced motion the camera must
        // not have moved at all.
        Assert.True(Vector3.Distance(camera.Position, pose) < 1e-4f, $"the camera stayed {Vector3.Distance(camera.Position, pose)} off");
    }

    [Fact]
    public void A_claim_made_while_the_claimable_areas_pulse_pops_too_and_settles_in_the_owned_tint()
    {
        using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5);
        var c = level.Controller;
        Assert.True(level.Scene.RunUntil(() => c.IsCueShown, c.idleCueTime + 5f));
        var area = c.puzzleMap.MapAreas.GetAreaByID(c.puzzleMap.Cells[Claimable.x, Claimable.y].areaID);
        // Makes sure the claimed area is really pulsing before the press, as the test is about the
        // pop taking over from the pulse.
        Assert.All(area.cellsList, cell => Assert.Same(cell.selectedMaterial, cell.meshRenderer!.SharedMaterial));
        // Copied before the press, because the set of claimable areas changes with the claim and
        // these cells are checked again at the end.
        var others = c.availableTurnAreas.Where(a => !ReferenceEquals(a, area)).SelectMany(a => a.cellsList).ToList();

        level.Press(Claimable.x, Claimable.y);
        level.Scene.Step(Dt);
        level.Scene.Step(Dt);
        Assert.NotNull(c.PoppingMaterial);
        Assert.All(area.cellsList, cell => Assert.Same(c.PoppingMaterial, cell.meshRenderer!.SharedMaterial));
        // The highlight fades out meanwhile; the claimed cells go on settling, then wear their owner's tint.
        float half = level.Scene.Time.GameTime + c.claimPopTime * 0.5f;
        // Halfway through the pop the claimed cells must still wear its material. A fading
        // highlight that put back the material of each cell it had lit would be caught here.
        level.Scene.RunUntil(() => level.Scene.Time.GameTime >= half, 1f);
        Assert.All(area.cellsList, cell => Assert.Same(c.PoppingMaterial, cell.meshRenderer!.SharedMaterial));
        level.Scene.RunFor(c.claimPopTime);
        Assert.Null(c.PoppingMaterial);
        Assert.All(area.cellsList, cell => Assert.Same(c.players[c.mainPlayerIndex].ownedCellMaterial, cell.meshRenderer!.SharedMaterial));
        // Assert.All passes on an empty list, so this keeps the check after it from proving
        // nothing.
        Assert.NotEmpty(others);
        Assert.All(others, cell => Assert.Same(cell.defaultMaterial, cell.meshRenderer!.SharedMaterial));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_balls_of_a_claim_drop_in_and_hop_once_unless_motion_is_reduced(bool reduced)
    {
        using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5);
        if (reduced) PauseMenu.Instance!.ToggleMotion();
        var c = level.Controller;
        level.Scene.Step(Dt);
        // The source that pours this area's balls; its ballsList grows while the loop below
        // watches it.
        var source = c.puzzleMap.MapAreas.GetAreaByID(c.puzzleMap.Cells[Claimable.x, Claimable.y].areaID).spawnSource!;

        level.Press(Claimable.x, Claimable.y);
        // One list of drawing heights per ball, beginning with the frame in which the ball is
        // first seen. Index 0 is thus each ball's own first frame, however late it was poured.
        var drawn = new Dictionary<ClonedBall, List<float>>();
        for (int i = 0; i < 60; i++)
        {
            level.Scene.Step(Dt);
            foreach (var b in source.ballsList)
            {
                if (!drawn.TryGetValue(b, out var heights)) drawn[b] = heights = new();
                heights.Add(b.meshRenderer.DrawOffset.Y);
                // The drawing alone moves: it stays straight above the ball.
                Assert.Equal(0f, b.meshRenderer.DrawOffset.X);
                Assert.Equal(0f, b.meshRenderer.DrawOffset.Z);
            }
        }

        // A ball counts as dropped if its drawing was off the ball in even one frame. With reduced
        // motion no ball may be.
        var dropped = source.ballsList.Where(b => drawn[b].Any(h => h != 0f)).ToList();
        if (reduced)
        {
            Assert.Empty(dropped);
            return;
        }
        // With no more balls than droppingBalls, the check that only the first ones drop could not
        // fail.
        Assert.True(source.ballsList.Count > source.droppingBalls, "the claim poured too few balls to tell");
        Assert.Equal(source.ballsList.Take(source.droppingBalls), dropped);
        foreach (var b in dropped)
        {
            var h = drawn[b];
            // Seen first high up; falling until it lands; then up once, no higher than the hop, and down to rest.
            Assert.Equal(b.dropHeight, h[0], 3);
            // Walks down to the landing. For heights 3, 2, 0.5, 0.1, 0.3, 0.4, 0.2, 0 it stops at
            // index 4, the first height that is not lower than the one before, and index 3 holds
            // the lowest point.
            int landed = 1;
            while (h[landed] < h[landed - 1]) landed++;
            Assert.True(h[landed - 1] < b.hopHeight, $"the drawing turned at {h[landed - 1]}, before landing");
            // Climbs from the landing to the top of the hop: index 5, at 0.4, in the same example.
            // Frames sample the curve only every sixtieth of a second and may miss its true peak,
            // so half the hop height is accepted.
            int top = landed;
            while (h[top + 1] > h[top]) top++;
            Assert.InRange(h[top], b.hopHeight * 0.5f, b.hopHeight);
            // Zip pairs each height after the top with the next one, here 0.2 with 0, and none may
            // rise again.
            Assert.All(h.Skip(top + 1).Zip(h.Skip(top + 2)), pair => Assert.True(pair.Second <= pair.First, "a second hop"));
            Assert.Equal(0f, h[^1]);
            Assert.False(b.IsDropping);
        }
    }

    [Fact]
    public void A_claim_plays_the_same_with_its_flourishes_as_with_reduced_motion()
    {
        // The drop, the floor's pop and the camera's nudge are drawing only: every ball ends where it would without them.
        string Play(bool reduced)
        {
            using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5);
            if (reduced) PauseMenu.Instance!.ToggleMotion();
            level.Scene.Step(Dt);
            level.Press(Claimable.x, Claimable.y);
            bool dropping = false;
            // The condition is never true, so this runs the full three seconds and merely looks at
            // the balls after each frame.
            level.Scene.RunUntil(() =>
            {
                dropping |= level.Scene.FindAll<ClonedBall>().Any(b => b.IsDropping);
                return false;
            }, 3f);
            // Shows that the two runs differ in their drawing. If neither dropped any balls, equal
            // fingerprints would say nothing.
            Assert.Equal(!reduced, dropping);
            return PlayFingerprint.Text(level.Scene);
        }
        Assert.Equal(Play(reduced: true), Play(reduced: false));
    }

    [Fact]
    public void Every_claim_asks_for_the_claim_sound_once_also_when_the_walled_in_rest_goes_at_once()
    {
        using var level = new FillCoverageTests.PlayedLevel(FillCoverageTests.IndexOf("Archipelago"), seed: 1);
        var c = level.Controller;
        var audio = level.Scene.Audio;
        // An area with a negative playerID belongs to nobody.
        int Owned() => c.puzzleMap.MapAreas.GetAreasDictionary().Values.Count(a => a.playerID >= 0);
        // The counts start from the finished level, so areas owned at the outset and cues already
        // logged are not taken for new claims.
        int owned = Owned(), heard = audio.Played.Count, presses = 0, mostAtOnce = 0;
        Assert.True(level.Scene.RunUntil(() =>
        {
            // Played drops its older half when full; what came this frame is what follows the entries kept.
            int kept = audio.Played.Count >= heard ? heard : heard - AudioOutput.PlayedKept / 2;
            // Suppose PlayedKept is 100 and the log held 98 entries, then lost its older 50. The
            // old entries now end at index 48, so skipping 48 leaves just the cues of this frame.
            int claimCues = audio.Played.Skip(kept).Count(cue => cue == SoundCues.Claim);
            int claimed = Owned() - owned;
            // The number of areas that change hands in a frame does not matter: one or ten give a
            // single cue, and none gives none.
            Assert.Equal(claimed > 0 ? 1 : 0, claimCues);
            mostAtOnce = Math.Max(mostAtOnce, claimed);
            (owned, heard) = (Owned(), audio.Played.Count);
            if (c.IsHumanTurn && level.Scene.Pointer.Script!.Pending == 0 && c.availableTurnAreas.Count > 0)
            {
                var cells = c.availableTurnAreas.OrderByDescending(a => a.cellsList.Count).SelectMany(a => a.cellsList).ToList();
                var p = AutoplaySession.PressPoint(level.Objects.Camera, cells[presses++ % cells.Count]);
                level.Scene.Pointer.Script.Press(p.X, p.Y);
            }
            return level.Ended;
        }, 240f));
        Assert.StartsWith("Walled in: the rest is ", c.WalledInSaid);
        // Confirms that the case in the test's name came up, with several areas going in one
        // frame.
        Assert.True(mostAtOnce > 1, "the rest was not handed out at once");
    }

    public static TheoryData<bool, string> Refusals() => new()
    {
        { false, PuzzleController.RefusedNotClaimable },
        { true, PuzzleController.RefusedNotYourTurn },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_tap_that_cannot_claim_is_refused_visibly_and_claims_nothing(bool duringOpponentsTurn, string reason)
    {
        using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5);
        level.Scene.Step(Dt);
        var c = level.Controller;
        // To reach the opponent's turn the human first makes a valid claim. The owned areas are
        // counted after that, so the claim is not mistaken for an effect of the refused tap.
        if (duringOpponentsTurn)
        {
            level.Press(Claimable.x, Claimable.y);
            Assert.True(level.Scene.RunUntil(() => c.TurnPlayerIndex != c.mainPlayerIndex, 5f));
        }
        var owned = c.puzzleMap!.MapAreas.GetAreasDictionary().Values.Count(a => a.playerID >= 0);

        var target = duringOpponentsTurn ? (3, 0) : Centre;
        level.Press(target.Item1, target.Item2);
        level.Scene.Step(Dt);

        Assert.Equal(reason, c.LastRefusal?.reason);
        Assert.Equal(reason, level.Objects.UIManager.GameScreen.NoticeShown);
        var cell = c.puzzleMap.Cells[target.Item1, target.Item2];
        Assert.Same(c.refusedCellMaterial, cell.meshRenderer!.SharedMaterial);
        Assert.Contains(SoundCues.Refused, level.Scene.Audio.Played);
        // Read one frame after the tap, so it also relies on the opponent not claiming in that
        // very frame.
        Assert.Equal(owned, c.puzzleMap.MapAreas.GetAreasDictionary().Values.Count(a => a.playerID >= 0));

        // The flash and the notice go; the cell looks as before.
        level.Scene.RunFor(2f);
        Assert.Equal("", level.Objects.UIManager.GameScreen.NoticeShown);
        // For the tap at (3, 0) this needs the cell to stay unclaimed during the two seconds, as
        // an owned cell wears another tint. A change of seed or board can upset that.
        Assert.Same(cell.defaultMaterial, cell.meshRenderer.SharedMaterial);
    }

    [Fact]
    public void The_pointer_highlights_the_claimable_area_under_it_and_nothing_else()
    {
        using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5);
        var c = level.Controller;
        var script = level.Scene.Pointer.Script!;
        var area = c.puzzleMap!.MapAreas.GetAreaByID(c.puzzleMap.Cells[Claimable.x, Claimable.y].areaID);

        script.MoveTo(level.ScreenPoint(Claimable.x, Claimable.y));
        level.Scene.Step(Dt);
        Assert.Same(area, c.HoveredArea);
        Assert.All(area.cellsList, cell => Assert.Same(c.hoverCellMaterial, cell.meshRenderer!.SharedMaterial));

        script.MoveTo(level.ScreenPoint(Centre.x, Centre.y));
        level.Scene.Step(Dt);
        Assert.Null(c.HoveredArea);
        // The whole board is searched, so a highlight left behind on any cell is found, and the
        // area left by the pointer must be back in its default material.
        Assert.DoesNotContain(c.puzzleMap.Cells.Cast<PuzzleCell>(), cell => ReferenceEquals(cell.meshRenderer!.SharedMaterial, c.hoverCellMaterial));
        Assert.All(area.cellsList, cell => Assert.Same(cell.defaultMaterial, cell.meshRenderer!.SharedMaterial));
    }

    /// <summary>
    /// Comparisons of these arrays go element by element with no tolerance, so the order in which
    /// FindAll lists the balls matters as well.
    /// </summary>
    private static Vector3[] BallPositions(Scene scene) =>
        scene.FindAll<Game.Balls.ClonedBall>().Select(b => b.myTransform.Position).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Losing_the_focus_pauses_as_Esc_does_and_the_menu_stays_open_when_it_returns(bool openBefore)
    {
        using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5);
        level.Press(Claimable.x, Claimable.y);
        level.Scene.RunFor(0.5f);
        var menu = PauseMenu.Instance!;
        // With the menu already open, losing the focus must leave it open; an implementation that
        // merely toggled the menu would close it.
        if (openBefore) menu.Open();
        var screen = level.Scene.Screen;

        screen.Focused = false;
        level.Scene.Step(Dt);
        Assert.True(menu.IsOpen);
        Assert.True(level.Scene.Paused);
        // RunFor still comes to its end while the scene is paused, whereas GameTime must stand
        // still.
        float game = level.Scene.Time.GameTime;
        level.Scene.RunFor(0.5f);
        Assert.Equal(game, level.Scene.Time.GameTime);

        screen.Focused = true;
        level.Scene.RunFor(0.5f);
        Assert.True(menu.IsOpen);
        Assert.True(level.Scene.Paused);

        // Resumed by the player, it runs again; focus lost a second time pauses again.
        menu.resumeButton!.Press();
        level.Scene.Step(Dt);
        Assert.False(level.Scene.Paused);
        screen.Focused = false;
        level.Scene.Step(Dt);
        Assert.True(menu.IsOpen);
    }

    [Fact]
    public void Esc_freezes_the_level_whole_and_a_second_Esc_resumes_it_exactly_where_it_was()
    {
        // Plays the same opening with or without a break and returns where the balls lie. The
        // claim half a second earlier gives the pause balls in play to freeze.
        Vector3[] Play(bool pause)
        {
            using var level = new FillCoverageTests.PlayedLevel(Ring, seed: 5);
            level.Press(Claimable.x, Claimable.y);
            level.Scene.RunFor(0.5f);
            if (pause)
            {
                level.Scene.Keyboard.Script!.Press(Key.Escape);
                level.Scene.Step(Dt);
                var menu = PauseMenu.Instance!;
                Assert.True(menu.IsOpen);
                Assert.True(level.Scene.Paused);
                var frozen = BallPositions(level.Scene);
                float game = level.Scene.Time.GameTime;
                // A press beside the menu card lands on the overlay, not on the board behind it.
                level.Scene.Pointer.Script!.Press(level.Scene.Screen.Width * 0.03f, level.Scene.Screen.Height * 0.5f);
                level.Scene.Step(Dt);
                Assert.True(level.Scene.Pointer.ConsumedByInterface);
                level.Scene.RunFor(1.5f);
                Assert.Equal(frozen, BallPositions(level.Scene));
                Assert.Equal(game, level.Scene.Time.GameTime);
                // A press that got through to the board during the pause could have left a refusal
                // here.
                Assert.Null(level.Controller.LastRefusal);
                level.Scene.Keyboard.Script!.Press(Key.Escape);
                level.Scene.Step(Dt);
                Assert.False(menu.IsOpen);
                Assert.False(level.Scene.Paused);
            }
            // Both runs stop at the same game time, not after the same number of frames. The
            // paused run spends extra frames in the menu and would fall behind if frames were
            // counted.
            level.Scene.RunUntil(() => level.Scene.Time.GameTime >= 2.5f, 10f);
            return BallPositions(level.Scene);
        }

        Assert.Equal(Play(pause: false), Play(pause: true));
    }

    [Fact]
    public void Settings_chosen_in_the_pause_menu_are_there_after_a_restart()
    {
        using var data = new TempDataDirectory();
        using (var first = new FillCoverageTests.PlayedLevel(Ring, seed: 5, data: data))
        {
            var menu = PauseMenu.Instance!;
            menu.Open();
            menu.soundButton!.Press();
            menu.paletteButton!.Press();
            // The choices must take effect at once and be on disk while the first level is still
            // open, with no temporary file left beside them.
            Assert.False(first.Scene.Audio.SoundOn);
            Assert.Equal(PlayerPalette.ColorBlind(BallMaterials.Red), first.Controller.players[0].data.ballsMat.Color);
            Assert.True(File.Exists(Path.Combine(data.Root, Preferences.FileName)));
            Assert.DoesNotContain(Directory.GetFiles(data.Root), f => f.EndsWith(".tmp"));
        }

        using var second = new FillCoverageTests.PlayedLevel(Ring, seed: 5, data: data);
        var settings = PauseMenu.Instance!.Settings;
        Assert.False(settings.SoundOn);
        // Music was not touched, so saving the other settings must not have switched it off.
        Assert.True(settings.MusicOn);
        Assert.True(settings.ColorBlindPalette);
        Assert.False(second.Scene.Audio.SoundOn);
        Assert.Equal("Colours: colour-blind", PauseMenu.Instance.paletteLabel!.Text);
        var c = second.Controller;
        Assert.Equal(PlayerPalette.ColorBlind(BallMaterials.Red), c.players[0].data.ballsMat.Color);
        // The progress bar must list the same colours as the players and in the same order, or it
        // would show shares under the wrong colour after a palette loaded from disk.
        Assert.Equal(c.players.Select(p => p.data.ballsMat.Color), second.Objects.UIManager.GameScreen.ProgressBar.testColors!);

        // Back to the standard palette: the authored colours return.
        PauseMenu.Instance.Open();
        PauseMenu.Instance.paletteButton!.Press();
        Assert.Equal(BallMaterials.Red, c.players[0].data.ballsMat.Color);
    }
}
