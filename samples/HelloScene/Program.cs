using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop;
using ColorClaim.Engine.Rendering;

// A scene holds everything a game has: objects, their components, clocks, physics, input, log.
var scene = new Scene();

var camera = scene.CreateObject("Main Camera");
camera.Tag = Camera.MainCameraTag;
camera.Transform.Position = new Vector3(0f, 2f, -4f);
camera.Transform.LookAt(Vector3.Zero);
camera.AddComponent<Camera>();

var box = scene.CreateObject("Box");
var renderer = box.AddComponent<MeshRenderer>();
renderer.Mesh = MeshBuilder.Box(1.5f);
renderer.SharedMaterial = new Material("Box", Material.DefaultShader, new Color(0.95f, 0.45f, 0.3f, 1f));
box.AddComponent<Spin>();

// The window draws what the scene holds and feeds the pointer in. "--frames N PNG" stops after N frames and
// saves the last one.
int frames = args.Length == 3 && args[0] == "--frames" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
using var window = new GameWindow(new WindowOptions { Title = "Hello, scene" });
window.Attach(scene);
window.Run(scene, frames, captureLast: frames > 0)?.SavePng(Path.GetFullPath(args[2]));

/// <summary>Turns its object a little every frame, by the scene's game clock.</summary>
internal sealed class Spin : Component
{
    protected override void OnFrame() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f * Scene.Time.DeltaTime);
}
