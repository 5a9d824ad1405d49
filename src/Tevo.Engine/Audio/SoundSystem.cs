using System.Diagnostics.CodeAnalysis;
using Microsoft.Xna.Framework;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Audio;

/// <summary>Plays the clips of the <see cref="SoundBank"/> by id: effects on pooled sound objects, one music channel,
/// categories with volume and pause, and a listener for stereo panning. It keeps every piece of bookkeeping itself
/// (delays, fades, ends of clips), so the same calls behave the same with a device, silent, or recording.</summary>
public static class SoundSystem
{
    public const string SfxCategory = "SFX";
    public const string MusicCategory = "MUSIC";

    /// <summary>Name of the pooled sound objects; their inactive holder is "POOL:" followed by it.</summary>
    public const string SoundObjectName = "Sound Object";

    static ISoundBackend device = new SilentSoundBackend();
    static readonly Dictionary<string, SoundCategory> categories = new(StringComparer.Ordinal);
    static readonly List<Voice> voices = new(64);
    static readonly List<SoundObject> pool = new(64);
    static readonly Stack<SoundObject> free = new(64);
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    static readonly List<SoundObject> returning = new();
    static readonly List<AudioListener> listeners = new();
    static readonly List<LowPassFilter> filters = new();
    static GameObject? holder;
    static SoundObject? music;
    static bool musicPaused;
    static GameLoop? installedOn;
    static readonly Action step = Step;
    static double clock;

    /// <summary>Where voices are heard. Set by the host at start-up (the desktop device, or silent), by tests to a recorder.</summary>
    public static ISoundBackend backend => device;

    /// <summary>Raised when the pool makes the holder of its inactive sound objects, before it is switched off,
    /// so the game can keep it under a persistent object.</summary>
    public static event Action<Transform>? poolHolderCreated;

    /// <summary>Multiplies every voice.</summary>
    public static float masterVolume { get; set; } = 1f;

    /// <summary>Voices sounding at once; past it the oldest one-shot effect gives way.</summary>
    public static int maxVoices { get; set; } = 48;

    /// <summary>Seconds a piece of music fades out when another one starts.</summary>
    public static float musicCrossFade { get; set; } = 1f;

    /// <summary>Distance along x from the listener at which a sound is panned fully to one side.</summary>
    public static float panWidth { get; set; } = 15f;

    /// <summary>Largest pan: effects never leave one ear silent.</summary>
    public static float maxPan { get; set; } = 0.7f;

    /// <summary>Used when no <see cref="AudioListener"/> is enabled.</summary>
    public static Vector3 listenerPosition { get; set; }

    /// <summary>The holder of inactive pooled sound objects, once it exists.</summary>
    public static Transform? poolHolder => holder.Alive() ? holder.transform : null;

    public static void SetBackend(ISoundBackend newBackend)
    {
        ArgumentNullException.ThrowIfNull(newBackend);
        if (ReferenceEquals(device, newBackend)) return;
        foreach (var v in voices)
            if (v.handle != 0)
            {
                device.Stop(v.handle);
                v.handle = 0;
                v.hasSent = false;
            }
        device = newBackend;
        // Voices that were sounding go on with the new backend from where they are.
        foreach (var v in voices)
            if (v.phase == Voice.Phase.Playing && v.clip is not null) StartOnDevice(v);
    }

    /// <summary>Runs the sound step after each frame's late update; installing twice on one loop does nothing.</summary>
    public static void Install(GameLoop loop)
    {
        if (ReferenceEquals(installedOn, loop)) return;
        installedOn = loop;
        loop.AddHook(FramePhase.AfterFrame, step);
    }

    /// <summary>Stops everything and forgets categories, pool, listeners and warnings; the backend becomes silent
    /// until the host sets one. The clips stay.</summary>
    public static void Reset()
    {
        foreach (var v in voices)
        {
            if (v.handle != 0) device.Stop(v.handle);
            v.handle = 0;
            v.phase = Voice.Phase.Idle;
            v.listed = false;
        }
        voices.Clear();
        device = new SilentSoundBackend();
        pool.Clear();
        free.Clear();
        returning.Clear();
        categories.Clear();
        warned.Clear();
        listeners.Clear();
        filters.Clear();
        holder = null;
        music = null;
        musicPaused = false;
        installedOn = null;
        poolHolderCreated = null;
        masterVolume = 1f;
        maxVoices = 48;
        musicCrossFade = 1f;
        panWidth = 15f;
        maxPan = 0.7f;
        listenerPosition = Vector3.Zero;
        clock = 0;
    }

    /// <summary>Pitch factor (2 = an octave up) to the device's octaves, clamped to what it can play (-1..1).</summary>
    public static float PitchToOctaves(float factor)
    {
        if (float.IsNaN(factor)) return 0f;
        if (factor <= 0f) return -1f;
        return Math.Clamp(MathF.Log2(factor), -1f, 1f);
    }

    // ---- Effects ----

    /// <summary>Plays a clip under <paramref name="parent"/> (following it), or at the root when none is given.
    /// Returns the sound object (whose volume and pitch may be set), or none for an unknown id.</summary>
    public static SoundObject? Play(string id, Transform? parent = null, float volume = 1f, float delay = 0f, float startTime = 0f) =>
        PlayInternal(id, parent, null, volume, delay, startTime, false);

    /// <summary>Plays a clip at a world position, the object placed under <paramref name="parent"/> when given.</summary>
    public static SoundObject? PlayAt(string id, Vector3 worldPosition, Transform? parent = null, float volume = 1f, float delay = 0f, float startTime = 0f) =>
        PlayInternal(id, parent, worldPosition, volume, delay, startTime, false);

    /// <summary>Stops every instance of an id (music included), fading out over <paramref name="fadeOut"/> seconds.</summary>
    public static void Stop(string id, float fadeOut = 0f)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.active && v.id == id) StopVoice(v, fadeOut);
        }
    }

    /// <summary>Stops every voice: effects, sources and music.</summary>
    public static void StopAll(float fadeOut = 0f)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].active) StopVoice(voices[i], fadeOut);
    }

    /// <summary>True while an instance of the id waits for its delay or sounds (paused ones count), and is not fading out to stop.</summary>
    public static bool IsPlaying(string id)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].active && voices[i].id == id) return true;
        return false;
    }

    /// <summary>Every pooled sound object, playing or not, in the order they were made.</summary>
    public static void GetPooledSoundObjects(List<SoundObject> results)
    {
        results.Clear();
        foreach (var o in pool)
            if (o.Alive()) results.Add(o);
    }

    // ---- Music ----

    /// <summary>Plays a piece on the music channel; a piece already playing fades out over <see cref="musicCrossFade"/>.
    /// A piece still being made starts as soon as it is ready.</summary>
    public static SoundObject? PlayMusic(string id, Transform? parent = null, float volume = 1f, float delay = 0f, float startTime = 0f)
    {
        var previous = music;
        var o = PlayInternal(id, parent, null, volume, delay, startTime, true);
        if (o is null) return null;
        if (previous.Alive() && previous.voice.active) StopVoice(previous.voice, musicCrossFade);
        music = o;
        musicPaused = false;
        return o;
    }

    /// <summary>Fades the music out and holds it; it counts as paused at once.</summary>
    public static void PauseMusic(float fadeOut = 0f)
    {
        if (!MusicAlive(out var v)) return;
        musicPaused = true;
        v.FadeTo(0f, fadeOut, Voice.FadeEnd.Pause);
        if (fadeOut <= 0f || float.IsNaN(fadeOut))
        {
            v.fadeEnd = Voice.FadeEnd.None;
            v.paused = true;
        }
    }

    /// <summary>Lets paused music go on, fading in from where its fade stood.</summary>
    public static void UnpauseMusic(float fadeIn = 0f)
    {
        if (!MusicAlive(out var v)) return;
        musicPaused = false;
        v.paused = false;
        v.FadeTo(1f, fadeIn, Voice.FadeEnd.None);
    }

    public static void StopMusic(float fadeOut = 0f)
    {
        if (MusicAlive(out var v)) StopVoice(v, fadeOut);
        music = null;
        musicPaused = false;
    }

    public static bool IsMusicPaused() => musicPaused && MusicAlive(out _);

    public static bool IsMusicPlaying() => MusicAlive(out _);

    /// <summary>The id on the music channel, or none.</summary>
    public static string? currentMusicId => MusicAlive(out var v) ? v.id : null;

    public static SoundObject? currentMusic => MusicAlive(out _) ? music : null;

    static bool MusicAlive([NotNullWhen(true)] out Voice? v)
    {
        v = music.Alive() && music.voice.active && music.voice.music ? music.voice : null;
        return v is not null;
    }

    // ---- Categories ----

    public static void SetCategoryVolume(string category, float volume) =>
        Category(category).volume = float.IsNaN(volume) ? 0f : Math.Max(0f, volume);

    public static float GetCategoryVolume(string category) => Category(category).volume;

    /// <summary>Fades a category out and holds its voices; it counts as paused at once. New voices of it wait too.</summary>
    public static void PauseCategory(string category, float fadeOut = 0f)
    {
        var c = Category(category);
        if (c.paused) return;
        c.fadeTarget = 0f;
        if (fadeOut <= 0f || float.IsNaN(fadeOut))
        {
            c.fade = 0f;
            c.pausing = false;
            c.paused = true;
        }
        else
        {
            c.fadeRate = c.fade / fadeOut;
            c.pausing = true;
        }
    }

    /// <summary>Lets a category sound again, fading in over <paramref name="fadeIn"/> seconds.</summary>
    public static void UnpauseCategory(string category, float fadeIn = 0f)
    {
        var c = Category(category);
        c.paused = false;
        c.pausing = false;
        c.fadeTarget = 1f;
        if (fadeIn <= 0f || float.IsNaN(fadeIn))
        {
            c.fade = 1f;
            c.fadeRate = 0f;
        }
        else c.fadeRate = (1f - c.fade) / fadeIn;
    }

    public static bool IsCategoryPaused(string category) => Category(category).isPaused;

    static SoundCategory Category(string name)
    {
        name ??= SfxCategory;
        if (!categories.TryGetValue(name, out var c))
        {
            c = new SoundCategory(name);
            categories[name] = c;
        }
        return c;
    }

    // ---- Playing ----

    static SoundObject? PlayInternal(string id, Transform? parent, Vector3? worldPosition, float volume, float delay, float startTime, bool asMusic)
    {
        if (!Resolve(id, out var clip, out bool pending)) return null;
        var o = Acquire(asMusic);
        if (o is null) return null;
        var go = o.gameObject;
        var t = go.transform;
        t.SetParent(parent.Alive() ? parent : null, false);
        t.ResetLocal();
        if (worldPosition is { } p) t.position = p;
        go.name = SoundObjectName;
        go.SetActive(true);

        string category = asMusic ? MusicCategory : clip?.category ?? SoundBank.CategoryOf(id) ?? SfxCategory;
        bool loop = clip?.loop ?? SoundBank.LoopsOf(id);
        o.voice.Begin(id, pending ? null : clip, Category(category), asMusic, loop, Sanitise(volume), delay, startTime, clock);
        o.voice.follow = t;
        List(o.voice);
        return o;
    }

    /// <summary>An id the table knows (its clip possibly still being made); an unknown id warns once.</summary>
    static bool Resolve(string id, out SoundClip? clip, out bool pending)
    {
        pending = false;
        if (string.IsNullOrEmpty(id))
        {
            clip = null;
            return false;
        }
        if (SoundBank.TryGetClip(id, out clip)) return true;
        if (SoundBank.IsPending(id))
        {
            pending = true;
            return true;
        }
        if (warned.Add(id)) Log.Warning($"[Audio] Unknown sound id \"{id}\": nothing plays");
        return false;
    }

    static float Sanitise(float volume) => float.IsNaN(volume) ? 0f : Math.Max(0f, volume);

    static SoundObject? Acquire(bool forMusic)
    {
        if (CountActive() >= maxVoices && !forMusic && !StealOne()) return null;
        while (free.Count > 0)
        {
            var o = free.Pop();
            o.voice.pooledFree = false;
            if (o.Alive() && !o.voice.listed && o.voice.phase == Voice.Phase.Idle) return o;
        }
        var go = new GameObject(SoundObjectName);
        var so = go.AddComponent<SoundObject>();
        so.voice.pooled = so;
        pool.Add(so);
        go.transform.SetParent(Holder(), false);
        return so;
    }

    static int CountActive()
    {
        int n = 0;
        foreach (var v in voices) if (v.phase != Voice.Phase.Idle) n++;
        return n;
    }

    /// <summary>Ends the oldest one-shot effect to make room; false when every voice is music or a loop.</summary>
    static bool StealOne()
    {
        Voice? oldest = null;
        foreach (var v in voices)
            if (v.phase != Voice.Phase.Idle && !v.music && !v.loop && v.pooled is not null && (oldest is null || v.startedAt < oldest.startedAt)) oldest = v;
        if (oldest is null) return false;
        StopVoice(oldest, 0f);
        return true;
    }

    static Transform Holder()
    {
        if (!holder.Alive())
        {
            holder = new GameObject("POOL:" + SoundObjectName);
            EngineObject.DontDestroyOnLoad(holder);
            try { poolHolderCreated?.Invoke(holder.transform); }
            catch (Exception e) { Log.Error($"[Audio] Exception in the pool holder handler: {e}"); }
            holder.SetActive(false);
        }
        return holder.transform;
    }

    static void List(Voice v)
    {
        if (v.listed) return;
        v.listed = true;
        voices.Add(v);
    }

    internal static void StopVoice(Voice v, float fadeOut)
    {
        if (v.phase == Voice.Phase.Idle) return;
        if (fadeOut > 0f && v.phase == Voice.Phase.Playing && !v.paused)
        {
            v.FadeTo(0f, fadeOut, Voice.FadeEnd.Stop);
            return;
        }
        Finish(v);
    }

    internal static void PauseVoice(Voice v, bool pause)
    {
        if (v.phase == Voice.Phase.Idle) return;
        v.paused = pause;
        if (!pause && v.fadeEnd == Voice.FadeEnd.Pause)
        {
            v.fadeEnd = Voice.FadeEnd.None;
            v.fadeTarget = 1f;
            v.fade = 1f;
        }
    }

    /// <summary>Starts an authored source's voice (restarting it when it sounds).</summary>
    internal static void PlaySource(AudioSource source)
    {
        var v = source.voice;
        if (v.phase != Voice.Phase.Idle) Finish(v);
        string id = source.clipId;
        if (!Resolve(id, out var clip, out bool pending)) return;
        string category = !string.IsNullOrEmpty(source.category) ? source.category : clip?.category ?? SoundBank.CategoryOf(id) ?? SfxCategory;
        bool loop = source.loop || (clip?.loop ?? SoundBank.LoopsOf(id));
        v.source = source;
        v.Begin(id, pending ? null : clip, Category(category), false, loop, Sanitise(source.volume), 0f, 0f, clock);
        v.pitch = source.pitch;
        v.follow = source.transform;
        List(v);
    }

    static void Finish(Voice v)
    {
        if (v.handle != 0)
        {
            device.Stop(v.handle);
            v.handle = 0;
        }
        v.phase = Voice.Phase.Idle;
        v.fadeEnd = Voice.FadeEnd.None;
        v.hasSent = false;
        if (v.pooled is { } o && ReferenceEquals(music, o)) music = null;
        if (v.pooled is { } so && so.Alive())
        {
            var go = so.gameObject;
            if (holder.Alive() && !holder.destroyQueued)
            {
                go.SetActive(false);
                go.transform.SetParent(holder.transform, false);
                if (!v.pooledFree)
                {
                    v.pooledFree = true;
                    free.Push(so);
                }
            }
            else
            {
                // The holder is gone with its scene: this object goes too, and the pool makes new ones.
                pool.Remove(so);
                EngineObject.Destroy(go);
            }
        }
    }

    internal static void OnSoundObjectDestroyed(SoundObject o)
    {
        var v = o.voice;
        if (v.handle != 0)
        {
            device.Stop(v.handle);
            v.handle = 0;
        }
        v.phase = Voice.Phase.Idle;
        if (ReferenceEquals(music, o)) music = null;
        pool.Remove(o);
    }

    /// <summary>Switched off with its parent: the sound stops, and the object goes back to the pool at the next step
    /// (not now: it may be in the middle of its parent's destruction).</summary>
    internal static void OnSoundObjectDisabled(SoundObject o)
    {
        var v = o.voice;
        if (v.phase == Voice.Phase.Idle) return;
        if (v.handle != 0)
        {
            device.Stop(v.handle);
            v.handle = 0;
        }
        v.phase = Voice.Phase.Idle;
        v.fadeEnd = Voice.FadeEnd.None;
        if (ReferenceEquals(music, o)) music = null;
        returning.Add(o);
    }

    internal static void OnSourceGone(AudioSource s)
    {
        if (s.voice.phase != Voice.Phase.Idle) Finish(s.voice);
    }

    internal static void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal static void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal static void AddFilter(LowPassFilter f)
    {
        if (!filters.Contains(f)) filters.Add(f);
    }

    internal static void RemoveFilter(LowPassFilter f) => filters.Remove(f);

    /// <summary>A clip made on a worker thread has arrived: voices waiting for it may start.</summary>
    internal static void OnClipReady(SoundClip clip)
    {
        foreach (var v in voices)
            if (v.phase == Voice.Phase.Waiting && v.clip is null && v.id == clip.id)
            {
                v.clip = clip;
                v.loop |= clip.loop;
            }
    }

    // ---- The step ----

    public static void Step() => Step(Time.unscaledDeltaTime);

    /// <summary>Advances delays, fades and play positions by real time and brings the backend in line.</summary>
    internal static void Step(float dt)
    {
        if (!(dt >= 0f)) dt = 0f;
        clock += dt;
        var listener = ListenerPosition();
        float lowPass = LowPass();
        foreach (var c in categories.Values) c.Step(dt);
        if (returning.Count > 0)
        {
            foreach (var o in returning)
                if (o.Alive() && o.voice.phase == Voice.Phase.Idle && !o.gameObject.destroyQueued) Finish(o.voice);
            returning.Clear();
        }
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.phase == Voice.Phase.Idle || !Advance(v, dt, listener, lowPass))
            {
                if (v.phase != Voice.Phase.Idle) Finish(v);
                v.listed = false;
                int last = voices.Count - 1;
                voices[i] = voices[last];
                voices.RemoveAt(last);
            }
        }
    }

    /// <summary>One voice's frame; false when it has ended.</summary>
    static bool Advance(Voice v, float dt, Vector3 listener, float lowPass)
    {
        if (v.pooled is { } o && !o.Alive()) return false;
        if (v.source is { } s)
        {
            if (!s.Alive()) return false;
            v.volume = Sanitise(s.volume);
            v.pitch = s.pitch;
        }
        bool held = v.paused || v.category.paused;

        if (!held && v.fade != v.fadeTarget)
        {
            float stepSize = v.fadeRate * dt;
            v.fade = v.fade < v.fadeTarget ? Math.Min(v.fadeTarget, v.fade + stepSize) : Math.Max(v.fadeTarget, v.fade - stepSize);
        }
        if (v.fade == v.fadeTarget && v.fadeEnd != Voice.FadeEnd.None)
        {
            if (v.fadeEnd == Voice.FadeEnd.Stop) return false;
            v.fadeEnd = Voice.FadeEnd.None;
            v.paused = true;
            held = true;
        }

        if (v.phase == Voice.Phase.Waiting)
        {
            if (v.clip is null && SoundBank.TryGetClip(v.id, out var arrived))
            {
                v.clip = arrived;
                v.loop |= arrived.loop;
            }
            if (!held) v.delay -= dt;
            if (v.delay > 0f || v.clip is null || held) return true;
            v.phase = Voice.Phase.Playing;
            v.playhead = Math.Min(v.startTime, Math.Max(0f, v.clip.length - 0.001f));
            StartOnDevice(v, listener, lowPass);
            return true;
        }

        // Playing.
        var clip = v.clip!;
        if (!held)
        {
            v.playhead += dt * Math.Clamp(v.pitch, 0.5f, 2f);
            if (v.playhead >= clip.length)
            {
                if (!v.loop) return false;
                v.playhead %= clip.length;
            }
        }
        if (v.handle != 0)
        {
            if (held != v.devicePaused)
            {
                if (held) device.Pause(v.handle);
                else device.Resume(v.handle);
                v.devicePaused = held;
            }
            var state = StateOf(v, listener, lowPass);
            if (!v.hasSent || !state.Equals(v.sent))
            {
                device.Update(v.handle, state);
                v.sent = state;
                v.hasSent = true;
            }
        }
        return true;
    }

    static void StartOnDevice(Voice v) => StartOnDevice(v, ListenerPosition(), LowPass());

    static void StartOnDevice(Voice v, Vector3 listener, float lowPass)
    {
        var state = StateOf(v, listener, lowPass);
        try { v.handle = device.Start(v.clip!, state); }
        catch (Exception e)
        {
            v.handle = 0;
            if (warned.Add("\u0001" + v.id)) Log.Error($"[Audio] Cannot play \"{v.id}\": {e.Message}");
        }
        v.sent = state;
        v.hasSent = true;
        v.devicePaused = false;
    }

    static SoundVoiceState StateOf(Voice v, Vector3 listener, float lowPass)
    {
        var clip = v.clip!;
        float gain = clip.defaultVolume * v.volume * v.fade * v.category.volume * v.category.fade * masterVolume;
        var position = v.position;
        float pan = 0f;
        if (clip.channels == 1 && panWidth > 0f)
            pan = Math.Clamp((position.X - listener.X) / panWidth, -1f, 1f) * Math.Clamp(maxPan, 0f, 1f);
        return new SoundVoiceState(v.id, v.category.name, v.volume, gain, v.pitch, pan, position, v.loop, v.music, v.playhead, lowPass);
    }

    static Vector3 ListenerPosition()
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            var l = listeners[i];
            if (l.Alive() && l.isActiveAndEnabled) return l.transform.position;
        }
        return listenerPosition;
    }

    /// <summary>The lowest cut-off of the enabled low-pass filters; 0 when none muffles the sound.</summary>
    static float LowPass()
    {
        float cutoff = 0f;
        foreach (var f in filters)
            if (f.Alive() && f.isActiveAndEnabled && f.cutoffFrequency > 0f)
                cutoff = cutoff == 0f ? f.cutoffFrequency : Math.Min(cutoff, f.cutoffFrequency);
        return cutoff;
    }
}
