using System.Runtime.InteropServices;
using Raylib_cs;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// Plays the scene's clips through raylib's audio device. Where there is no audio device (a machine without
/// sound, a virtual display) <see cref="TryOpen"/> gives none and the game stays silent without a word.
/// </summary>
public sealed class RaylibSoundDevice : ISoundDevice
{
    private readonly Dictionary<string, Sound> sounds = new();
    private string? music;
    private bool disposed;

    private RaylibSoundDevice() { }

    public static RaylibSoundDevice? TryOpen()
    {
        // Opening a device that is not there prints warnings, raylib's and the sound system's own (straight to
        // the process's error stream); a player without sound should read nothing, so both are muted meanwhile.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        int saved = MuteStandardError();
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibSoundDevice();
            Raylib.CloseAudioDevice();
            return null;
        }
        finally
        {
            RestoreStandardError(saved);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private const int StandardError = 2;

    private static int MuteStandardError()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            int saved = Dup(StandardError);
            int devNull = Open("/dev/null", 1);
            if (saved < 0 || devNull < 0) return -1;
            bool muted = Dup2(devNull, StandardError) >= 0;
            _ = Close(devNull);
            if (muted) return saved;
            _ = Close(saved);
            return -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    private static void RestoreStandardError(int saved)
    {
        if (saved < 0) return;
        // Nothing sensible is left to do if the stream cannot be put back; the game runs on either way.
        _ = Dup2(saved, StandardError);
        _ = Close(saved);
    }

    [DllImport("libc", EntryPoint = "dup")] private static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] private static extern int Dup2(int fd, int to);
    [DllImport("libc", EntryPoint = "open")] private static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc", EntryPoint = "close")] private static extern int Close(int fd);

    public void Load(SoundClip clip)
    {
        if (disposed || sounds.ContainsKey(clip.Name)) return;
        var wave = Raylib.LoadWaveFromMemory(".wav", WavBytes(clip));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        sounds[clip.Name] = sound;
    }

    public void Play(SoundClip clip, float volume)
    {
        if (!sounds.TryGetValue(clip.Name, out var s)) return;
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    public void SetMusic(SoundClip? clip, float volume)
    {
        if (music is not null && sounds.TryGetValue(music, out var old)) Raylib.StopSound(old);
        music = clip?.Name;
        if (music is not null && sounds.TryGetValue(music, out var s))
        {
            Raylib.SetSoundVolume(s, volume);
            Raylib.PlaySound(s);
        }
    }

    public void Update()
    {
        // The music is one clip played again whenever it ends.
        if (music is not null && sounds.TryGetValue(music, out var s) && !Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
    }

    // A 16-bit mono WAV file in memory: the one format raylib's loader takes from bytes on every build.
    private static byte[] WavBytes(SoundClip clip)
    {
        int n = clip.Samples.Length;
        using var ms = new MemoryStream(44 + n * 2);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + n * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        foreach (float v in clip.Samples) w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767f));
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
