using System.Numerics;
using ColorClaim.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = ColorClaim.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// Draws the 3D part of a scene through its main camera with the lit shader. Batches of many alike renderers
/// (the balls) go in one instanced call each; the rest one call per renderer.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Below this many members a batch is drawn renderer by renderer; instancing pays only above it.</summary>
    public const int InstancingThreshold = 8;
    private const int CullFaceFront = 0, CullFaceBack = 1;

    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures;
    private readonly RenderQueue queue = new();
    private readonly FluidSurfaceRenderer fluid = new();
    private readonly HashSet<string> unknownShaders = new();
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    private RlMaterial single, instanced;
    private readonly ShaderLocations singleLocs, instancedLocs;
    private int frames;
    private Logger? log;

    private readonly record struct ShaderLocations(int LightDir, int LightColor, int Ambient, int Lit);

    public SceneRenderer(GpuTextureCache textures)
    {
        this.textures = textures;
        single = Raylib.LoadMaterialDefault();
        single.Shader = Raylib.LoadShaderFromMemory(LitShaders.Vertex, LitShaders.Fragment);
        instanced = Raylib.LoadMaterialDefault();
        instanced.Shader = Raylib.LoadShaderFromMemory(LitShaders.InstancedVertex, LitShaders.Fragment);
        if (!Raylib.IsShaderValid(single.Shader) || !Raylib.IsShaderValid(instanced.Shader))
            throw new InvalidOperationException("the lit shader did not compile on this GL driver (see the GL log above)");
        instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced.Shader, "instanceTransform");
        singleLocs = Locate(single.Shader);
        instancedLocs = Locate(instanced.Shader);
    }

    public int UploadedMeshCount => meshes.Count;
    public RenderQueue Queue => queue;

    /// <summary>Clears the current render target with the camera's background and draws the scene's renderers.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        log = scene.Log;
        var camera = Camera.MainOf(scene);
        Raylib.ClearBackground(ToRl(camera?.BackgroundColor ?? new Color(0.1f, 0.1f, 0.1f)));
        queue.Build(scene, camera);
        if (camera is not null && queue.Batches.Count > 0) DrawQueue(scene, camera, width, height);
        // Freeing is a scan of the queue's id set; every frame is cheap enough, but there is no need.
        if (++frames % 30 == 0) meshes.Retain(queue.MeshesInUse);
    }

    private void DrawQueue(Scene scene, Camera camera, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(CameraMatrices.Projection(camera, width / (float)height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(CameraMatrices.View(camera)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);

        try
        {
            var lighting = Lighting.Of(scene);
            SetLighting(single.Shader, singleLocs, lighting);
            SetLighting(instanced.Shader, instancedLocs, lighting);
            foreach (var batch in queue.Batches)
                if (!FluidSurfaceRenderer.Draws(batch.Material)) DrawBatch(batch);
            fluid.Draw(scene, camera, lighting);
        }
        finally
        {
            // The interface is drawn next with raylib's own 2D state.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullFaceBack);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
        }
    }

    private void DrawBatch(RenderBatch batch)
    {
        var m = batch.Material;
        bool useInstancing = batch.Transforms.Count >= InstancingThreshold;
        ref RlMaterial mat = ref useInstancing ? ref instanced : ref single;
        var locs = useInstancing ? instancedLocs : singleLocs;
        bool lit = m.ShaderName != EngineMaterial.UnlitShader;
        if (lit && m.ShaderName != EngineMaterial.DefaultShader && unknownShaders.Add(m.ShaderName))
            log?.Warning($"material '{m.Name}': shader '{m.ShaderName}' is not known to the desktop renderer; drawn lit");
        float litValue = lit ? 1f : 0f;
        Raylib.SetShaderValue(mat.Shader, locs.Lit, litValue, ShaderUniformDataType.Float);
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = m.GetTexture(EngineMaterial.MainTexture) is Rendering.Texture2D t
            ? textures.Get(t)
            : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var parts = meshes.Get(batch.Mesh);
        if (useInstancing)
        {
            int n = batch.Transforms.Count;
            if (instanceBuffer.Length < n) instanceBuffer = new Matrix4x4[Math.Max(n, instanceBuffer.Length * 2)];
            for (int i = 0; i < n; i++) instanceBuffer[i] = Matrix4x4.Transpose(batch.Transforms[i]);
            fixed (Matrix4x4* p = instanceBuffer)
                foreach (var part in parts) Raylib.DrawMeshInstanced(part, mat, p, n);
        }
        else
        {
            foreach (var tr in batch.Transforms)
            {
                var model = Matrix4x4.Transpose(tr);
                foreach (var part in parts) Raylib.DrawMesh(part, mat, model);
            }
        }
    }

    private static ShaderLocations Locate(Shader s) => new(
        Raylib.GetShaderLocation(s, "lightDir"),
        Raylib.GetShaderLocation(s, "lightColor"),
        Raylib.GetShaderLocation(s, "ambient"),
        Raylib.GetShaderLocation(s, "lit"));

    private static void SetLighting(Shader s, ShaderLocations l, Lighting lighting)
    {
        Raylib.SetShaderValue(s, l.LightDir, lighting.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.LightColor, lighting.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Ambient, lighting.Ambient, ShaderUniformDataType.Vec3);
    }

    public static Raylib_cs.Color ToRl(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }

    public FluidSurfaceRenderer Fluid => fluid;

    public void Dispose()
    {
        fluid.Dispose();
        meshes.Dispose();
        // The material maps keep the default texture or a cached one; detach before unloading so neither is freed twice.
        single.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        instanced.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Raylib.UnloadMaterial(single);
        Raylib.UnloadMaterial(instanced);
    }
}
