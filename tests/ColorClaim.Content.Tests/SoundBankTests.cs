using ColorClaim.Engine;
using ColorClaim.Game;

namespace ColorClaim.Content.Tests;

/// <summary>The synthesised cues as a device receives them: each a short clip that starts and ends in silence, and
/// the claim's unlike every other.</summary>
public class SoundBankTests
{
    private static readonly Dictionary<string, SoundClip> Clips = Load();

    private static Dictionary<string, SoundClip> Load()
    {
        var device = new KeepingDevice();
        var audio = new Scene(0, new MemoryLogSink()).Audio;
        SoundBank.RegisterAll(audio);
        audio.Device = device;
        return device.Loaded;
    }

    public static TheoryData<string> Cues() =>
        [SoundCues.Pour, SoundCues.Claim, SoundCues.PaintDot, SoundCues.Win, SoundCues.Loss, SoundCues.Refused, SoundCues.Star];

    [Theory]
    [MemberData(nameof(Cues))]
    public void A_cue_is_short_bounded_and_starts_and_ends_in_silence_without_a_click(string cue)
    {
        var clip = Clips[cue];
        var s = clip.Samples;
        Assert.InRange(clip.Seconds, 0.03f, 1f);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        Assert.InRange(s.Max(MathF.Abs), 0.1f, 0.95f);
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{cue} starts at {s[0]} and ends at {s[^1]}");
        // A click is broadband. The fifth difference of a tone keeps (2 sin(w/2))^5 of its amplitude, 5% for the
        // highest tone here (2 kHz), while a step of only 1% of the peak makes 10% of it.
        // The clip is heard between silences, so its ends are measured against the silence around it.
        float[] heard = [.. new float[5], .. s, .. new float[5]];
        float peak = s.Max(MathF.Abs), worst = 0f;
        for (int i = 5; i < heard.Length; i++)
            worst = MathF.Max(worst, MathF.Abs(heard[i] - 5 * heard[i - 1] + 10 * heard[i - 2] - 10 * heard[i - 3] + 5 * heard[i - 4] - heard[i - 5]));
        Assert.True(worst < 0.08f * peak, $"{cue} clicks: a fifth difference of {worst / peak:P0} of its peak");
    }

    [Fact]
    public void The_claim_sounds_unlike_every_other_cue_an_octave_apart_included()
    {
        // The notes each cue dwells on, folded into one octave: a cue that is another one transposed by octaves
        // (as a claim chime an octave under the star's once was) has the same profile.
        var claim = Chroma(Clips[SoundCues.Claim].Samples);
        foreach (var (cue, clip) in Clips)
        {
            if (cue == SoundCues.Claim || cue == SoundBank.MusicName) continue;
            float likeness = Cosine(claim, Chroma(clip.Samples));
            Assert.True(likeness < 0.6f, $"the claim sounds like {cue}: {likeness:F2}");
        }
        Assert.InRange(Clips[SoundCues.Claim].Seconds, 0.1f, 0.4f);
    }

    // Energy at every semitone from 110 Hz to 3.5 kHz (Goertzel's single-frequency transform), summed per note name.
    private static float[] Chroma(float[] samples)
    {
        var chroma = new float[12];
        for (int k = 0; k < 60; k++)
        {
            double hz = 110.0 * Math.Pow(2.0, k / 12.0), w = 2.0 * Math.PI * hz / SoundBank.SampleRate, coeff = 2.0 * Math.Cos(w);
            double s1 = 0, s2 = 0;
            foreach (float x in samples)
            {
                double s0 = x + coeff * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            chroma[k % 12] += (float)(s1 * s1 + s2 * s2 - coeff * s1 * s2);
        }
        return chroma;
    }

    private static float Cosine(float[] a, float[] b)
    {
        double dot = 0, na = 0, nb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            dot += a[i] * b[i];
            na += a[i] * a[i];
            nb += b[i] * b[i];
        }
        return (float)(dot / Math.Sqrt(na * nb));
    }

    private sealed class KeepingDevice : ISoundDevice
    {
        public readonly Dictionary<string, SoundClip> Loaded = new();
        public void Load(SoundClip clip) => Loaded[clip.Name] = clip;
        public void Play(SoundClip clip, float volume) { }
        public void SetMusic(SoundClip? clip, float volume) { }
        public void Update() { }
        public void Dispose() { }
    }
}
