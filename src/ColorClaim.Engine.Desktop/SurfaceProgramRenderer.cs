using System.Numerics;
using ColorClaim.Engine.Desktop.Gl;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.Rendering.Software;
using Raylib_cs;
using EngineMaterial = ColorClaim.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// Draws every renderer whose material names one registered surface program: a grid over its mesh's top, as dense
/// as the program's tessellation property asks, raised by its height texture and coloured by its colour texture,
/// and the mesh's other faces lit white. Render textures come from the scene's graphics device as GL textures.
/// The program's stages get, besides the floats it lists: _Time (game seconds), _Side (0 for the grid, 1 for the
/// other faces), _UvPerX and _UvPerZ (one grid cell's step in texture coordinates), _CellSize (a cell in mesh
/// units), _FillSize (the colour texture's texels), _RimFade (<see cref="RimFadeCells"/> grid cells in texels),
/// viewPos, the colour texture as texture0, the height texture as texture1 and the edge field of the colour
/// texture's start image as texture2 (<see cref="SurfaceEdgeField"/>); its fragment stage gets the window's
/// lighting (<see cref="LitShaders.Lighting"/>).
/// </summary>
public sealed unsafe class SurfaceProgramRenderer : IDisposable
{
    /// <summary>Grid cells over which the paint's rise fades out towards the rim.</summary>
    public const float RimFadeCells = 3f;
    private const int KeepUnusedFrames = 120;
    private readonly string shaderName;
    private readonly SurfaceProgram program;
    private readonly int[] floatLocs;

    // What the renderer keeps on the GPU for a surface, and gives back once no surface has used it for a while.
    private abstract class Kept
    {
        public int LastUsedFrame;
        public abstract void Release();
    }

    private sealed class Uploaded : Kept
    {
        public required FluidSurfaceGeometry Geometry;
        public RlMesh Grid;
        public RlMesh Sides;
        public bool HasSides;

        public override void Release()
        {
            Raylib.UnloadMesh(Grid);
            if (HasSides) Raylib.UnloadMesh(Sides);
        }
    }

    /// <summary>The edge field of one start image, made when a surface first draws over it.</summary>
    private sealed class EdgeField : Kept
    {
        public required GlPassTarget Target;
        /// <summary>The field's distance to what the surface draws at all: the paintable area and coloured inner walls.</summary>
        public required float[] Drawn;
        public int Width, Height, Key;
        public int Version;

        public override void Release() => Target.Dispose();
    }

    private sealed class Mirror : Kept
    {
        public required GlPassTarget Target;
        public int Version = -1;

        public override void Release() => Target.Dispose();
    }

    private readonly Dictionary<(int Mesh, int Cells, int Edge, int EdgeVersion), Uploaded> grids = new();
    private readonly Dictionary<int, Mirror> mirrors = new();
    // Handed to the shader every draw: kept rather than made each time.
    private readonly int[] fillSize = new int[2];
    private readonly Dictionary<int, EdgeField> edges = new();
    private readonly HashSet<string> reported = new();
    private RlMaterial material;
    private readonly Locations locs;
    private int frame;

    private readonly record struct Locations(int Time, int Side, int UvPerX, int UvPerZ,
        int CellSize, int FillSize, int LightDir, int LightColor, int Ambient, int ViewPos, int Veil, int RimFade);

    public SurfaceProgramRenderer(string shaderName, SurfaceProgram program)
    {
        this.shaderName = shaderName;
        this.program = program;
        material = Raylib.LoadMaterialDefault();
        material.Shader = Raylib.LoadShaderFromMemory(program.VertexGlsl, LitShaders.WithLighting(program.FragmentGlsl));
        if (!Raylib.IsShaderValid(material.Shader))
            throw new InvalidOperationException($"the surface program '{shaderName}' did not compile on this GL driver (see the GL log above)");
        var s = material.Shader;
        locs = new Locations(Loc(s, "_Time"), Loc(s, "_Side"), Loc(s, "_UvPerX"),
            Loc(s, "_UvPerZ"), Loc(s, "_CellSize"), Loc(s, "_FillSize"), Loc(s, "lightDir"), Loc(s, "lightColor"), Loc(s, "ambient"), Loc(s, "viewPos"), Loc(s, "veil"),
            Loc(s, "_RimFade"));
        floatLocs = program.Floats.Select(f => Loc(s, f)).ToArray();
    }

    /// <summary>Grid meshes and texture copies held on the GPU.</summary>
    public int UploadCount => grids.Count + mirrors.Count + edges.Count;

    public bool Draws(EngineMaterial m) => m.ShaderName == shaderName;

    /// <summary>Draws the scene's surfaces of this program with the 3D state the scene renderer has set up.</summary>
    public void Draw(Scene scene, Camera camera, Lighting lighting, Vector4 veil)
    {
        frame++;
        var device = scene.GetService<IGraphicsDevice>();
        var s = material.Shader;
        Raylib.SetShaderValue(s, locs.LightDir, lighting.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs.LightColor, lighting.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs.Ambient, lighting.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs.ViewPos, camera.Transform.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs.Veil, veil, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, locs.Time, scene.Time.GameTime, ShaderUniformDataType.Float);
        // The scene's kept renderer set, not a search of the object tree: this runs every frame.
        var renderers = ComponentSet<MeshRenderer>.Of(scene);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || !r.Visible || r.Mesh is not { } mesh || r.SharedMaterial is not { } m || !Draws(m)) continue;
            if (m.GetTexture(program.ColorTexture) is not ShaderRenderTexture fill || m.GetTexture(program.HeightTexture) is not ShaderRenderTexture height)
            {
                Report(scene, m.Name, $"surface material '{m.Name}' needs render textures as '{program.ColorTexture}' and '{program.HeightTexture}'; not drawn");
                continue;
            }
            uint fillId = TextureOf(device, fill), heightId = TextureOf(device, height);
            if (fillId == 0 || heightId == 0)
            {
                Report(scene, m.Name + "device", $"surface '{r.SceneObject.Name}': the scene's graphics device ({device?.Name ?? "none"}) gives the window no textures; not drawn");
                continue;
            }
            DrawOne(r, mesh, m, fill, fillId, height, heightId);
        }
        // A surface that is gone gives its GPU copies back after a while (a level restart reuses them at once).
        Sweep(grids);
        Sweep(mirrors);
        Sweep(edges);
    }

    private bool IsStale(int lastUsedFrame) => frame - lastUsedFrame > KeepUnusedFrames;

    // Looked for every frame, so the list of what goes is made only when something does. No lambdas: one capturing
    // this instance makes its closure on entry to the method, every frame.
    private void Sweep<TKey, TValue>(Dictionary<TKey, TValue> kept) where TKey : notnull where TValue : Kept
    {
        bool any = false;
        foreach (var v in kept.Values)
            if (IsStale(v.LastUsedFrame)) { any = true; break; }
        if (!any) return;
        var gone = new List<TKey>();
        foreach (var (key, v) in kept)
            if (IsStale(v.LastUsedFrame)) gone.Add(key);
        foreach (var key in gone)
        {
            kept[key].Release();
            kept.Remove(key);
        }
    }

    // The paintable area never changes while the paint spreads (unpaintable texels stay so), so the start image
    // gives the rim for the whole level.
    private EdgeField EdgeOf(ShaderRenderTexture fill)
    {
        var start = fill.InitializationTexture;
        int key = start?.Id ?? -1;
        if (edges.TryGetValue(key, out var e) && e.Version == (start?.Version ?? 0))
        {
            e.LastUsedFrame = frame;
            return e;
        }
        if (e is not null)
        {
            e.Target.Dispose();
            edges.Remove(key);
        }
        float[] field, drawn;
        int w = 1, h = 1;
        if (start is null) field = drawn = [SurfaceEdgeField.Limit];
        else
        {
            w = start.Width;
            h = start.Height;
            field = drawn = SurfaceEdgeField.Build(start.Pixels, w, h);
            if (HasColouredWalls(start.Pixels))
            {
                var shown = start.Pixels.ToArray();
                for (int i = 0; i < shown.Length; i++)
                    if (shown[i].a == 0 && (shown[i].r | shown[i].g | shown[i].b) != 0) shown[i] = shown[i] with { a = 255 };
                drawn = SurfaceEdgeField.Build(shown, w, h);
            }
        }
        var target = new GlPassTarget(GlContext.Get(), w, h, singleFloat: true);
        target.Upload<float>(field);
        // Sampled smoothly: the rim is the field's zero line between texel centres.
        Rlgl.TextureParameters(target.FrontTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(target.FrontTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        e = new EdgeField { Target = target, Drawn = drawn, Width = w, Height = h, Key = key, Version = start?.Version ?? 0, LastUsedFrame = frame };
        edges[key] = e;
        return e;
    }

    private void DrawOne(MeshRenderer r, Rendering.Mesh mesh, EngineMaterial m, ShaderRenderTexture fill, uint fillId, ShaderRenderTexture height, uint heightId)
    {
        int cells = FluidSurfaceGeometry.CellsFor(m.GetFloat(program.Tessellation));
        var edge = EdgeOf(fill);
        var up = Geometry(mesh, cells, edge);
        var g = up.Geometry;
        var s = material.Shader;
        var b = mesh.Bounds;
        var cell = new Vector2((b.Max.X - b.Min.X) / g.Cells, (b.Max.Z - b.Min.Z) / g.Cells);
        var uvMap = UvSteps(g);
        for (int i = 0; i < floatLocs.Length; i++)
            Raylib.SetShaderValue(s, floatLocs[i], Finite(m.GetFloat(program.Floats[i])), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, locs.UvPerX, uvMap.PerX, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, locs.UvPerZ, uvMap.PerZ, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, locs.CellSize, cell, ShaderUniformDataType.Vec2);
        fillSize[0] = fill.Width;
        fillSize[1] = fill.Height;
        Raylib.SetShaderValueV(s, locs.FillSize, fillSize, ShaderUniformDataType.IVec2, 1);
        Raylib.SetShaderValue(s, locs.RimFade, RimFadeCells * fill.Width / (float)g.Cells, ShaderUniformDataType.Float);
        material.Maps[(int)MaterialMapIndex.Normal].Texture = new RlTexture { Id = edge.Target.FrontTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new RlTexture { Id = fillId, Width = fill.Width, Height = fill.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = new RlTexture { Id = heightId, Width = height.Width, Height = height.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        // The fill texels are read exactly; one filtered read only tells whether the four around a point agree.
        Rlgl.TextureParameters(fillId, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(fillId, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        // The height map is sampled smoothly between texels; passes read it with exact fetches, which ignore this.
        Rlgl.TextureParameters(heightId, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(heightId, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        var model = Matrix4x4.Transpose(r.Transform.LocalToWorld);
        Raylib.SetShaderValue(s, locs.Side, 0f, ShaderUniformDataType.Float);
        Raylib.DrawMesh(up.Grid, material, model);
        if (up.HasSides)
        {
            Raylib.SetShaderValue(s, locs.Side, 1f, ShaderUniformDataType.Float);
            Raylib.DrawMesh(up.Sides, material, model);
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static (Vector2 PerX, Vector2 PerZ) UvSteps(FluidSurfaceGeometry g)
    {
        int side = g.Cells + 1;
        // The grid's texture coordinates are affine in x and z: one cell's step is the same everywhere.
        return (g.GridUvs[1] - g.GridUvs[0], g.GridUvs[side] - g.GridUvs[0]);
    }

    private uint TextureOf(IGraphicsDevice? device, ShaderRenderTexture texture)
    {
        switch (device)
        {
            case DesktopGraphicsDevice desktop:
                return desktop.GlTexture(texture);
            case GlGraphicsDevice gl:
                return gl.TextureOf(texture);
            case SoftwareGraphicsDevice software:
                if (!mirrors.TryGetValue(texture.Id, out var m))
                {
                    m = new Mirror { Target = new GlPassTarget(GlContext.Get(), texture.Width, texture.Height, texture.Format == RenderTextureFormat.RFloat) };
                    mirrors[texture.Id] = m;
                }
                m.LastUsedFrame = frame;
                if (m.Version != texture.Version)
                {
                    if (texture.Format == RenderTextureFormat.RFloat) m.Target.Upload<float>(software.Values(texture));
                    else m.Target.Upload<uint>(software.Texels(texture));
                    m.Version = texture.Version;
                }
                return m.Target.FrontTexture;
            default:
                return 0;
        }
    }

    private Uploaded Geometry(Rendering.Mesh mesh, int cells, EdgeField edge)
    {
        var key = (mesh.Id, cells, edge.Key, edge.Version);
        if (grids.TryGetValue(key, out var up))
        {
            up.LastUsedFrame = frame;
            return up;
        }
        var g = FluidSurfaceGeometry.Build(mesh, cells);
        up = new Uploaded { Geometry = g, LastUsedFrame = frame };
        up.Grid = Upload(g.GridPositions, null, g.GridUvs, OverSurface(g, edge));
        if (g.SideIndices.Length > 0)
        {
            up.Sides = Upload(g.SidePositions, g.SideNormals, new Vector2[g.SidePositions.Length], g.SideIndices);
            up.HasSides = true;
        }
        grids[key] = up;
        return up;
    }

    // Only the grid's quads over the paintable area or near it are drawn: the rest would be shaded only to be
    // discarded. The field changes by at most one texel a texel, so a quad whose corners all lie more than a cell's
    // diagonal outside holds no paintable point.
    private static int[] OverSurface(FluidSurfaceGeometry g, EdgeField edge)
    {
        if (edge.Drawn.Length <= 1) return g.GridIndices;
        float margin = 1.5f * edge.Width / g.Cells;
        var kept = new List<int>(g.GridIndices.Length);
        var idx = g.GridIndices;
        for (int q = 0; q + 5 < idx.Length; q += 6)
        {
            float best = float.NegativeInfinity;
            for (int k = 0; k < 6; k++) best = MathF.Max(best, FieldAt(edge, g.GridUvs[idx[q + k]]));
            if (best < -margin) continue;
            for (int k = 0; k < 6; k++) kept.Add(idx[q + k]);
        }
        return kept.ToArray();
    }

    private static float FieldAt(EdgeField edge, Vector2 uv)
    {
        int x = Math.Clamp((int)(uv.X * edge.Width), 0, edge.Width - 1), y = Math.Clamp((int)(uv.Y * edge.Height), 0, edge.Height - 1);
        return edge.Drawn[y * edge.Width + x];
    }

    private static bool HasColouredWalls(ReadOnlySpan<Color32> texels)
    {
        foreach (var t in texels)
            if (t.a == 0 && (t.r | t.g | t.b) != 0) return true;
        return false;
    }

    private static RlMesh Upload(Vector3[] positions, Vector3[]? normals, Vector2[] uvs, int[] indices) =>
        RaylibMeshUpload.Upload(positions, normals, uvs, indices);

    private void Report(Scene scene, string key, string message)
    {
        if (reported.Add(key)) scene.Log.Warning(message);
    }

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    public void Dispose()
    {
        foreach (var up in grids.Values) up.Release();
        grids.Clear();
        foreach (var m in mirrors.Values) m.Target.Dispose();
        mirrors.Clear();
        // The maps point at textures the device owns: detach them so unloading the material frees only its shader.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        material.Maps[(int)MaterialMapIndex.Normal].Texture = default;
        foreach (var e in edges.Values) e.Target.Dispose();
        edges.Clear();
        Raylib.UnloadMaterial(material);
    }
}
