using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.App;

/// <summary>The scene the app opens on.</summary>
public static class GameScene
{
    public static Scene Build(AppOptions options, ILogSink log)
    {
        var scene = new Scene(seed: Environment.TickCount, logSink: log);
        scene.Time.TargetFrameRate = 60;
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.9f);
        cam.Transform.Position = new Vector3(0, 7, -6);
        cam.Transform.LookAt(Vector3.Zero);
        var floor = scene.CreateObject("Floor").AddComponent<MeshRenderer>();
        floor.Mesh = MeshBuilder.Plane(6, 6, 1);
        floor.SharedMaterial = new Material("floor", Material.DefaultShader, new Color(0.92f, 0.92f, 0.95f));
        var box = scene.CreateObject("Box").AddComponent<MeshRenderer>();
        box.Mesh = MeshBuilder.Box(1.5f);
        box.Transform.Position = new Vector3(0, 0.75f, 0);
        box.Transform.EulerAngles = new Vector3(0, 30, 0);
        box.SharedMaterial = new Material("box", Material.DefaultShader, new Color(0.95f, 0.35f, 0.3f));
        if (options.Level is int level)
            scene.CreateObject("Start At Level").AddComponent<StartAtLevel>().levelIndex = level;
        return scene;
    }
}
