using Microsoft.Xna.Framework;

namespace Tevo.Engine.Audio;

/// <summary>What a backend needs to sound one voice this frame. <see cref="gain"/> is the final level
/// (clip default x requested volume x fades x category x master); <see cref="volume"/> is what the caller asked for.</summary>
public readonly record struct SoundVoiceState(
    string id,
    string category,
    float volume,
    float gain,
    float pitch,
    float pan,
    Vector3 position,
    bool loop,
    bool music,
    float startTime,
    float lowPassHz)
{
    /// <summary>The pitch as the device takes it: octaves, clamped to -1..1.</summary>
    public float pitchOctaves => SoundSystem.PitchToOctaves(pitch);
}
