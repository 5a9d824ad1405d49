namespace Tevo.Engine.Audio;

/// <summary>Hears nothing; the sound system's bookkeeping runs exactly as with a device.</summary>
public sealed class SilentSoundBackend : ISoundBackend
{
    int next;

    public bool audible => false;
    public int Start(SoundClip clip, in SoundVoiceState state) => ++next == int.MaxValue ? next = 1 : next;
    public void Update(int handle, in SoundVoiceState state) { }
    public void Pause(int handle) { }
    public void Resume(int handle) { }
    public void Stop(int handle) { }
    public void Release(SoundClip clip) { }
    public void Shutdown() { }
}
