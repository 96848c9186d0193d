namespace ColorClaim.Engine;

/// <summary>A part of the engine that runs once a frame at its phase (physics, UI dispatch, GPU passes).</summary>
public interface ISceneSystem
{
    void Run(Scene scene);
}
