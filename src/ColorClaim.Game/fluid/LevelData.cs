using ColorClaim.Engine;

namespace ColorClaim.Game.Fluid;

/// <summary>The content of one fill-colour level.</summary>
public struct LevelData
{
    /// <summary>White pixels the fluid cannot reach; the level ends once the white count is at or below it.</summary>
    public int unreachableWhitePixelsCount;
    /// <summary>The player's colour; the level is won when the winning colour equals it.</summary>
    public Color playerColor;
    /// <summary>The opponents' start dots, drawn in order before the player may draw.</summary>
    public DrawDotData[] startDotsData;
    /// <summary>Initialisation image, model, simulation and brush of the level.</summary>
    public FluidTexture.SetupData setupData;

    public LevelData()
    {
        startDotsData = [];
    }
}
