using System.Numerics;
using ColorClaim.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = ColorClaim.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// Draws the 3D part of a scene through its main camera with the lit shader, leaving out what lies outside the
/// view. Batches of many alike renderers (the balls) go in one instanced call each; the rest one call per
/// renderer. A batch of sphere meshes is drawn as one shaded quad per sphere, which for balls a few pixels
/// across costs far less than their triangles and looks the same or rounder.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Below this many members a batch is drawn renderer by renderer; instancing pays only above it.</summary>
    public const int InstancingThreshold = 8;
    private const int CullFaceFront = 0, CullFaceBack = 1;

    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures;
    private readonly RenderQueue queue = new();
    // The scene's registered surface programs, one renderer each, made when a scene with them is first drawn.
    private readonly Dictionary<string, SurfaceProgramRenderer> surfaces = new(StringComparer.Ordinal);
    private GpuPrograms? surfacesOf;
    private readonly HashSet<string> unknownShaders = new();
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    private RlMaterial single, instanced, spheres;
    private readonly ShaderLocations singleLocs, instancedLocs, sphereLocs;
    private readonly int sphereRadiusLoc, sphereTexturedLoc;
    private RlMesh quad;
    private readonly Raylib_cs.Texture2D whiteTexture = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    private int frames;
    private Logger? log;

    private readonly record struct ShaderLocations(int LightDir, int LightColor, int Ambient, int Lit, int Veil);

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
        spheres = Raylib.LoadMaterialDefault();
        spheres.Shader = Raylib.LoadShaderFromMemory(LitShaders.SphereVertex, LitShaders.SphereFragment);
        if (!Raylib.IsShaderValid(spheres.Shader))
            throw new InvalidOperationException("the sphere shader did not compile on this GL driver (see the GL log above)");
        spheres.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(spheres.Shader, "instanceTransform");
        sphereRadiusLoc = Raylib.GetShaderLocation(spheres.Shader, "sphereRadius");
        sphereTexturedLoc = Raylib.GetShaderLocation(spheres.Shader, "textured");
        singleLocs = Locate(single.Shader);
        instancedLocs = Locate(instanced.Shader);
        sphereLocs = Locate(spheres.Shader);
        quad = UploadQuad();
    }

    /// <summary>A colour seen through <paramref name="veil"/> (straight alpha blending, the result opaque if the colour was).</summary>
    public static Color Veiled(Color c, Color veil)
    {
        float a = Math.Clamp(veil.a, 0f, 1f);
        return new Color(c.r + (veil.r - c.r) * a, c.g + (veil.g - c.g) * a, c.b + (veil.b - c.b) * a, c.a);
    }

    /// <summary>Spheres drawn as shaded quads in the last frame.</summary>
    public int SpheresAsQuads { get; private set; }

    public int UploadedMeshCount => meshes.Count;
    public RenderQueue Queue => queue;

    /// <summary>Clears the current render target with the camera's background and draws the scene's renderers, with
    /// nothing laid over them.</summary>
    public void Draw(Scene scene, int width, int height) => Draw(scene, FramePlan.SceneOnly(width, height));

    /// <summary>
    /// Clears the current render target with the camera's background and draws the scene's renderers through the
    /// plan's veil: each fragment is mixed toward the veil by its alpha, which gives the same picture as blending
    /// the veil over the view afterwards, translucent renderers included, since blending and the mix are both
    /// linear in the colour.
    /// </summary>
    public void Draw(Scene scene, FramePlan plan)
    {
        int width = plan.Width, height = plan.Height;
        var veilColor = plan.Veil;
        log = scene.Log;
        TakeSurfaces(scene.GetService<GpuPrograms>());
        var camera = Camera.MainOf(scene);
        var background = camera?.BackgroundColor ?? new Color(0.1f, 0.1f, 0.1f);
        Raylib.ClearBackground(ToRl(Veiled(background, veilColor)));
        queue.Build(scene, camera, width / (float)height);
        SpheresAsQuads = 0;
        if (camera is not null && queue.Batches.Count > 0) DrawQueue(scene, camera, width, height, veilColor);
        // Freeing is a scan of the queue's id set; every frame is cheap enough, but there is no need.
        if (++frames % 30 == 0) meshes.Retain(queue.MeshesInUse);
    }

    private void DrawQueue(Scene scene, Camera camera, int width, int height, Color veilColor)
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
            var veil = new Vector4(veilColor.r, veilColor.g, veilColor.b, Math.Clamp(veilColor.a, 0f, 1f));
            SetLighting(single.Shader, singleLocs, lighting, veil);
            SetLighting(instanced.Shader, instancedLocs, lighting, veil);
            SetLighting(spheres.Shader, sphereLocs, lighting, veil);
            var batches = queue.Batches;
            for (int i = 0; i < batches.Count; i++)
                if (!surfaces.ContainsKey(batches[i].Material.ShaderName)) DrawBatch(batches[i]);
            foreach (var surface in surfaces.Values) surface.Draw(scene, camera, lighting, veil);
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
        int n = batch.Transforms.Count;
        bool useInstancing = n >= InstancingThreshold;
        bool asSpheres = useInstancing && batch.Mesh.SphereRadius > 0f && UniformlyScaled(batch.Transforms);
        ref RlMaterial mat = ref asSpheres ? ref spheres : ref useInstancing ? ref instanced : ref single;
        var locs = asSpheres ? sphereLocs : useInstancing ? instancedLocs : singleLocs;
        bool lit = m.ShaderName != EngineMaterial.UnlitShader;
        if (lit && m.ShaderName != EngineMaterial.DefaultShader && unknownShaders.Add(m.ShaderName))
            log?.Warning($"material '{m.Name}': shader '{m.ShaderName}' is not known to the desktop renderer; drawn lit");
        float litValue = lit ? 1f : 0f;
        Raylib.SetShaderValue(mat.Shader, locs.Lit, litValue, ShaderUniformDataType.Float);
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        var mainTexture = m.GetTexture(EngineMaterial.MainTexture) as Rendering.Texture2D;
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = mainTexture is not null ? textures.Get(mainTexture) : whiteTexture;
        if (useInstancing)
        {
            if (instanceBuffer.Length < n) instanceBuffer = new Matrix4x4[Math.Max(n, instanceBuffer.Length * 2)];
            for (int i = 0; i < n; i++) instanceBuffer[i] = Matrix4x4.Transpose(batch.Transforms[i]);
            fixed (Matrix4x4* p = instanceBuffer)
            {
                if (asSpheres)
                {
                    Raylib.SetShaderValue(mat.Shader, sphereRadiusLoc, batch.Mesh.SphereRadius, ShaderUniformDataType.Float);
                    Raylib.SetShaderValue(mat.Shader, sphereTexturedLoc, mainTexture is null ? 0f : 1f, ShaderUniformDataType.Float);
                    // The quad always faces the eye; its winding does not matter.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                    Raylib.DrawMeshInstanced(quad, mat, p, n);
                    Rlgl.EnableBackfaceCulling();
                    SpheresAsQuads += n;
                }
                else
                {
                    foreach (var part in meshes.Get(batch.Mesh)) Raylib.DrawMeshInstanced(part, mat, p, n);
                }
            }
        }
        else
        {
            var parts = meshes.Get(batch.Mesh);
            foreach (var tr in batch.Transforms)
            {
                var model = Matrix4x4.Transpose(tr);
                foreach (var part in parts) Raylib.DrawMesh(part, mat, model);
            }
        }
    }

    // The quad stands for a sphere only when it is scaled alike on every axis.
    private static bool UniformlyScaled(List<Matrix4x4> transforms)
    {
        foreach (var m in transforms)
        {
            float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
            float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
            float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
            float tol = 1e-3f * MathF.Max(x, MathF.Max(y, z));
            if (MathF.Abs(x - y) > tol || MathF.Abs(x - z) > tol) return false;
        }
        return true;
    }

    // The sphere quad: corners at -1..1 in x and y, facing +z.
    private static RlMesh UploadQuad() => RaylibMeshUpload.Upload(
        [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        [0, 1, 2, 0, 2, 3]);

    private static ShaderLocations Locate(Shader s) => new(
        Raylib.GetShaderLocation(s, "lightDir"),
        Raylib.GetShaderLocation(s, "lightColor"),
        Raylib.GetShaderLocation(s, "ambient"),
        Raylib.GetShaderLocation(s, "lit"),
        Raylib.GetShaderLocation(s, "veil"));

    private static void SetLighting(Shader s, ShaderLocations l, Lighting lighting, Vector4 veil)
    {
        Raylib.SetShaderValue(s, l.Veil, veil, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, l.LightDir, lighting.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.LightColor, lighting.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Ambient, lighting.Ambient, ShaderUniformDataType.Vec3);
    }

    public static Raylib_cs.Color ToRl(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }

    /// <summary>Grid meshes and texture copies the surface programs hold on the GPU.</summary>
    public int SurfaceUploadCount => surfaces.Values.Sum(s => s.UploadCount);

    private void TakeSurfaces(GpuPrograms? programs)
    {
        if (programs is null || ReferenceEquals(programs, surfacesOf)) return;
        surfacesOf = programs;
        foreach (var p in programs.All)
            if (p.Surface is { } surface && !surfaces.ContainsKey(p.Name)) surfaces[p.Name] = new SurfaceProgramRenderer(p.Name, surface);
    }

    public void Dispose()
    {
        foreach (var surface in surfaces.Values) surface.Dispose();
        surfaces.Clear();
        meshes.Dispose();
        // The material maps keep the default texture or a cached one; detach before unloading so neither is freed twice.
        single.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        instanced.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        spheres.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Raylib.UnloadMaterial(single);
        Raylib.UnloadMaterial(instanced);
        Raylib.UnloadMaterial(spheres);
        Raylib.UnloadMesh(quad);
    }
}
