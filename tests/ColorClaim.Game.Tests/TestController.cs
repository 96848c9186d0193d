using ColorClaim.Engine;

namespace ColorClaim.Game.Tests;

/// <summary>A level controller that records what it is given and ends its level when told to.</summary>
public sealed class TestController : LevelControllerBase
{
    public readonly List<string> Calls = new();
    public LevelObjBase? InitData;
    public Action? OnInit;

    protected override void OnCreate() => Calls.Add("create");
    protected override void OnFirstFrame() => Calls.Add("first");

    public override void Init(LevelObjBase data)
    {
        Calls.Add("init");
        InitData = data;
        OnInit?.Invoke();
    }

    public void End(object winData) => InvokeOnEndLevel(winData);

    /// <summary>A template whose copy is an object named <paramref name="name"/> with a child, the controller on the root.</summary>
    public static ObjectTemplate<TestController> Template(string name) => new(name, scene =>
    {
        var root = scene.CreateObject(name);
        scene.CreateObject(name + "-child", root.Transform);
        return root.AddComponent<TestController>();
    });
}
