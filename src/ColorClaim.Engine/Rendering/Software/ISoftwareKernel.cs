namespace ColorClaim.Engine.Rendering.Software;

/// <summary>A compute kernel written in C#, run by the <see cref="SoftwareGraphicsDevice"/>.</summary>
public interface ISoftwareKernel
{
    void Dispatch(SoftwareDispatch dispatch);
}
