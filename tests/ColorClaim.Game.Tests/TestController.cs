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

    /// <summary>A fill-colour asset's player colour: the colour this controller's end compares with.</summary>
    public override Color? MainPlayerColor => (InitData as FluidLevelObj)?.LevelData.playerColor;

    /// <summary>When set, what this controller says of whether its end is the player's win.</summary>
    public Func<object, bool>? Wins;

    public override bool IsPlayersWin(object endData) => Wins?.Invoke(endData) ?? base.IsPlayersWin(endData);

    public void End(object winData) => InvokeOnEndLevel(winData);

    /// <summary>A template whose copy is an object named <paramref name="name"/> with a child, the controller on the root.</summary>
    public static ObjectTemplate<TestController> Template(string name) => new(name, scene =>
    {
        var root = scene.CreateObject(name);
        scene.CreateObject(name + "-child", root.Transform);
        return root.AddComponent<TestController>();
    });
}
