using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Fluid;

public partial class FluidTexture
{
    /// <summary>What the fluid texture is doing: nothing, taking dots, or spreading them.</summary>
    public enum SimState
    {
        /// <summary>Nothing is ticked.</summary>
        Pause = 0,
        /// <summary>The fill-colour passes paint the brush ("_DrawMode" 1); ticks do nothing.</summary>
        Draw = 1,
        /// <summary>The fill-colour passes spread the paint ("_DrawMode" 0); every tick advances both textures.</summary>
        Simulate = 2,
    }

    /// <summary>The brush.</summary>
    public struct DrawData
    {
        /// <summary>Paint colour ("_DrawColor").</summary>
        public Color color;
        /// <summary>Brush size ("_DrawBrushSize"), in the fill-colour program's unit.</summary>
        public float brushSize;
    }

    /// <summary>How fast and how the fluid moves and looks.</summary>
    public struct SimData
    {
        /// <summary>Seconds of real time between two simulation ticks.</summary>
        public float updatePeriod;
        /// <summary>Update passes asked of each of the two textures per tick.</summary>
        public int updateTimes;
        /// <summary>Tessellation of the fluid surface ("_TessellateAmount").</summary>
        public float vertexesTesselate;
        /// <summary>Height-map growth per pass ("_IncreaseHeightSpeed").</summary>
        public float vertexGrowSpeed;
        /// <summary>Height strength of the fluid surface ("_HeightStrength").</summary>
        public float maxVertexesHeight;
        /// <summary>Noise strength of the fluid surface ("_FluidNoiseStrength").</summary>
        public float fluidNoiseStrength;

        /// <summary>The usual settings, for whoever authors them; the tessellation is left as it is.</summary>
        public void SetDefault()
        {
            updatePeriod = 0.01f;
            updateTimes = 1;
            vertexGrowSpeed = 0.0023f;
            maxVertexesHeight = 0.3f;
            fluidNoiseStrength = 0.3f;
        }
    }

    /// <summary>The level's 3D model.</summary>
    public struct ModelData
    {
        /// <summary>The model to create (a mesh renderer with a mesh collider); none means no model.</summary>
        public IObjectTemplate<MeshRenderer>? modelTemplate;
        /// <summary>World offset of the model from the fitting plane.</summary>
        public Vector3 offset;
        /// <summary>Authored with the model; nothing applies it.</summary>
        public Vector3 rotate;
        /// <summary>Local vertical scale of the model's anchor.</summary>
        public float yScale;
    }

    /// <summary>Everything one level sets up on the fluid texture.</summary>
    public struct SetupData
    {
        /// <summary>The state the owner wants; owners write each state they switch to. Init does not apply it.</summary>
        public SimState startSimState;
        /// <summary>The surface's starting colours: white where paint can go, alpha 0 where it cannot.</summary>
        public Texture2D? fluidTexture;
        public ModelData modelData;
        public SimData simData;
        public DrawData drawData;
    }
}
