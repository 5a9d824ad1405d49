using Tevo.Engine.Scene;

namespace Tevo.Engine.Audio;

/// <summary>A pooled object carrying one playing sound. When its sound ends it goes back, switched off, under the
/// pool's holder and may carry another sound later: hold on to it only while <see cref="isPlaying"/>
/// (or compare <see cref="playCount"/>).</summary>
public sealed class SoundObject : Component
{
    internal readonly Voice voice = new();

    public string audioID => voice.id;
    public SoundClip? clip => voice.clip;
    public bool isMusic => voice.music;
    public string category => voice.category?.name ?? SoundSystem.SfxCategory;
    public bool loop => voice.loop;

    /// <summary>Waiting for its delay or sounding (also while paused), and not fading out to stop.</summary>
    public bool isPlaying => voice.active;

    public bool isPaused => voice.active && (voice.paused || voice.category.isPaused);

    /// <summary>The requested volume; the clip's default volume and the category multiply it.</summary>
    public float volume
    {
        get => voice.volume;
        set => voice.volume = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>A speed factor: 2 is an octave up. The device plays -1..1 octaves, so 0.5..2.</summary>
    public float pitch
    {
        get => voice.pitch;
        set => voice.pitch = float.IsNaN(value) ? 1f : value;
    }

    /// <summary>Seconds into the clip.</summary>
    public float time => voice.playhead;

    /// <summary>Counts the sounds this object has carried; it changes when the object is reused.</summary>
    public int playCount => voice.generation;

    public void Stop(float fadeOut = 0f) => SoundSystem.StopVoice(voice, fadeOut);
    public void Pause() => SoundSystem.PauseVoice(voice, true);
    public void Unpause() => SoundSystem.PauseVoice(voice, false);

    public override void OnDisable() => SoundSystem.OnSoundObjectDisabled(this);
    public override void OnDestroy() => SoundSystem.OnSoundObjectDestroyed(this);
}
