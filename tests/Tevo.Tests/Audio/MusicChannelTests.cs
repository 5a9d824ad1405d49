/*
 * Checks the one music channel of the static sound system: its volume, pause and stop fades, and
 * the hand-over between pieces. Each test steps whole frames of 1/8 s and reads the gain the
 * recorder last received, so a 0.5 s fade takes four frames and stands at one half after two.
 */
using Tevo.Engine.Audio;

namespace Tevo.Tests.Audio;

public sealed class MusicChannelTests : AudioFixture
{
    [Fact]
    public void Music_plays_in_the_music_category_with_its_volume()
    {
        SoundSystem.SetCategoryVolume(SoundSystem.MusicCategory, 0.5f);
        var o = SoundSystem.PlayMusic("Song", volume: 2f)!;
        Frames(1);
        var play = recorder.Last("Song")!.Value;
        Assert.True(play.music);
        Assert.True(play.loop);
        Assert.Equal(SoundSystem.MusicCategory, play.category);
        // Request 2 times category 0.5 times the clip's default of 1 gives 1.
        Assert.Equal(1f, play.gain, 4);
        Assert.Same(o, SoundSystem.currentMusic);
        Assert.Equal("Song", SoundSystem.currentMusicId);
        Assert.True(SoundSystem.IsPlaying("Song"));
    }

    [Fact]
    public void Pause_fades_out_then_holds_and_unpause_fades_back_from_the_same_place()
    {
        var o = SoundSystem.PlayMusic("Song")!;
        Frames(2);
        SoundSystem.PauseMusic(0.5f);
        Assert.True(SoundSystem.IsMusicPaused());
        Frames(2);
        Assert.Equal(0.5f, LiveOf("Song").gain, 3);
        Frames(2);
        // The backend is told to pause once the fade has run out, and from then on the clip time
        // stands still.
        Assert.Contains("Song", recorder.pauses);
        float held = o.time;
        Frames(4);
        Assert.Equal(held, o.time);

        SoundSystem.UnpauseMusic(0.25f);
        Assert.False(SoundSystem.IsMusicPaused());
        Frames(1);
        Assert.Contains("Song", recorder.resumes);
        Assert.Equal(0.5f, LiveOf("Song").gain, 3);
        Frames(1);
        Assert.Equal(1f, LiveOf("Song").gain, 3);
        // A count of one shows that the held voice was resumed and not started afresh.
        Assert.Equal(1, recorder.Count("Song"));
    }

    [Fact]
    public void Unpause_during_the_pause_fade_turns_back_without_holding()
    {
        SoundSystem.PlayMusic("Song");
        Frames(1);
        SoundSystem.PauseMusic(1f);
        Frames(4);
        Assert.Equal(0.5f, LiveOf("Song").gain, 3);
        // The fade back takes the time given, from wherever the pause fade stood.
        SoundSystem.UnpauseMusic(0.5f);
        Frames(2);
        // The pause fade fell from 1 to 0.5 in four frames. The way back covers that half in 0.5
        // s, so two frames add 0.25. A fade at full-range speed would already be at 1 here.
        Assert.Equal(0.75f, LiveOf("Song").gain, 3);
        Frames(2);
        Assert.Equal(1f, LiveOf("Song").gain, 3);
        Assert.Empty(recorder.pauses);
    }

    [Fact]
    public void Stop_fades_out_and_clears_the_channel_at_once()
    {
        SoundSystem.PlayMusic("Song");
        Frames(1);
        SoundSystem.StopMusic(0.5f);
        // The channel reads as empty before any frame passes, while the voice itself goes on
        // sounding until its fade ends.
        Assert.False(SoundSystem.IsMusicPlaying());
        Assert.Null(SoundSystem.currentMusicId);
        Assert.False(SoundSystem.IsPlaying("Song"));
        Frames(2);
        Assert.Equal(0.5f, LiveOf("Song").gain, 3);
        Frames(2);
        Assert.Null(recorder.Live("Song"));
    }

    [Fact]
    public void A_new_piece_takes_the_channel_while_the_old_one_fades_out()
    {
        SoundSystem.musicCrossFade = 0.5f;
        SoundSystem.PlayMusic("Song");
        Frames(1);
        SoundSystem.PlayMusic("Other Song");
        Assert.Equal("Other Song", SoundSystem.currentMusicId);
        Frames(1);
        // The new piece is at full gain after one frame, so only the old one is faded.
        Assert.Equal(1f, LiveOf("Other Song").gain, 3);
        Frames(1);
        Assert.Equal(0.5f, LiveOf("Song").gain, 3);
        Frames(2);
        Assert.Null(recorder.Live("Song"));
        Assert.NotNull(recorder.Live("Other Song"));
    }

    [Fact]
    public void Pausing_and_stopping_with_no_music_do_nothing()
    {
        SoundSystem.PauseMusic(1f);
        SoundSystem.UnpauseMusic(1f);
        SoundSystem.StopMusic(1f);
        Assert.False(SoundSystem.IsMusicPaused());
        Assert.False(SoundSystem.IsMusicPlaying());
    }
}
