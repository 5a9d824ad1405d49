/*
 * Turns the sound system's numbered voices into MonoGame sound instances. Start gives out a
 * handle, and Update, Pause, Resume and Stop look it up again; an unknown handle is ignored. Each
 * clip's samples are uploaded once, and stopped instances go back to that upload's free stack for
 * the next Start. The exception is a voice that begins part-way into its clip, which owns its
 * effect. When the device fails, GoSilent drops the voices and later starts only count handles.
 * Release frees one clip, Shutdown everything.
 */
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Audio;
using Tevo.Engine.Audio;
using Tevo.Engine.Loop;

namespace Tevo.Desktop.Audio;

/// <summary>Plays voices through the sound device with MonoGame's sound effects. Clips are uploaded on first use,
/// instances are reused per clip. Without a device (no audio hardware, as under Xvfb and in CI, or any failure to
/// open it) it says so once and hands out handles that sound nowhere; the sound system's bookkeeping is the same.</summary>
public sealed class DesktopSoundBackend : ISoundBackend
{
    public const string NoDeviceMessage = "[Audio] No sound device: continuing silent";

    sealed class Playing
    {
        public required SoundEffectInstance instance;
        /// <summary>
        /// Lets Stop find the upload that the instance belongs to, and Release find the voices
        /// still playing the clip.
        /// </summary>
        public required SoundClip clip;
        /// <summary>A clip started part-way in gets an effect of its own, dropped with the voice.</summary>
        public SoundEffect? ownEffect;
    }

    sealed class Uploaded
    {
        public required SoundEffect effect;
        /// <summary>
        /// Stopped instances waiting for reuse: Stop pushes them and Instance pops them. They
        /// belong to this effect and are disposed before it.
        /// </summary>
        public readonly Stack<SoundEffectInstance> free = new();
    }

    readonly Dictionary<int, Playing> playing = new();
    /// <summary>
    /// The uploads again as a plain list, which Shutdown walks to dispose them. Entries leave
    /// through Release or Shutdown.
    /// </summary>
    readonly List<Uploaded> uploads = new();
    // The device's buffer of each clip, kept beside the clip rather than in it; gone with the clip.
    readonly ConditionalWeakTable<SoundClip, Uploaded> uploadsByClip = new();
    bool silent;
    /// <summary>
    /// The last handle given out. Handles start at 1, which leaves 0 free to mean that no voice was
    /// started.
    /// </summary>
    int next;

    DesktopSoundBackend() { }

    /// <summary>Opens the device; when there is none the backend goes on silent (logged once).</summary>
    public static DesktopSoundBackend Create()
    {
        var b = new DesktopSoundBackend();
        try
        {
            // A tiny clip forces the device open here rather than at the first sound.
            using var probe = new SoundEffect(new byte[64], 44100, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            instance.Volume = 0f;
        }
        catch (Exception e)
        {
            // Whatever goes wrong while opening the device ends in silence, not in a failed start
            // of the game.
            b.GoSilent(e);
        }
        return b;
    }

    public bool audible => !silent;

    /// <summary>
    /// Goes one way: nothing sets silent back to false. The early return keeps the warning to a
    /// single line and the voices from being disposed twice.
    /// </summary>
    void GoSilent(Exception? cause)
    {
        if (silent) return;
        silent = true;
        Log.Warning(cause is null || cause is NoAudioHardwareException ? NoDeviceMessage : $"{NoDeviceMessage} ({cause.GetType().Name}: {cause.Message})");
        foreach (var p in playing.Values) Dispose(p);
        playing.Clear();
    }

    /// <summary>
    /// Returns a handle above 0 for a voice, or 0 when this one sound was refused. A silent backend
    /// still gives out real handles, so the caller's bookkeeping runs on as usual.
    /// </summary>
    public int Start(SoundClip clip, in SoundVoiceState state)
    {
        // On reaching int.MaxValue the counter goes back to 1, so neither 0 nor a negative number
        // is handed out.
        int handle = ++next == int.MaxValue ? next = 1 : next;
        if (silent) return handle;
        if (!clip.hasSamples) return 0;
        try
        {
            var p = Instance(clip, state.startTime);
            p.instance.IsLooped = state.loop;
            Apply(p.instance, state);
            p.instance.Play();
            // Stored only after Play has returned, so a refused start leaves no entry under its
            // handle.
            playing[handle] = p;
            return handle;
        }
        catch (InstancePlayLimitException)
        {
            // Too many instances at once is a passing state: only this sound is dropped and the
            // device stays in use.
            return 0;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or TypeInitializationException or DllNotFoundException)
        {
            // These errors mean that the device or its library cannot be used, so the whole
            // backend goes silent, yet the caller still gets its handle.
            GoSilent(e);
            return handle;
        }
    }

    Playing Instance(SoundClip clip, float startTime)
    {
        int channels = clip.channels;
        int startFrame = (int)(startTime * clip.sampleRate);
        // A start at zero, before it, or at or past the end falls through to the shared upload and
        // plays from the beginning.
        if (startFrame > 0 && startFrame < clip.frameCount)
        {
            var bytes = Bytes(clip);
            // Two bytes a sample for each channel: 0.5 s of stereo at 44,100 Hz is frame 22,050,
            // or byte 88,200. Counting in whole frames keeps the left and right samples in step.
            int offset = startFrame * channels * 2;
            var own = new SoundEffect(bytes, offset, bytes.Length - offset, clip.sampleRate, Channels(clip), 0, 0);
            return new Playing { instance = own.CreateInstance(), clip = clip, ownEffect = own };
        }
        var up = Upload(clip);
        // A reused instance still has its last voice's settings, so Start sets looping, volume,
        // pitch and pan before it plays.
        var instance = up.free.Count > 0 ? up.free.Pop() : up.effect.CreateInstance();
        return new Playing { instance = instance, clip = clip };
    }

    Uploaded Upload(SoundClip clip)
    {
        // An entry whose effect has been disposed counts as missing and is replaced by a new
        // upload.
        if (uploadsByClip.TryGetValue(clip, out var u) && !u.effect.IsDisposed) return u;
        var effect = new SoundEffect(Bytes(clip), clip.sampleRate, Channels(clip)) { Name = clip.id };
        u = new Uploaded { effect = effect };
        uploadsByClip.AddOrUpdate(clip, u);
        uploads.Add(u);
        return u;
    }

    static AudioChannels Channels(SoundClip clip) => clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;

    /// <summary>
    /// Copies the samples' raw memory, two bytes each, as the 16-bit data that SoundEffect takes.
    /// </summary>
    static byte[] Bytes(SoundClip clip)
    {
        var bytes = new byte[clip.samples.Length * 2];
        Buffer.BlockCopy(clip.samples, 0, bytes, 0, bytes.Length);
        return bytes;
    }

    static void Apply(SoundEffectInstance instance, in SoundVoiceState state)
    {
        // NaN is tested first because Math.Clamp would pass it through. The range matters since
        // the instance's Volume rejects values outside 0 to 1.
        instance.Volume = Math.Clamp(float.IsNaN(state.gain) ? 0f : state.gain, 0f, 1f);
        instance.Pitch = state.pitchOctaves;
        instance.Pan = Math.Clamp(state.pan, -1f, 1f);
    }

    public void Update(int handle, in SoundVoiceState state)
    {
        if (silent || !playing.TryGetValue(handle, out var p)) return;
        try { Apply(p.instance, state); }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { }
    }

    public void Pause(int handle)
    {
        if (silent || !playing.TryGetValue(handle, out var p)) return;
        try { p.instance.Pause(); }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { }
    }

    public void Resume(int handle)
    {
        if (silent || !playing.TryGetValue(handle, out var p)) return;
        try { p.instance.Resume(); }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { }
    }

    public void Stop(int handle)
    {
        // The voice leaves the table first, so its handle is dead even if the device throws, and a
        // second Stop does nothing. No silent check is needed, as GoSilent has emptied the table.
        if (!playing.Remove(handle, out var p)) return;
        try
        {
            p.instance.Stop(true);
            // Only an instance of the clip's current shared effect may be reused. One with its own
            // effect, or whose upload is gone, is disposed.
            if (p.ownEffect is null && uploadsByClip.TryGetValue(p.clip, out var u) && !u.effect.IsDisposed) u.free.Push(p.instance);
            else Dispose(p);
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { }
    }

    static void Dispose(Playing p)
    {
        try
        {
            // The instance goes before the effect it plays from.
            p.instance.Dispose();
            p.ownEffect?.Dispose();
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { }
    }

    public void Release(SoundClip clip)
    {
        if (!uploadsByClip.TryGetValue(clip, out var u)) return;
        // Removed before the voices are stopped, so that Stop no longer finds the upload and
        // disposes their instances instead of pushing them on its free stack.
        uploadsByClip.Remove(clip);
        uploads.Remove(u);
        // Handles are collected first because Stop removes entries from the table being walked.
        var stale = new List<int>();
        foreach (var (h, p) in playing)
            if (ReferenceEquals(p.clip, clip)) stale.Add(h);
        foreach (int h in stale) Stop(h);
        try
        {
            while (u.free.Count > 0) u.free.Pop().Dispose();
            u.effect.Dispose();
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { }
    }

    public void Shutdown()
    {
        // Voices go first, then the idle instances, then the effects they were made from. The weak
        // table keeps its entries, but Upload checks for disposed effects before it reuses one.
        foreach (var p in playing.Values) Dispose(p);
        playing.Clear();
        foreach (var u in uploads)
        {
            try
            {
                while (u.free.Count > 0) u.free.Pop().Dispose();
                u.effect.Dispose();
            }
            catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { }
        }
        uploads.Clear();
    }
}
