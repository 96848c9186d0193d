/*
 * Checks, for each fluid model, that the flat plane which receives taps agrees with the model
 * drawn beneath it. The test creates the shipped level controller, initialises it with a minimal
 * level around the model, steps one frame and casts rays straight down over vertices of the
 * model's top. Each ray must meet the object tagged for drawing, at the texture coordinate the
 * vertex itself has; otherwise paint would appear beside the place that was tapped.
 */
using System.Numerics;
using ColorClaim.Content.Fluid.Models;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game;
using ColorClaim.Game.Fluid;

namespace ColorClaim.Content.Tests.Fluid;

public class FluidModelFitTests
{
    public static TheoryData<string> Models()
    {
        var data = new TheoryData<string>();
        foreach (var name in FluidModels.Names) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_tap_over_any_point_of_a_model_top_reports_the_texture_coordinate_its_paint_shows_at(string modelName)
    {
        var model = FluidModels.Get(modelName);
        var log = new MemoryLogSink();
        var scene = new Scene(logSink: log);
        Assert.True(ContentTemplates.Levels.TryGet(ContentTemplates.FluidLevel, out var template));
        var controller = (FluidLevelController)template.Create(scene);
        var sim = new FluidTexture.SimData();
        sim.SetDefault();
        // The surface is solid white and no opponent dots are given, as only placement matters
        // here. The offset is not zero in x and height, so a plane that ignored it would report
        // shifted coordinates.
        controller.Init(new FluidLevelObj
        {
            levelTemplate = template,
            levelData = new LevelData
            {
                playerColor = Color.Blue,
                setupData = new FluidTexture.SetupData
                {
                    fluidTexture = Texture2D.Solid(new Color32(255, 255, 255, 255), 8, 8),
                    modelData = new FluidTexture.ModelData { modelTemplate = model.Template, offset = new Vector3(0.3f, -0.6f, 0f), yScale = 1f },
                    simData = sim,
                    drawData = new FluidTexture.DrawData { color = Color.White, brushSize = 0.02f },
                },
            },
        });
        scene.Step(1f / 60f);

        // The top plane is put at z 0 whatever the model's z, so a model offset keeps z 0; x and height are free.
        var placed = controller.fluidTexture.ModelConnector.modelRenderer!;
        var mesh = placed.Mesh!;
        int checkedPoints = 0;
        // Stops at 200 points to bound the work. The number reached is checked after the loop, so
        // a model whose vertices are all filtered out cannot pass unnoticed.
        for (int i = 0; i < mesh.Positions.Length && checkedPoints < 200; i++)
        {
            // Keeps the vertices whose normal points almost straight up, which is the flat top,
            // and passes over sides and slopes.
            if (mesh.Normals[i].Y < 0.99f) continue;
            var world = placed.Transform.TransformPoint(mesh.Positions[i]);
            // Just inside the vertex, so the ray is not lost at the plane's edge.
            var toCentre = placed.Transform.Position - world;
            toCentre.Y = 0f;
            // The length test keeps a vertex at the very centre from being normalised into NaN. On
            // a model 4 units wide the 0.01 step moves the true coordinate by 0.0025, which the
            // tolerance of 0.01 below absorbs.
            if (toCentre.LengthSquared() > 1e-6f) world += Vector3.Normalize(toCentre) * 0.01f;
            var ray = new Ray(world + new Vector3(0f, 5f, 0f), -Vector3.UnitY);
            Assert.True(Physics.Raycast(ray, out var hit), $"no hit above {world}");
            Assert.Equal(PlayerDrawController.DefaultDrawAllowedTag, hit.Tag);
            var expected = mesh.Uvs[i];
            Assert.True(Vector2.Distance(expected, hit.TextureCoord) < 0.01f, $"{modelName} at {world}: model uv {expected}, tap uv {hit.TextureCoord}");
            checkedPoints++;
        }
        Assert.True(checkedPoints > 5, $"only {checkedPoints} points of the top were checked");
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
