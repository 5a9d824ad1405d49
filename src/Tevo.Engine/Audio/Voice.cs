/*
 * Holds the state of one sound as plain fields, from its start through its fades. Begin resets
 * them for a new clip and leaves the voice Waiting. FadeTo then records a target, a rate and an
 * ending, but no method here steps the fade or the playhead.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Audio;

/// <summary>The playback state of one sounding clip; owned by a pooled <see cref="SoundObject"/> or an <see cref="AudioSource"/>.</summary>
internal sealed class Voice
{
    public enum Phase { Idle, Waiting, Playing }
    public enum FadeEnd { None, Stop, Pause }

    public Phase phase;
    public SoundClip? clip;
    public string id = "";
    public SoundCategory category = null!;
    public bool music, loop;
    public float volume = 1f, pitch = 1f;
    public float delay, startTime, playhead;
    public bool paused, devicePaused;
    public float fade = 1f, fadeTarget = 1f, fadeRate;
    public FadeEnd fadeEnd;
    public int handle;
    public bool listed, pooledFree;
    public double startedAt;
    public int generation;
    public Transform? follow;
    public SoundObject? pooled;
    public AudioSource? source;
    public SoundVoiceState sent;
    public bool hasSent;

    /// <summary>Waiting or sounding, and not on its way out.</summary>
    public bool active => phase != Phase.Idle && fadeEnd != FadeEnd.Stop;

    /// <summary>
    /// Leaves follow, pooled, source, listed and pooledFree as they were, so a reused voice keeps
    /// them until they are set elsewhere.
    /// </summary>
    public void Begin(string id, SoundClip? clip, SoundCategory category, bool music, bool loop, float volume, float delay, float startTime, double now)
    {
        this.id = id;
        this.clip = clip;
        this.category = category;
        this.music = music;
        this.loop = loop;
        this.volume = volume;
        pitch = 1f;
        this.delay = Math.Max(0f, delay);
        this.startTime = Math.Max(0f, startTime);
        playhead = this.startTime;
        paused = devicePaused = false;
        fade = fadeTarget = 1f;
        fadeRate = 0f;
        fadeEnd = FadeEnd.None;
        handle = 0;
        hasSent = false;
        startedAt = now;
        // Never reset, so a number noted during an earlier use stops matching after reuse.
        generation++;
        phase = Phase.Waiting;
    }

    /// <summary>Moves the fade towards <paramref name="target"/> over <paramref name="seconds"/>; at once when 0.</summary>
    public void FadeTo(float target, float seconds, FadeEnd end)
    {
        fadeTarget = target;
        fadeEnd = end;
        // NaN fails the first comparison and would make the rate NaN, so it also jumps at once.
        // Otherwise the rate is unsigned: from 1 to 0 over 2 seconds gives 0.5 per second.
        if (seconds <= 0f || float.IsNaN(seconds))
        {
            fade = target;
            fadeRate = 0f;
        }
        else fadeRate = MathF.Abs(target - fade) / seconds;
    }

    public Vector3 position => follow.Alive() ? follow.position : Vector3.Zero;
}
