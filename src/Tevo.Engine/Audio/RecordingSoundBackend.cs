using Tevo.Engine.Loop;

namespace Tevo.Engine.Audio;

/// <summary>For tests: records every start, stop, pause and resume, and keeps the live state of every voice.</summary>
public sealed class RecordingSoundBackend : ISoundBackend
{
    int next;
    readonly Dictionary<int, SoundVoiceState> voices = new();
    readonly HashSet<int> paused = new();

    public bool audible => true;

    /// <summary>Every voice started, in order.</summary>
    public List<RecordedSound> plays { get; } = new();
    /// <summary>Ids of the voices stopped, in order.</summary>
    public List<string> stops { get; } = new();
    public List<string> pauses { get; } = new();
    public List<string> resumes { get; } = new();

    /// <summary>The voices sounding now (paused ones included), by handle, with their latest state.</summary>
    public IReadOnlyDictionary<int, SoundVoiceState> live => voices;

    public bool IsPaused(int handle) => paused.Contains(handle);

    public int Count(string id)
    {
        int n = 0;
        foreach (var p in plays) if (p.id == id) n++;
        return n;
    }

    public RecordedSound? Last(string id)
    {
        for (int i = plays.Count - 1; i >= 0; i--) if (plays[i].id == id) return plays[i];
        return null;
    }

    /// <summary>The live state of the first sounding voice of an id, if any.</summary>
    public SoundVoiceState? Live(string id)
    {
        foreach (var v in voices.Values) if (v.id == id) return v;
        return null;
    }

    public void Clear()
    {
        plays.Clear();
        stops.Clear();
        pauses.Clear();
        resumes.Clear();
    }

    public int Start(SoundClip clip, in SoundVoiceState state)
    {
        int handle = ++next;
        voices[handle] = state;
        plays.Add(new RecordedSound(state.id, state.volume, state.gain, state.pitch, state.position, state.category, state.loop, state.music, Time.realtimeSinceStartup));
        return handle;
    }

    public void Update(int handle, in SoundVoiceState state)
    {
        if (voices.ContainsKey(handle)) voices[handle] = state;
    }

    public void Pause(int handle)
    {
        if (voices.TryGetValue(handle, out var v) && paused.Add(handle)) pauses.Add(v.id);
    }

    public void Resume(int handle)
    {
        if (voices.TryGetValue(handle, out var v) && paused.Remove(handle)) resumes.Add(v.id);
    }

    public void Stop(int handle)
    {
        if (voices.Remove(handle, out var v))
        {
            paused.Remove(handle);
            stops.Add(v.id);
        }
    }

    public void Release(SoundClip clip) { }
    public void Shutdown() => voices.Clear();
}
