/*
 * Checks the fill-colour levels that ship with the game: their number and variety, that each can
 * be both won and lost, that taps land where the player aims, and that opponents' markers can be
 * seen. The levels are loaded once and the theories run over their indices, which AutoplaySession
 * also takes to start the right level. To find a winning and a losing tap, a survey first plays a
 * set of candidate positions, and the chosen two are then replayed in a full session. The other
 * tests open a session only to inspect the scene it has set up.
 */
using System.Numerics;
using ColorClaim.Content.Fluid.Models;
using ColorClaim.Content.Tools;
using ColorClaim.Engine.Physics;
using ColorClaim.Game;
using ColorClaim.Game.Fluid;

namespace ColorClaim.Content.Tests.Fluid;

public class ShippedFillLevelTests
{
    /// <summary>
    /// Loaded once and shared by the listing of theory cases and by the tests, so a test must not
    /// change a level. If loading throws, the type cannot be initialised and its tests fail
    /// together.
    /// </summary>
    private static readonly IReadOnlyList<LevelObjBase> Levels = LevelCatalog.LoadDefault();

    /// <summary>
    /// Yields positions in the full list, not in a list of fill levels alone, so that an index can
    /// be passed on unchanged. Plain integers also let the test runner list each level as a case of
    /// its own.
    /// </summary>
    public static TheoryData<int> FillLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Levels.Count; i++)
            if (Levels[i] is FluidLevelObj) data.Add(i);
        return data;
    }

    [Fact]
    public void Ten_fill_levels_on_six_models_with_one_to_four_opponents_alternate_with_territory_early_on()
    {
        var fills = Levels.OfType<FluidLevelObj>().ToList();
        Assert.True(fills.Count >= 10, $"{fills.Count} fill levels");
        // Counted by template and not by level, so several levels on the same model add only one.
        Assert.True(fills.Select(l => l.LevelData.setupData.modelData.modelTemplate).Distinct().Count() >= 6);
        Assert.All(fills, l => Assert.InRange(l.LevelData.startDotsData.Length, 1, 4));
        Assert.Contains(fills, l => l.LevelData.startDotsData.Length == 4);
        // A player meets both kinds within the first screens.
        Assert.IsType<PuzzleLevelObj>(Levels[0]);
        Assert.IsType<FluidLevelObj>(Levels[1]);
        Assert.IsType<PuzzleLevelObj>(Levels[2]);
    }

    // A few taps: a coarse grid and a ring close round each opponent's dot, where a tap is likeliest to lose.
    private static List<Vector2> Candidates(LevelData level)
    {
        var taps = new List<Vector2>();
        for (int j = 0; j < 5; j++)
            for (int i = 0; i < 5; i++)
                taps.Add(new Vector2((i + 0.5f) / 5, (j + 0.5f) / 5));
        // Adds four taps for each dot, 0.05 away along each axis. Clamping keeps them in the
        // square: a dot at u 0.03 gives a tap at u 0, not at -0.02. With one to four dots there
        // are 29 to 41 candidates in all.
        foreach (var dot in level.startDotsData)
            foreach (var d in new[] { new Vector2(0.05f, 0), new Vector2(-0.05f, 0), new Vector2(0, 0.05f), new Vector2(0, -0.05f) })
                taps.Add(Vector2.Clamp(dot.position + d, Vector2.Zero, Vector2.One));
        return taps;
    }

    [Theory]
    [MemberData(nameof(FillLevels))]
    public void Every_fill_level_is_won_by_some_tap_and_lost_by_another_through_the_real_flow(int index)
    {
        var level = ((FluidLevelObj)Levels[index]).LevelData;
        // The survey gives null for some taps; those are dropped and count neither as a win nor as
        // a loss.
        var tried = Candidates(level).Select(t => FluidTapSurvey.Play(level, t)).Where(t => t is not null).Select(t => t!.Value).ToList();
        // Takes the win with the largest margin, and below it the loss with the smallest, so that
        // a slight difference between the survey and the full session is unlikely to turn the
        // result. The cast to a nullable position matters: without it FirstOrDefault would give
        // (0, 0) for an empty list, which looks like a real tap.
        var win = tried.Where(t => t.Wins).OrderByDescending(t => t.Margin).Select(t => (Vector2?)t.Position).FirstOrDefault();
        var lose = tried.Where(t => !t.Wins).OrderBy(t => t.Margin).Select(t => (Vector2?)t.Position).FirstOrDefault();
        Assert.True(win is not null, $"no tap of {tried.Count} wins {Levels[index]}");
        Assert.True(lose is not null, $"no tap of {tried.Count} loses {Levels[index]}");

        foreach (var (tap, wins) in new[] { (win.Value, true), (lose.Value, false) })
        {
            // Each tap gets a fresh session. BeforeFrame runs ahead of each step and ends the loop
            // by returning true, so the result is read only once the session is over.
            using var session = new AutoplaySession(Levels, index, fillTaps: [tap]);
            while (!session.BeforeFrame()) session.Scene.Step(AutoplaySession.Dt);
            var result = session.Result();
            Assert.True(result.Finished, result.ToString());
            Assert.True(wins == session.Won, $"the tap at {tap} should {(wins ? "win" : "lose")}: {result}");
            // One press must be enough, which shows that the result comes from the chosen tap and
            // not from a second try.
            Assert.Equal(1, session.Presses);
            Assert.Empty(result.Problems);
        }
    }

    [Theory]
    [MemberData(nameof(FillLevels))]
    public void A_tap_on_screen_hits_the_top_plane_at_the_texel_of_the_model_under_it(int index)
    {
        // The tap lies outside the unit square because this test makes no use of it; the session
        // serves to load the level and set up the camera.
        using var session = new AutoplaySession(Levels, index, fillTaps: [new Vector2(-1, -1)]);
        var scene = session.Scene;
        var controller = Assert.IsType<FluidLevelController>(session.Objects.LevelsManager.CurLevelController);
        var plane = controller.topRaycastPlane!;
        var connector = controller.fluidTexture!.ModelConnector;
        var model = connector.modelRenderer!;
        // Finds the model by the identity of its mesh, so the placed renderer has to share the
        // mesh instance with the catalogue. Single throws if none matches or more than one does.
        var shape = FluidModels.All.Single(m => ReferenceEquals(m.Mesh, model.Mesh)).Shape;
        var camera = session.Objects.Camera;
        var world = PhysicsWorld.Of(scene);
        // Takes world points back into the model's own space, undoing its offset, rotation and
        // scale. A matrix without an inverse, as from a scale of 0, stops the test here.
        var toModel = Matrix4x4.Invert(model.Transform.LocalToWorld, out var inverse) ? inverse : throw new InvalidOperationException();
        int hits = 0;
        // Runs over 11 x 11 = 121 points, with u and v from 1/12 to 11/12, so the plane's edges
        // are left out.
        for (int j = 1; j < 12; j++)
            for (int i = 1; i < 12; i++)
            {
                var uv = new Vector2(i / 12f, j / 12f);
                var screen = camera.WorldToScreenPoint(AutoplaySession.PointOnPlane(plane, uv));
                Assert.True(world.RaycastFromScreen(camera, new Vector2(screen.X, screen.Y), out var hit), $"nothing under {uv}");
                Assert.Equal(PlayerDrawController.DefaultDrawAllowedTag, hit.Tag);
                Assert.Same(plane.SceneObject, hit.Collider.SceneObject);
                // The tolerance is half a texel, 0.5 / 512, or about 0.001, so the tap stays
                // within reach of the texel aimed at. The comparison with the model below uses the
                // same limit.
                Assert.True(Vector2.Distance(uv, hit.TextureCoord) < 0.5f / 512, $"aimed at {uv}, hit {hit.TextureCoord}");
                // The model's own texture coordinate straight below the hit: where its paint shows.
                var local = Vector3.Transform(hit.Point, toModel);
                var onModel = OutlineModel.TextureCoord(local, shape.Size);
                Assert.True(Vector2.Distance(onModel, hit.TextureCoord) < 0.5f / 512, $"the plane says {hit.TextureCoord}, the model below says {onModel}");
                hits++;
            }
        Assert.Equal(121, hits);
    }

    [Theory]
    [MemberData(nameof(FillLevels))]
    public void Each_opponent_dot_has_a_marker_whose_head_floats_over_it_above_the_highest_fluid_and_on_screen(int index)
    {
        var level = ((FluidLevelObj)Levels[index]).LevelData;
        using var session = new AutoplaySession(Levels, index, fillTaps: [new Vector2(-1, -1)]);
        var controller = Assert.IsType<FluidLevelController>(session.Objects.LevelsManager.CurLevelController);
        // The markers are examined only once the player may draw, the moment from which they have
        // to be of use.
        Assert.True(session.Scene.RunUntil(() => controller.playerDrawController!.IsEnable, 1f, AutoplaySession.Dt));
        var plane = controller.topRaycastPlane!;
        var sim = level.setupData.simData;
        // The greatest height the fluid may reach, with noise on top: a maximum of 0.3 and a noise
        // strength of 0.25 give 0.3 * 1.25 = 0.375 above the plane.
        float fluidTop = plane.Bounds.Max.Y + sim.maxVertexesHeight * (1f + sim.fluidNoiseStrength);
        var screen = session.Scene.Screen;

        var markers = controller.fluidTexture!.ModelConnector.markersList;
        Assert.Equal(level.startDotsData.Length, markers.Count);
        for (int i = 0; i < markers.Count; i++)
        {
            var head = markers[i].MeshRenderer.Bounds;
            // Markers and dots are paired by index, so the connector has to keep the order of
            // startDotsData.
            var dot = AutoplaySession.PointOnPlane(plane, level.startDotsData[i].position);
            // Compares x and z only, since the head is meant to float; its height is the next
            // check.
            Assert.True(Vector2.Distance(new Vector2(dot.X, dot.Z), new Vector2(head.Center.X, head.Center.Z)) < 1e-3f, $"marker {i} is not over its dot");
            Assert.True(head.Min.Y > fluidTop, $"marker {i}'s head reaches down to {head.Min.Y}, the fluid up to {fluidTop}");
            // The corners are projected one by one because the camera's perspective decides where
            // each ends up; a centre on screen would not show that the whole head is.
            foreach (var corner in new[] { head.Min, head.Max, new Vector3(head.Min.X, head.Max.Y, head.Max.Z), new Vector3(head.Max.X, head.Min.Y, head.Min.Z) })
            {
                var p = session.Objects.Camera.WorldToScreenPoint(corner);
                Assert.True(p.X >= 0 && p.X <= screen.Width && p.Y >= 0 && p.Y <= screen.Height, $"marker {i} leaves the screen at {p}");
            }
        }
        Assert.All(markers, m => Assert.True(m.SceneObject.ActiveInHierarchy));
    }
}
