namespace ColorClaim.Engine;

/// <summary>The values a routine may yield. Anything else is an error and ends the routine.</summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction() { }
}

/// <summary>Resume once this many seconds of game time have passed.</summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume once this many seconds of real (unscaled) time have passed.</summary>
public sealed class WaitRealSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume at the next pass of the frame loop.</summary>
public sealed class WaitFrame : WaitInstruction
{
    internal static readonly WaitFrame Instance = new();
    private WaitFrame() { }
}

public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitFrame Frame => WaitFrame.Instance;
    /// <summary>Resume once the given routine has ended (yielding the handle itself does the same).</summary>
    public static RoutineHandle For(RoutineHandle routine) => routine;
}
