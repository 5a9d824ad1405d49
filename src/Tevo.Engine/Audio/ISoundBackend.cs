namespace Tevo.Engine.Audio;

/// <summary>Where voices are heard. The sound system keeps all bookkeeping (delays, fades, ends of clips, pauses),
/// so a backend only starts, adjusts and stops what it is told; a silent one may do nothing at all.</summary>
public interface ISoundBackend
{
    /// <summary>False when nothing is heard (a silent backend, or no sound device).</summary>
    bool audible { get; }

    /// <summary>Starts a voice; returns its handle (above 0), or 0 when it could not start.</summary>
    int Start(SoundClip clip, in SoundVoiceState state);

    /// <summary>Applies level, pitch and pan; called when they change.</summary>
    void Update(int handle, in SoundVoiceState state);

    void Pause(int handle);
    void Resume(int handle);
    void Stop(int handle);

    /// <summary>Frees what the device holds for a clip that will not be played again.</summary>
    void Release(SoundClip clip);

    void Shutdown();
}
