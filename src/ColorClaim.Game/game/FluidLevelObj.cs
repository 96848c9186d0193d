using ColorClaim.Game.Fluid;

namespace ColorClaim.Game;

/// <summary>The asset of a fill-colour level.</summary>
public class FluidLevelObj : LevelObjBase
{
    public LevelData levelData = new();

    /// <summary>A copy of the level data (the dot array inside is shared).</summary>
    public LevelData LevelData => levelData;

    public override (float Two, float Three) StarThresholds => LevelStars.Fill;
}
