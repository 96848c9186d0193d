/*
 * Checks that a clip built from a function makes its samples only when a device needs them, and
 * then only once, by counting the calls of that function.
 */
namespace ColorClaim.Engine.Tests;

public class SoundClipTests
{
    [Fact]
    public void A_clip_made_on_demand_is_made_once_when_a_device_loads_it_and_never_without_one()
    {
        int made = 0;
        float[] Make()
        {
            made++;
            return new float[8000];
        }
        var audio = new Scene(0, new MemoryLogSink()).Audio;
        var cue = new SoundClip("cue", 8000, Make);
        audio.Register(cue);
        audio.SetMusic(new SoundClip("music", 8000, Make));
        audio.Play("cue");
        // Registering, setting music and playing all went through without a device, and none of
        // them asked for samples.
        Assert.Equal(0, made);

        var device = new ReadingDevice();
        audio.Device = device;
        audio.Play("cue");
        // One call for the cue and one for the music. Reading Seconds afterwards, 8000 samples at
        // 8000 per second, must not add a third.
        Assert.Equal(2, made);
        Assert.Equal([8000, 8000], device.Loaded);
        Assert.Equal(1f, cue.Seconds);
        Assert.Equal(2, made);
    }

    // Loads as the window's device does: by reading every sample.
    private sealed class ReadingDevice : ISoundDevice
    {
        public readonly List<int> Loaded = new();
        public void Load(SoundClip clip) => Loaded.Add(clip.Samples.Length);
        public void Play(SoundClip clip, float volume) => _ = clip.Samples[0];
        public void SetMusic(SoundClip? clip, float volume) { }
        public void Update() { }
        public void Dispose() { }
    }
}
