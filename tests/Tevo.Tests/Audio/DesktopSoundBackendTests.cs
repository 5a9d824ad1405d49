/*
 * Runs the real device backend through play, pause, unpause and stop, asserting only what holds
 * with or without an audio device. The sound system is static, so the recorder is put back before
 * the device is shut down.
 */
using Tevo.Desktop.Audio;
using Tevo.Engine.Audio;
using Tevo.Engine.Loop;

namespace Tevo.Tests.Audio;

public sealed class DesktopSoundBackendTests : AudioFixture
{
    [Fact]
    public void The_device_backend_plays_or_goes_on_silent_saying_so_once()
    {
        var device = DesktopSoundBackend.Create();
        try
        {
            SoundSystem.SetBackend(device);
            var o = SoundSystem.Play("Hum")!;
            o.pitch = 4f;
            SoundSystem.PlayMusic("Song");
            SoundSystem.Play("Blip", delay: 0.25f);
            Frames(3);
            SoundSystem.PauseMusic(0.25f);
            SoundSystem.PauseCategory(SoundSystem.SfxCategory);
            Frames(3);
            SoundSystem.UnpauseCategory(SoundSystem.SfxCategory, 0.25f);
            SoundSystem.UnpauseMusic();
            Frames(2);
            Assert.True(o.isPlaying);
            Assert.True(SoundSystem.IsMusicPlaying());
            SoundSystem.StopAll();
            Assert.False(SoundSystem.IsPlaying("Hum"));

            // With a device the message must not appear. Without one it must appear exactly once,
            // although several sounds were played.
            int said = Log.Recent().Count(e => e.Text.StartsWith(DesktopSoundBackend.NoDeviceMessage, StringComparison.Ordinal));
            Assert.Equal(device.audible ? 0 : 1, said);
        }
        finally
        {
            SoundSystem.SetBackend(recorder);
            device.Shutdown();
        }
    }
}
