using Tevo.Engine.Tweening;

namespace Tevo.Core;

/// <summary>The player's volume settings and the game's sound state.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    /// <summary>Stored music volume: twice the slider value, 0 to 2.</summary>
    public float _musicVolume = 1f;
    public float _soundVolume = 1f;
    /// <summary>Multiplies every requested sound and music volume.</summary>
    public float volumeModifier = 2f;
    /// <summary>Set while the game world is paused.</summary>
    public bool soundPaused;
    /// <summary>The gameplay music was started in this run.</summary>
    public bool musicStarted;
    /// <summary>Music dim factor: 1 normally, lower while paused.</summary>
    public float pauseVolumeDim = 1f;

    Action<float>? dimStep;

    public float musicVolume => _musicVolume * volumeModifier;
    public float soundVolume => _soundVolume * volumeModifier;

    public override void Awake()
    {
        dimStep = v => pauseVolumeDim = v;
    }

    public void PauseSound(bool state) => soundPaused = state;

    /// <summary>Glides the music dim to <paramref name="targetVolume"/> in real time; earlier glides are not cancelled.</summary>
    public void DimMusicVolume(float targetVolume, float fadeTime)
    {
        dimStep ??= v => pauseVolumeDim = v;
        Tween.Value(gameObject, pauseVolumeDim, targetVolume, fadeTime)
            .SetClock(TweenClock.Unscaled)
            .SetEase(EaseType.QuadInOut)
            .OnUpdate(dimStep);
    }
}
