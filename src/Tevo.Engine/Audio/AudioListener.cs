using Tevo.Engine.Scene;

namespace Tevo.Engine.Audio;

/// <summary>Where the player's ears are: sounds are panned by their x offset from it. The last one enabled wins.</summary>
public sealed class AudioListener : Component
{
    public override void OnEnable() => SoundSystem.AddListener(this);
    public override void OnDisable() => SoundSystem.RemoveListener(this);
    public override void OnDestroy() => SoundSystem.RemoveListener(this);
}
