using Microsoft.Xna.Framework;

namespace Tevo.Engine.Audio;

/// <summary>One start of a voice as the recording backend saw it. <see cref="volume"/> is the volume the caller asked for,
/// <see cref="gain"/> the final level; <see cref="time"/> is real time since start-up.</summary>
public readonly record struct RecordedSound(
    string id,
    float volume,
    float gain,
    float pitch,
    Vector3 position,
    string category,
    bool loop,
    bool music,
    float time);
