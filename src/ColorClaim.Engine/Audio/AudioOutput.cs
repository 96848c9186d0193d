namespace ColorClaim.Engine;

/// <summary>A short sound or a music loop as samples: mono floats in -1..1.</summary>
public sealed class SoundClip
{
    private readonly Lazy<float[]> samples;

    public SoundClip(string name, int sampleRate, float[] samples)
        : this(name, sampleRate, () => samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
    }

    /// <summary>A clip whose samples <paramref name="make"/> computes when they are first read (once): a clip
    /// that no device loads, as where there is no audio device, costs nothing at start-up.</summary>
    public SoundClip(string name, int sampleRate, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        Name = name;
        SampleRate = sampleRate;
        samples = new Lazy<float[]>(make);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples => samples.Value;
    public float Seconds => Samples.Length / (float)SampleRate;
}

/// <summary>What plays sounds: the window's audio device, or nothing.</summary>
public interface ISoundDevice : IDisposable
{
    void Load(SoundClip clip);
    void Play(SoundClip clip, float volume);
    /// <summary>Starts <paramref name="clip"/> looping, or stops the music when null.</summary>
    void SetMusic(SoundClip? clip, float volume);
    /// <summary>Called once a frame: keeps the music going.</summary>
    void Update();
}

/// <summary>
/// The scene's sound: named cues the game plays, background music, and the two switches. Cues are recorded as
/// they are played (<see cref="Played"/>), so a headless scene shows which sounds the game asked for, whether or
/// not a device makes them heard. Without a device, or paused, nothing is heard.
/// </summary>
public sealed class AudioOutput
{
    private readonly Dictionary<string, SoundClip> clips = new();
    private readonly List<string> played = new();
    private ISoundDevice? device;
    private SoundClip? music;
    private bool soundOn = true, musicOn = true;

    public ISoundDevice? Device
    {
        get => device;
        set
        {
            device = value;
            if (device is null) return;
            foreach (var c in clips.Values) device.Load(c);
            if (music is not null) device.Load(music);
            ApplyMusic();
        }
    }

    /// <summary>How many of the latest cues <see cref="Played"/> keeps: a long session does not grow it for ever.</summary>
    public const int PlayedKept = 512;

    /// <summary>The cues played lately (up to <see cref="PlayedKept"/>), oldest first, whether heard or not.</summary>
    public IReadOnlyList<string> Played => played;

    public float MusicVolume { get; set; } = 0.25f;

    public bool SoundOn
    {
        get => soundOn;
        set => soundOn = value;
    }

    public bool MusicOn
    {
        get => musicOn;
        set
        {
            musicOn = value;
            ApplyMusic();
        }
    }

    public void Register(SoundClip clip)
    {
        clips[clip.Name] = clip;
        device?.Load(clip);
    }

    public bool Has(string cue) => clips.ContainsKey(cue);

    /// <summary>Plays a registered cue at <paramref name="volume"/> when sound is on; an unknown cue is only recorded.</summary>
    public void Play(string cue, float volume = 1f)
    {
        if (played.Count >= PlayedKept) played.RemoveRange(0, PlayedKept / 2);
        played.Add(cue);
        if (soundOn && device is not null && clips.TryGetValue(cue, out var clip)) device.Play(clip, volume);
    }

    public void SetMusic(SoundClip? clip)
    {
        music = clip;
        if (clip is not null) device?.Load(clip);
        ApplyMusic();
    }

    private void ApplyMusic() => device?.SetMusic(musicOn ? music : null, MusicVolume);

    internal void EndFrame() => device?.Update();
}
