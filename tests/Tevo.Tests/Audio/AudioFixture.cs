using Tevo.Engine.Audio;

namespace Tevo.Tests.Audio;

/// <summary>A fresh world whose sound goes to a recorder, with small hand-made clips instead of the synthesised table.
/// Frames of 1/8 s keep the arithmetic exact.</summary>
public abstract class AudioFixture : IDisposable
{
    protected const float Dt = 0.125f;
    protected readonly TestWorld world = new();
    protected readonly RecordingSoundBackend recorder = new();

    protected AudioFixture()
    {
        SoundBank.Clear();
        SoundBank.cacheFolder = "";
        SoundSystem.SetBackend(recorder);
        SoundBank.Add(Tone("Blip", 0.5f));
        SoundBank.Add(Tone("Thud", 1f, defaultVolume: 0.5f));
        SoundBank.Add(Tone("Hum", 1f, loop: true));
        SoundBank.Add(Tone("Song", 4f, loop: true, category: SoundSystem.MusicCategory, channels: 2));
        SoundBank.Add(Tone("Other Song", 4f, loop: true, category: SoundSystem.MusicCategory, channels: 2));
    }

    /// <summary>A plain tone at 1 kHz sampling, enough to play.</summary>
    protected static SoundClip Tone(string id, float seconds, bool loop = false, float defaultVolume = 1f, string category = SoundSystem.SfxCategory, int channels = 1)
    {
        int frames = (int)(seconds * 1000);
        var samples = new short[frames * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(8000 * MathF.Sin(i * 0.3f));
        return new SoundClip(id, samples, 1000, channels, loop, defaultVolume, category);
    }

    protected void Frames(int n) => world.Step(n, Dt);

    protected SoundVoiceState LiveOf(string id) =>
        recorder.Live(id) ?? throw new Xunit.Sdk.XunitException($"\"{id}\" is not sounding");

    public virtual void Dispose()
    {
        SoundBank.Clear();
        SoundBank.cacheFolder = null;
        world.Dispose();
    }
}
