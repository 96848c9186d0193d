using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.UI;
using ColorClaim.Game;
using ColorClaim.Game.Common;
using ColorClaim.Game.UI;

namespace ColorClaim.Content;

/// <summary>The main scene's key objects, as its builder wired them.</summary>
public sealed record MainSceneObjects(
    Camera Camera,
    CameraLevelPosition CameraLevelPosition,
    GameManager GameManager,
    LevelsManager LevelsManager,
    AnalyticsManager AnalyticsManager,
    Canvas Canvas,
    UIManager UIManager,
    DebugText DebugText,
    ConfettiBurst Confetti);
