using ColorClaim.Engine;

namespace ColorClaim.Game;

/// <summary>
/// A level asset: the controller template of the level and how to frame it. Authored as content and never
/// changed by the game.
/// </summary>
public abstract class LevelObjBase
{
    /// <summary>Shown in log lines about this asset.</summary>
    public string name = "";
    /// <summary>The level's file as the level list names it ("territory/t01-first-claim.json"); the key of its
    /// records, so they follow the level wherever the list puts it. Empty for a level made in code.</summary>
    public string file = "";
    /// <summary>The kind the level list read the level as ("territory"); empty for a level made in code, which is
    /// then taken for the first kind that reads its asset class.</summary>
    public string kind = "";
    public IObjectTemplate<LevelControllerBase>? levelTemplate;
    public CameraSettings cameraSettings;

    public IObjectTemplate<LevelControllerBase>? LevelTemplate => levelTemplate;

    /// <summary>A copy of the camera settings.</summary>
    public CameraSettings CameraSetupSettings => cameraSettings;

    /// <summary>A win's share, in even splits among the sides, for two and for three stars. Each kind sets its own
    /// (see <see cref="LevelStars"/>); a kind that sets none is scored as a board.</summary>
    public virtual (float Two, float Three) StarThresholds => LevelStars.Territory;

    public override string ToString() => name.Length > 0 ? name : GetType().Name;

    /// <summary>How the level camera is set when the level is created.</summary>
    public struct CameraSettings
    {
        public bool setCameraColor;
        public Color cameraBackColor;
        public bool setCameraDistToCenter;
        public float distToCenter;
        public bool Rotate90CameraPos;
    }
}
