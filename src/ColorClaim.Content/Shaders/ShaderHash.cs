namespace ColorClaim.Content.Shaders;

/// <summary>
/// The integer hash the pass programs draw their randomness from. Only 32-bit unsigned multiplies, xors and
/// constant shifts, so GLSL 330 gives the same bits:
/// <code>
/// uint mix32(uint v) { v ^= v >> 16; v *= 0x7FEB352Du; v ^= v >> 15; v *= 0x846CA68Bu; v ^= v >> 16; return v; }
/// </code>
/// </summary>
public static class ShaderHash
{
    // Called twice for every texel the CPU replay spreads to: inlined, it costs a few instructions.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static uint Mix(uint v)
    {
        v ^= v >> 16;
        v *= 0x7FEB352Du;
        v ^= v >> 15;
        v *= 0x846CA68Bu;
        v ^= v >> 16;
        return v;
    }
}
