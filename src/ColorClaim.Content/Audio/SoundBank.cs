using ColorClaim.Engine;
using ColorClaim.Game;

namespace ColorClaim.Content;

/// <summary>
/// The game's sounds, made from a few sine tones with soft envelopes when an audio device first loads them (never
/// where there is none), so nothing needs to be shipped:
/// a soft tick for a pour, a round bubble-like bloop gliding up an octave for a claim, a drop for a dot of paint, a
/// short major arpeggio for a win, a falling pair for a loss, a low thud for a refused tap, a bright two-note chime
/// for a star, and a quiet looping music bed.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;
    public const string MusicName = "music";

    public static void RegisterAll(AudioOutput audio)
    {
        audio.Register(Notes(SoundCues.Pour, 0.35f, (1320f, 0f, 0.04f)));
        audio.Register(Claim());
        audio.Register(Notes(SoundCues.PaintDot, 0.5f, (880f, 0f, 0.09f), (440f, 0.05f, 0.16f)));
        audio.Register(Notes(SoundCues.Win, 0.5f, (523.25f, 0f, 0.18f), (659.25f, 0.12f, 0.18f), (783.99f, 0.24f, 0.18f), (1046.5f, 0.36f, 0.45f)));
        audio.Register(Notes(SoundCues.Loss, 0.45f, (392f, 0f, 0.3f), (311.13f, 0.25f, 0.5f)));
        audio.Register(Notes(SoundCues.Refused, 0.45f, (150f, 0f, 0.12f)));
        audio.Register(Notes(SoundCues.Star, 0.4f, (1318.5f, 0f, 0.08f), (1975.5f, 0.05f, 0.16f)));
        audio.SetMusic(Music());
    }

    /// <summary>A clip of sine notes, each (frequency, start, length) in seconds, with a quick attack and a smooth decay.</summary>
    public static SoundClip Notes(string name, float volume, params (float hz, float start, float length)[] notes)
    {
        float total = notes.Max(n => n.start + n.length);
        return new SoundClip(name, SampleRate, () =>
        {
            var samples = new float[(int)(total * SampleRate) + 1];
            foreach (var (hz, start, length) in notes) AddNote(samples, hz, start, length, volume);
            return samples;
        });
    }

    /// <summary>The claim's own sound: one soft tone that glides up an octave, from F4 to F5, within its first
    /// 50 ms and fades out over 0.22 s, with a little of its octave above for roundness. No other cue glides, and
    /// none dwells on F, so a claim cannot be taken for a star's chime or the pour's tick.</summary>
    public static SoundClip Claim() => new(SoundCues.Claim, SampleRate, () => Glide(349.23f, 698.46f, 0.05f, 0.22f, 0.42f));

    private static float[] Glide(float fromHz, float toHz, float glide, float length, float volume)
    {
        int count = (int)(length * SampleRate);
        var samples = new float[count + 1];
        // The phase is summed step by step, so the rising pitch never jumps the waveform.
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate, u = MathF.Min(1f, t / glide);
            float hz = fromHz + (toHz - fromHz) * (1f - (1f - u) * (1f - u));
            float attack = MathF.Min(1f, t / 0.006f);
            float decay = MathF.Pow(1f - i / (float)count, 2f);
            float tone = MathF.Sin((float)phase) + 0.18f * decay * MathF.Sin(2f * (float)phase);
            samples[i] = Math.Clamp(volume * attack * decay * tone, -1f, 1f);
            phase = (phase + 2.0 * Math.PI * hz / SampleRate) % (2.0 * Math.PI);
        }
        return samples;
    }

    /// <summary>Eight seconds of soft chords in a loop (C, A minor, F, G), quiet enough to play under the game.</summary>
    public static SoundClip Music() => new(MusicName, SampleRate, MusicSamples);

    private static float[] MusicSamples()
    {
        float[][] chords = [[261.63f, 329.63f, 392f], [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [196f, 246.94f, 293.66f]];
        var samples = new float[8 * SampleRate];
        for (int c = 0; c < chords.Length; c++)
            for (int beat = 0; beat < 4; beat++)
            {
                // An arpeggio of the chord's notes, one per half beat, over a held root.
                float t0 = c * 2f + beat * 0.5f;
                AddNote(samples, chords[c][beat % 3] * 2f, t0, 0.45f, 0.12f);
                if (beat == 0) AddNote(samples, chords[c][0] * 0.5f, t0, 1.95f, 0.16f);
            }
        return samples;
    }

    private static void AddNote(float[] into, float hz, float start, float length, float volume)
    {
        int from = (int)(start * SampleRate), count = (int)(length * SampleRate);
        for (int i = 0; i < count && from + i < into.Length; i++)
        {
            float t = i / (float)SampleRate;
            float attack = MathF.Min(1f, t / 0.008f);
            float decay = MathF.Pow(1f - i / (float)count, 2f);
            into[from + i] = Math.Clamp(into[from + i] + volume * attack * decay * MathF.Sin(2f * MathF.PI * hz * t), -1f, 1f);
        }
    }
}
