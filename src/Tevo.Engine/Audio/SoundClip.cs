using Tevo.Engine.Scene;

namespace Tevo.Engine.Audio;

/// <summary>A sound ready to play: 16-bit PCM (interleaved when stereo) with the table's default volume.</summary>
public sealed class SoundClip : EngineObject
{
    public SoundClip(string id, short[] samples, int sampleRate, int channels, bool loop = false, float defaultVolume = 1f, string category = SoundSystem.SfxCategory)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        name = id;
        this.samples = samples;
        this.sampleRate = sampleRate;
        this.channels = channels;
        this.loop = loop;
        this.defaultVolume = defaultVolume;
        this.category = category;
        frameCount = samples.Length / channels;
    }

    /// <summary>A clip kept without its samples, for where nothing is heard: its length and settings stay.</summary>
    internal SoundClip(string id, int frames, int sampleRate, int channels, bool loop, float defaultVolume, string category)
        : this(id, Array.Empty<short>(), sampleRate, channels, loop, defaultVolume, category)
    {
        frameCount = frames;
    }

    /// <summary>The same clip without its samples.</summary>
    public SoundClip WithoutSamples() =>
        hasSamples && frameCount > 0 ? new SoundClip(id, frameCount, sampleRate, channels, loop, defaultVolume, category) : this;

    /// <summary>False for a clip kept without its samples.</summary>
    public bool hasSamples => samples.Length > 0 || frameCount == 0;

    public string id => name;
    public short[] samples { get; }
    public int sampleRate { get; }
    public int channels { get; }
    public bool loop { get; }
    public float defaultVolume { get; }
    /// <summary>"SFX" or "MUSIC": the category a play of this clip belongs to unless the caller says otherwise.</summary>
    public string category { get; }
    public int frameCount { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float length => (float)frameCount / sampleRate;
}
