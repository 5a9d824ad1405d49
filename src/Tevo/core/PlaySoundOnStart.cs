using Tevo.Engine.Audio;

namespace Tevo.Core;

/// <summary>Plays one sound under its object when the object starts, at the clip's own volume: no modifier applies.</summary>
public sealed class PlaySoundOnStart : Component
{
    public string audioID = "";

    public override void Start()
    {
        if (!string.IsNullOrEmpty(audioID)) SoundSystem.Play(audioID, transform);
    }
}
