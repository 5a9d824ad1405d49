using System.Collections;
using Tevo.Engine.Audio;
using Tevo.Engine.Services;
using Tevo.Engine.Tweening;
using Tevo.Rider;

namespace Tevo.Core;

/// <summary>All sound of the game goes through here: the player's two volume settings (stored as twice the slider
/// value, 0 to 2), a fixed volume modifier on every request, sounds and music by id, the gameplay music that starts at
/// a run's first landing, the music dim while paused, the pooled sound objects kept across scene reloads, and bells.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const string MusicVolumeKey = "Audio.musicVolume";
    public const string SoundVolumeKey = "Audio.soundVolume";
    public const string MusicOnKey = "Audio.musicOn";
    public const string SoundOnKey = "Audio.soundOn";
    public const string MusicCategory = SoundSystem.MusicCategory;
    public const string SfxCategory = SoundSystem.SfxCategory;

    /// <summary>Stored music volume: twice the slider value, 0 to 2.</summary>
    public float _musicVolume = 1f;
    public float _soundVolume = 1f;
    /// <summary>Multiplies every requested sound and music volume.</summary>
    public float volumeModifier = 2f;
    /// <summary>Set while the game world is paused.</summary>
    public bool soundPaused;
    /// <summary>The gameplay music was started in this run.</summary>
    public bool musicStarted;
    /// <summary>Default parent of every sound and of active pooled sound objects. Unless scene data gives one it is a
    /// child that follows the listener, so sounds without a place of their own are heard in the middle.</summary>
    public Transform? activeTrans;
    /// <summary>The manager's own object, which carries the dim tween.</summary>
    public GameObject? thisObj;
    /// <summary>Holder of inactive pooled sound objects, once the pool has made it.</summary>
    public Transform? inactiveTrans;
    /// <summary>The last slider values taken; they start from the stored settings, so the first event counts
    /// whenever it changes anything, also at 0.</summary>
    public float prevMusicValue;
    public float prevSoundValue;
    /// <summary>Music dim factor: 1 normally, 0.3 while paused.</summary>
    public float pauseVolumeDim = 1f;
    public bool bellRinging;

    // Sounds placed at a world position hang here: a fixed holder at the origin.
    Transform? worldTrans;
    bool ownsActiveTrans;
    AudioListener? listener;
    int nextListenerSearch;
    Action<float>? dimStep;
    Action<Transform>? poolHolderHandler;
    Action? landingHandler;

    public float musicVolume => _musicVolume * volumeModifier;
    public float soundVolume => _soundVolume * volumeModifier;

    public string currentGameplayMusic
    {
        get
        {
            var states = GameStateManager.Instance;
            return states.Alive() && states.zenModeActive ? "ZenMusic" : "GameMusic";
        }
    }

    public override void Awake()
    {
        base.Awake();
        dimStep = ApplyDim;
        if (!activeTrans.Alive())
        {
            activeTrans = new GameObject("Active").transform;
            activeTrans.SetParent(transform, false);
            ownsActiveTrans = true;
        }
        worldTrans = new GameObject("World").transform;
        worldTrans.SetParent(transform, false);

        _musicVolume = ReadVolume(MusicVolumeKey, MusicOnKey);
        SoundSystem.SetCategoryVolume(MusicCategory, _musicVolume * 0.5f * pauseVolumeDim);
        _soundVolume = ReadVolume(SoundVolumeKey, SoundOnKey);
        SoundSystem.SetCategoryVolume(SfxCategory, _soundVolume * 0.5f);
        prevMusicValue = _musicVolume * 0.5f;
        prevSoundValue = _soundVolume * 0.5f;

        poolHolderHandler = RegisterPoolParent;
        SoundSystem.poolHolderCreated += poolHolderHandler;
        if (SoundSystem.poolHolder is { } holder) RegisterPoolParent(holder);
    }

    /// <summary>The float setting, else the older integer one, else 1; kept within 0 to 2.</summary>
    float ReadVolume(string floatKey, string intKey)
    {
        var store = Preferences.store;
        float v;
        string from;
        if (store.HasKey(floatKey))
        {
            v = store.GetFloat(floatKey, float.NaN);
            from = floatKey;
        }
        else if (store.HasKey(intKey))
        {
            v = store.GetInt(intKey, int.MinValue);
            from = intKey;
            if (v == int.MinValue) v = float.NaN;
        }
        else return 1f;
        if (float.IsNaN(v))
        {
            Log.Warning($"[Audio] {from} is not a number; using 1", this);
            return 1f;
        }
        if (v < 0f || v > 2f)
        {
            float clamped = Math.Clamp(v, 0f, 2f);
            Log.Warning($"[Audio] {from} = {v} is outside 0 to 2; clamped to {clamped}", this);
            return clamped;
        }
        return v;
    }

    public override void OnEnable()
    {
        landingHandler ??= StartMusic;
        Player.landingEvent += landingHandler;
    }

    public override void OnDisable()
    {
        if (landingHandler != null) Player.landingEvent -= landingHandler;
    }

    public override void Start() => thisObj = gameObject;

    public override void OnDestroy()
    {
        if (poolHolderHandler != null) SoundSystem.poolHolderCreated -= poolHolderHandler;
    }

    public override void LateUpdate()
    {
        if (!ownsActiveTrans || !activeTrans.Alive()) return;
        // Without a listener in the scene, look again only now and then.
        if ((!listener.Alive() || !listener.isActiveAndEnabled) && Time.frameCount >= nextListenerSearch)
        {
            listener = FindFirstObjectByType<AudioListener>();
            nextListenerSearch = Time.frameCount + 30;
        }
        activeTrans.position = listener.Alive() ? listener.transform.position : SoundSystem.listenerPosition;
    }

    /// <summary>Plays a sound at <paramref name="volume"/> x the modifier under the parent (or the default parent),
    /// then sets its pitch. None when nothing plays. The sound setting is not tested: its category silences it.</summary>
    public SoundObject? PlaySound(string audioID, float volume = 1f, Transform? parentTrans = null, float delay = 0f, float pitch = 1f)
    {
        float v = volumeModifier * volume;
        if (!(v > 0f)) return null;
        var parent = parentTrans.Alive() ? parentTrans : activeTrans;
        var sound = SoundSystem.Play(audioID, parent, v, delay, 0f);
        if (sound != null) sound.pitch = pitch;
        return sound;
    }

    /// <summary>Plays a sound at a world position at the modifier's volume; none while the sound setting is 0.</summary>
    public SoundObject? PlaySound(string audioID, Vector3 worldPosition)
    {
        if (!(soundVolume > 0f)) return null;
        return SoundSystem.PlayAt(audioID, worldPosition, worldTrans, volumeModifier, 0f, 0f);
    }

    public void StopSound(string audioID) => SoundSystem.Stop(audioID);

    /// <summary>Plays a piece of music at <paramref name="volume"/> x the modifier, only while music is audible.</summary>
    public void PlayMusic(string name, float volume = 1f, float delay = 0f)
    {
        if (!(musicVolume > 0f)) return;
        SoundSystem.PlayMusic(name, activeTrans, volumeModifier * volume, delay, 0f);
    }

    /// <summary>Starts the gameplay music once per run, at its first landing: resumes it when a game over paused it.</summary>
    public void StartMusic()
    {
        if (GameStateManager.currentGameState != GameState.Gameplay || musicStarted) return;
        if (TutorialState.Active) return;
        musicStarted = true;
        if (!(musicVolume > 0f)) return;
        if (SoundSystem.IsMusicPaused()) SoundSystem.UnpauseMusic(0.2f);
        else SoundSystem.PlayMusic(currentGameplayMusic, activeTrans, volumeModifier, 0f, 0f);
    }

    public void PauseGameplayMusic(bool pause)
    {
        if (pause)
        {
            if (!SoundSystem.IsMusicPaused()) SoundSystem.PauseMusic(0.2f);
            return;
        }
        if (!(musicVolume > 0f)) return;
        if (SoundSystem.IsMusicPaused())
        {
            Log.Info("[Audio] Pause Gameplay Music : " + pause, this);
            SoundSystem.UnpauseMusic(0.2f);
        }
        else if (!SoundSystem.IsPlaying(currentGameplayMusic))
        {
            Log.Info("[Audio] start music", this);
            SoundSystem.PlayMusic(currentGameplayMusic, activeTrans, volumeModifier, 0f, 0f);
        }
    }

    public void PauseSound(bool state) => soundPaused = state;

    /// <summary>The music slider, 0 to 1 (clamped). A repeat of the last value, or not a number, changes nothing.</summary>
    public void UserMusicVolume(float value)
    {
        if (float.IsNaN(value)) return;
        value = Math.Clamp(value, 0f, 1f);
        if (value == prevMusicValue) return;
        prevMusicValue = value;
        SoundSystem.SetCategoryVolume(MusicCategory, pauseVolumeDim * value);
        _musicVolume = 2f * value;
        Preferences.store.SetFloat(MusicVolumeKey, _musicVolume);
        if (_musicVolume <= 0f) PauseGameplayMusic(true);
        else if (musicStarted) PauseGameplayMusic(false);
        // The tap sounds as loud as the new setting.
        SoundSystem.Play("UI Tap", activeTrans, 2f * value, 0f, 0f);
    }

    /// <summary>The sound slider, 0 to 1 (clamped). A repeat of the last value, or not a number, changes nothing.</summary>
    public void UserSoundVolume(float value)
    {
        if (float.IsNaN(value)) return;
        value = Math.Clamp(value, 0f, 1f);
        if (value == prevSoundValue) return;
        prevSoundValue = value;
        SoundSystem.SetCategoryVolume(SfxCategory, value);
        _soundVolume = 2f * value;
        Preferences.store.SetFloat(SoundVolumeKey, _soundVolume);
        PlaySound("UI Tap", 1f, null, 0f, 1f);
    }

    /// <summary>Glides the music dim to <paramref name="targetVolume"/> over real seconds; earlier glides are not cancelled.</summary>
    public void DimMusicVolume(float targetVolume, float fadeTime)
    {
        dimStep ??= ApplyDim;
        var owner = thisObj.Alive() ? thisObj : gameObject;
        Tween.Value(owner, pauseVolumeDim, targetVolume, fadeTime)
            .SetClock(TweenClock.Unscaled)
            .SetEase(EaseType.QuadInOut)
            .OnUpdate(dimStep);
    }

    void ApplyDim(float value)
    {
        pauseVolumeDim = value;
        SoundSystem.SetCategoryVolume(MusicCategory, _musicVolume * 0.5f * value);
    }

    /// <summary>Before a reload of the main scene: sounds playing under the scene's objects move under the manager and
    /// survive it; idle ones go back to the holder.</summary>
    public void RepoolAudioObjects()
    {
        var pooled = new List<SoundObject>();
        SoundSystem.GetPooledSoundObjects(pooled);
        foreach (var sound in pooled)
        {
            var target = sound.gameObject.activeSelf && sound.enabled ? activeTrans : inactiveTrans;
            if (target.Alive()) sound.transform.SetParent(target);
        }
    }

    /// <summary>The pool's holder of inactive sound objects lives under this persistent manager, named "Inactive".</summary>
    public void RegisterPoolParent(Transform transformToRegister)
    {
        if (!transformToRegister.Alive()) return;
        inactiveTrans = transformToRegister;
        transformToRegister.SetParent(transform, false);
        transformToRegister.gameObject.name = "Inactive";
    }

    /// <summary>Rings <paramref name="count"/> strokes <paramref name="delay"/> real seconds apart, the wait after the
    /// last included; a request while a bell rings is dropped.</summary>
    public IEnumerator RingBell(int count, string sound, float volume, float delay)
    {
        if (bellRinging) yield break;
        bellRinging = true;
        for (int i = 0; i < count; i++)
        {
            PlaySound(sound, volume, null, 0f, 1f);
            yield return new WaitForSecondsRealtime(delay);
        }
        bellRinging = false;
    }
}
