using System.Buffers.Binary;
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Game.Balls;
using ColorClaim.Game.Fluid;

namespace ColorClaim.Content.Tools;

/// <summary>
/// A fingerprint of where a play stands: the frame count, every ball's position and rotation bit for bit, in the
/// scene's order, and the colour texels of every fill surface. Two plays that agree to the last bit have the same
/// fingerprint; a change anywhere in physics, pouring or the fill passes gives another.
/// </summary>
public static class PlayFingerprint
{
    public static ulong Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var hash = new Fnv();
        hash.Add(scene.Time.FrameCount);
        var balls = scene.FindAll<ClonedBall>();
        hash.Add(balls.Count);
        foreach (var ball in balls)
        {
            var t = ball.Transform;
            Add(ref hash, t.Position);
            var r = t.Rotation;
            Add(ref hash, new Vector3(r.X, r.Y, r.Z));
            hash.Add(BitConverter.SingleToInt32Bits(r.W));
        }
        foreach (var fluid in scene.FindAll<FluidTexture>())
        {
            var texels = fluid.fillColorsRendererTexture.ReadPixels();
            hash.Add(texels.Length);
            foreach (var c in texels) hash.Add((int)c.Packed);
        }
        return hash.Value;
    }

    /// <summary>The fingerprint as it is written in a test: 16 hex digits.</summary>
    public static string Text(Scene scene) => Of(scene).ToString("x16");

    private static void Add(ref Fnv hash, Vector3 v)
    {
        hash.Add(BitConverter.SingleToInt32Bits(v.X));
        hash.Add(BitConverter.SingleToInt32Bits(v.Y));
        hash.Add(BitConverter.SingleToInt32Bits(v.Z));
    }

    // 64-bit FNV-1a over the little-endian bytes of each value: the same on every machine and run.
    private struct Fnv()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int value)
        {
            Span<byte> bytes = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
            ulong h = Value;
            foreach (byte b in bytes) h = (h ^ b) * 1099511628211UL;
            Value = h;
        }
    }
}
