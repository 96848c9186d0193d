using System.Numerics;
using ColorClaim.Content;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game;
using ColorClaim.Game.Fluid;
using Xunit;

namespace ColorClaim.TestSupport;

/// <summary>
/// Small fill-colour levels on the shipped controller template and programs, for playing headless and in the
/// window: a 4 x 1 x 4 block whose top lies at height 0, and a 64 x 64 image that says where paint may go.
/// </summary>
public static class FillLevels
{
    public const int ImageSize = 64;

    /// <summary>A 4 x 1 x 4 block with a convex collider, its top at height 0 once offset.</summary>
    public static readonly IObjectTemplate<MeshRenderer> Block = new ObjectTemplate<MeshRenderer>("Block", scene =>
    {
        var mesh = MeshBuilder.Box(new Vector3(4f, 1f, 4f), "Block");
        var o = scene.CreateObject("Block");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material("Block", Material.DefaultShader, Color.White);
        var c = o.AddComponent<MeshCollider>();
        c.SharedMesh = mesh;
        c.Convex = true;
        return r;
    });

    /// <summary>An image of <see cref="ImageSize"/> texels a side, paintable where <paramref name="paintable"/> holds
    /// for the texel's centre (u, v in 0..1).</summary>
    public static Texture2D Image(string name, Func<float, float, bool> paintable)
    {
        const int n = ImageSize;
        var t = new Texture2D(n, n, name);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(paintable((x + 0.5f) / n, (y + 0.5f) / n) ? 255 : 0)));
        t.Apply();
        return t;
    }

    /// <summary>A level on the block and <paramref name="image"/>, the player against one opponent's dot.</summary>
    public static FluidLevelObj Level(string name, Texture2D image, Color player, Color opponent, Vector2 opponentDot, float tessellate)
    {
        Assert.True(ContentTemplates.Levels.TryGet(ContentTemplates.FluidLevel, out var template));
        var sim = new FluidTexture.SimData { vertexesTesselate = tessellate };
        sim.SetDefault();
        sim.updateTimes = 8;
        return new FluidLevelObj
        {
            name = name,
            levelTemplate = template,
            levelData = new LevelData
            {
                unreachableWhitePixelsCount = 0,
                playerColor = player,
                startDotsData = [new DrawDotData { position = opponentDot, color = opponent }],
                setupData = new FluidTexture.SetupData
                {
                    fluidTexture = image,
                    modelData = new FluidTexture.ModelData { modelTemplate = Block, offset = new Vector3(0f, -0.5f, 0f), yScale = 1f },
                    simData = sim,
                    drawData = new FluidTexture.DrawData { color = Color.White, brushSize = 0.02f },
                },
            },
        };
    }
}
