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
    // Routines that loop on a wait ask for the same few durations every frame; the instructions are immutable, so
    // one instance per duration serves them all and a frame full of waiting routines allocates nothing. A slot
    // holds the last duration that hashed to it: a race between threads at worst makes a fresh instance.
    private const int CacheSlots = 64;
    private static readonly WaitSeconds?[] secondsCache = new WaitSeconds?[CacheSlots];
    private static readonly WaitRealSeconds?[] realSecondsCache = new WaitRealSeconds?[CacheSlots];

    /// <summary>Resume once <paramref name="seconds"/> of game time have passed. Equal durations may share one instance.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        int slot = Slot(seconds);
        var cached = secondsCache[slot];
        if (cached is not null && SameBits(cached.Seconds, seconds)) return cached;
        return secondsCache[slot] = new WaitSeconds(seconds);
    }

    /// <summary>Resume once <paramref name="seconds"/> of real time have passed. Equal durations may share one instance.</summary>
    public static WaitRealSeconds RealSeconds(float seconds)
    {
        int slot = Slot(seconds);
        var cached = realSecondsCache[slot];
        if (cached is not null && SameBits(cached.Seconds, seconds)) return cached;
        return realSecondsCache[slot] = new WaitRealSeconds(seconds);
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static int Slot(float seconds) => (int)((uint)(BitConverter.SingleToInt32Bits(seconds) * -1640531535) >> 26);

    public static WaitFrame Frame => WaitFrame.Instance;
    /// <summary>Resume once the given routine has ended (yielding the handle itself does the same).</summary>
    public static RoutineHandle For(RoutineHandle routine) => routine;
}
