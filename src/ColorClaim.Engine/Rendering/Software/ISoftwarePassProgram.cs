namespace ColorClaim.Engine.Rendering.Software;

/// <summary>A render-texture pass written in C#, run by the <see cref="SoftwareGraphicsDevice"/>.</summary>
public interface ISoftwarePassProgram
{
    /// <summary>
    /// Writes the whole next state into the pass's destination from its source (the two buffers swap afterwards) and
    /// says whether any texel changed.
    /// </summary>
    bool Run(SoftwarePass pass);
}
