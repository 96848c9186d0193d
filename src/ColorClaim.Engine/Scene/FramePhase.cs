namespace ColorClaim.Engine;

/// <summary>Where a scene system runs in the frame loop (see <see cref="Scene.Step"/>).</summary>
public enum FramePhase
{
    /// <summary>After the pointer is read: input devices and pointer dispatch.</summary>
    Input,
    /// <summary>After first-frame callbacks: fixed-step physics and trigger events.</summary>
    Physics,
    /// <summary>After routines: render-texture passes, kernels and anything that reads the settled frame.</summary>
    Late,
}
