using Tevo.Engine.Scene;

namespace Tevo.Engine.Audio;

/// <summary>An authored source on a scene object: one clip by id that scene code starts, stops and adjusts
/// (looping beds, board sounds). It sounds from its object's position and stops when switched off.</summary>
public sealed class AudioSource : Component
{
    internal readonly Voice voice = new();

    public string clipId = "";
    /// <summary>Loops even when the clip is a one-shot; a clip marked as a loop always loops.</summary>
    public bool loop;
    public bool playOnAwake;
    /// <summary>Empty: the clip's own category.</summary>
    public string category = "";
    public float volume = 1f;
    /// <summary>A speed factor: 2 is an octave up.</summary>
    public float pitch = 1f;

    public bool isPlaying => voice.active;
    public bool isPaused => voice.active && voice.paused;
    public float time => voice.playhead;
    public SoundClip? clip => SoundBank.TryGetClip(clipId, out var c) ? c : null;

    public void Play() => SoundSystem.PlaySource(this);
    public void Stop() => SoundSystem.StopVoice(voice, 0f);
    public void Pause() => SoundSystem.PauseVoice(voice, true);
    public void UnPause() => SoundSystem.PauseVoice(voice, false);

    public override void OnEnable()
    {
        if (playOnAwake && !isPlaying) Play();
    }

    public override void OnDisable() => SoundSystem.OnSourceGone(this);
    public override void OnDestroy() => SoundSystem.OnSourceGone(this);
}
