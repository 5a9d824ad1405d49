/*
 * Checks the static SoundSystem from request to voice: starts, stops, fades, gain, pan, pausing,
 * pooling and the voice limit. Play hands back a SoundObject at once, but the backend hears of it
 * during a later world step, so tests call Frames before they look at the recorder. Stops without
 * a fade show at once. Expected values follow from the fixture's clip lengths and its frames of
 * 1/8 s.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Audio;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Audio;

public sealed class SoundSystemTests : AudioFixture
{
    [Fact]
    public void A_sound_starts_at_the_frame_end_with_the_pitch_set_after_play_and_ends_with_its_clip()
    {
        var o = SoundSystem.Play("Blip", volume: 2f);
        Assert.NotNull(o);
        // Play has only queued the sound, so a pitch set before the frame ends is still the one it
        // starts with.
        o!.pitch = 1.5f;
        Assert.True(SoundSystem.IsPlaying("Blip"));
        Assert.Empty(recorder.plays);

        Frames(1);
        var play = Assert.Single(recorder.plays);
        Assert.Equal(("Blip", 2f, 1.5f, SoundSystem.SfxCategory), (play.id, play.volume, play.pitch, play.category));
        Assert.Equal(2f, play.gain, 4);

        // 0.5 s of clip at 1.5 times the speed is done after 3 more frames of 1/8 s.
        Frames(2);
        // The clip lasts 0.5 / 1.5 = 0.333 s. Two frames make 0.25 s, still short of it, and the
        // third makes 0.375 s.
        Assert.True(o.isPlaying);
        Frames(1);
        Assert.False(SoundSystem.IsPlaying("Blip"));
        Assert.Equal(new[] { "Blip" }, recorder.stops);
        // A finished object is switched off and hung under the pool holder, ready for reuse.
        Assert.False(o.gameObject.activeSelf);
        Assert.Same(SoundSystem.poolHolder, o.transform.parent);
    }

    [Fact]
    public void An_unknown_id_warns_once_and_plays_nothing()
    {
        Assert.Null(SoundSystem.Play("No Such Sound"));
        Assert.Null(SoundSystem.PlayAt("No Such Sound", Vector3.One));
        Assert.Null(SoundSystem.PlayMusic("No Such Sound"));
        Frames(2);
        Assert.Empty(recorder.plays);
        Assert.False(SoundSystem.IsPlaying("No Such Sound"));
        // Three different entry points asked for the same id, and together they may log one
        // warning.
        int warnings = Log.Recent().Count(e => e.Level == LogLevel.Warning && e.Text.Contains("\"No Such Sound\""));
        Assert.Equal(1, warnings);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_request_counts_as_playing_meanwhile()
    {
        SoundSystem.Play("Blip", delay: 0.5f);
        // The delay of 0.5 s is four frames, so after three nothing has reached the backend.
        Frames(3);
        Assert.Empty(recorder.plays);
        Assert.True(SoundSystem.IsPlaying("Blip"));
        Frames(1);
        Assert.Single(recorder.plays);
    }

    [Fact]
    public void Stop_ends_every_instance_of_the_id_and_only_those()
    {
        SoundSystem.Play("Hum");
        SoundSystem.Play("Hum");
        SoundSystem.Play("Thud");
        Frames(1);
        SoundSystem.Stop("Hum");
        Assert.False(SoundSystem.IsPlaying("Hum"));
        Assert.True(SoundSystem.IsPlaying("Thud"));
        // Both voices are stopped inside the call, with no frame in between.
        Assert.Equal(new[] { "Hum", "Hum" }, recorder.stops);
    }

    [Fact]
    public void Stop_with_a_fade_lowers_the_level_then_ends()
    {
        SoundSystem.Play("Hum");
        Frames(1);
        SoundSystem.Stop("Hum", 0.5f);
        // A fading sound no longer counts as playing, although its voice is live for four more
        // frames.
        Assert.False(SoundSystem.IsPlaying("Hum"));
        Frames(2);
        Assert.Equal(0.5f, LiveOf("Hum").gain, 3);
        Frames(2);
        Assert.Null(recorder.Live("Hum"));
    }

    [Fact]
    public void Gain_is_the_clip_default_times_the_request_times_the_category()
    {
        SoundSystem.SetCategoryVolume(SoundSystem.SfxCategory, 0.5f);
        var o = SoundSystem.Play("Thud", volume: 2f)!;
        Frames(1);
        // The clip "Thud" has a default volume of 0.5, so the product is 0.5.
        Assert.Equal(0.5f * 2f * 0.5f, LiveOf("Thud").gain, 4);

        SoundSystem.SetCategoryVolume(SoundSystem.SfxCategory, 1f);
        // Volume and category changes reach a voice that is already sounding at the next frame:
        // 0.5 times 1 times 1.
        o.volume = 1f;
        Frames(1);
        Assert.Equal(0.5f, LiveOf("Thud").gain, 4);

        SoundSystem.SetCategoryVolume(SoundSystem.SfxCategory, 0f);
        Frames(1);
        Assert.Equal(0f, LiveOf("Thud").gain);
    }

    [Fact]
    public void A_paused_category_holds_its_voices_and_unpausing_fades_them_back_in()
    {
        var o = SoundSystem.Play("Hum")!;
        var song = SoundSystem.PlayMusic("Song")!;
        Frames(2);
        SoundSystem.PauseCategory(SoundSystem.SfxCategory);
        Assert.True(SoundSystem.IsCategoryPaused(SoundSystem.SfxCategory));
        // The pause has no fade, so the time read here must still be the same four frames later.
        float held = o.time;
        Frames(4);
        Assert.Equal(held, o.time);
        Assert.True(o.isPaused);
        Assert.Contains("Hum", recorder.pauses);
        Assert.DoesNotContain("Song", recorder.pauses);
        // The song belongs to another category and keeps running.
        Assert.True(song.time > held);

        // New effects wait while their category is paused.
        SoundSystem.Play("Blip");
        Frames(1);
        Assert.Equal(0, recorder.Count("Blip"));

        SoundSystem.UnpauseCategory(SoundSystem.SfxCategory, 0.5f);
        // Half of the 0.5 s fade has passed. The held voice is back at gain 0.5, and the effect
        // that was waiting has started.
        Frames(2);
        Assert.Contains("Hum", recorder.resumes);
        Assert.Equal(1, recorder.Count("Blip"));
        Assert.Equal(0.5f, LiveOf("Hum").gain, 3);
        Frames(2);
        Assert.Equal(1f, LiveOf("Hum").gain, 3);
    }

    /// <summary>
    /// The result is the base-2 logarithm of the factor, held to -1 to 1. A factor of 1.5 gives
    /// 0.585, while 4 would give 2 and is cut to 1. Zero and negative factors have no logarithm and
    /// go to the lower end, and NaN counts as unchanged pitch.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.5f, 0.5849625f)]
    [InlineData(0.75f, -0.4150375f)]
    [InlineData(4f, 1f)]
    [InlineData(0.1f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(-2f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void Pitch_factors_become_octaves_within_what_the_device_plays(float factor, float octaves)
    {
        Assert.Equal(octaves, SoundSystem.PitchToOctaves(factor), 5);
    }

    [Fact]
    public void A_sound_on_a_parent_follows_it_and_pans_by_its_offset_from_the_listener()
    {
        var ears = new GameObject("Camera");
        ears.AddComponent<AudioListener>();
        var rider = new GameObject("Rider");
        rider.transform.position = new Vector3(7.5f, 0f, 0f);
        SoundSystem.panWidth = 15f;
        SoundSystem.maxPan = 1f;
        var o = SoundSystem.Play("Hum", rider.transform)!;
        Frames(1);
        Assert.Same(rider.transform, o.transform.parent);
        // Pan is the horizontal offset from the listener divided by panWidth: 7.5 / 15 = 0.5.
        Assert.Equal(0.5f, LiveOf("Hum").pan, 4);

        rider.transform.position = new Vector3(-30f, 2f, 0f);
        Frames(1);
        // -30 / 15 would be -2, which maxPan holds to -1.
        Assert.Equal(-1f, LiveOf("Hum").pan, 4);
        Assert.Equal(new Vector3(-30f, 2f, 0f), LiveOf("Hum").position);

        // With the listener at the same x the offset is zero. The 2 units of height between them
        // do not pan.
        ears.transform.position = new Vector3(-30f, 0f, 0f);
        Frames(1);
        Assert.Equal(0f, LiveOf("Hum").pan, 4);
    }

    [Fact]
    public void A_sound_at_a_position_stays_there_under_the_given_parent()
    {
        var holder = new GameObject("Active");
        // Without an AudioListener in the scene the listener position is set by hand. It shares
        // its x with the sound, so the pan is 0 despite the height of 3.
        SoundSystem.listenerPosition = new Vector3(10f, 0f, 0f);
        SoundSystem.maxPan = 0.7f;
        var o = SoundSystem.PlayAt("Thud", new Vector3(10f, 3f, 0f), holder.transform)!;
        Frames(1);
        Assert.Same(holder.transform, o.transform.parent);
        Assert.Equal(new Vector3(10f, 3f, 0f), LiveOf("Thud").position);
        Assert.Equal(0f, LiveOf("Thud").pan, 4);
        Assert.Equal(new Vector3(10f, 3f, 0f), recorder.Last("Thud")!.Value.position);
    }

    [Fact]
    public void Destroying_the_parent_stops_its_sound_and_the_pool_makes_new_objects()
    {
        var parent = new GameObject("Doomed");
        var o = SoundSystem.Play("Hum", parent.transform)!;
        Frames(1);
        EngineObject.Destroy(parent);
        Frames(2);
        // The sound object is a child and dies with its parent. It must leave the pool's list as
        // well, or a later Play could be given a destroyed object.
        Assert.False(o.Alive());
        Assert.False(SoundSystem.IsPlaying("Hum"));
        Assert.Contains("Hum", recorder.stops);
        var list = new List<SoundObject>();
        SoundSystem.GetPooledSoundObjects(list);
        Assert.DoesNotContain(o, list);

        Assert.NotNull(SoundSystem.Play("Hum"));
        Frames(1);
        Assert.Equal(2, recorder.Count("Hum"));
    }

    [Fact]
    public void Switching_off_the_parent_stops_the_sound_and_the_object_goes_back_to_the_pool()
    {
        var llama = new GameObject("Llama");
        var o = SoundSystem.Play("Hum", llama.transform)!;
        Frames(1);
        llama.SetActive(false);
        // Switching off the parent stops the sound without waiting for a frame. The move back
        // under the pool holder is checked one frame later.
        Assert.False(o.isPlaying);
        Assert.Contains("Hum", recorder.stops);
        Frames(1);
        Assert.Same(SoundSystem.poolHolder, o.transform.parent);
        // The returned object is used again at once. The next sound gets no parent, so it must not
        // stay under the pool holder.
        Assert.Same(o, SoundSystem.Play("Blip"));
        Assert.Null(SoundSystem.Play("Thud")!.transform.parent);
    }

    [Fact]
    public void The_pool_announces_its_holder_before_switching_it_off_and_lists_every_object()
    {
        var announced = new List<(string name, bool active)>();
        // The handler notes the active state at the moment of the call, which must still be true.
        // After Play returns, the holder is off.
        SoundSystem.poolHolderCreated += t => announced.Add((t.gameObject.name, t.gameObject.activeSelf));
        var a = SoundSystem.Play("Blip")!;
        var b = SoundSystem.Play("Hum")!;
        Assert.Equal(new[] { ("POOL:Sound Object", true) }, announced);
        Assert.False(SoundSystem.poolHolder!.gameObject.activeSelf);

        // Five frames are 0.625 s, longer than the 0.5 s of "Blip", so its object is free while
        // the loop goes on.
        Frames(5);
        var list = new List<SoundObject>();
        SoundSystem.GetPooledSoundObjects(list);
        Assert.Equal(new[] { a, b }, list);
        Assert.False(a.gameObject.activeSelf);
        Assert.True(b.gameObject.activeInHierarchy);

        // The finished object carries the next sound.
        var c = SoundSystem.Play("Thud")!;
        Assert.Same(a, c);
        // The count is not started over when an object is reused.
        Assert.NotEqual(1, c.playCount);
        Assert.Single(announced);
    }

    [Fact]
    public void Past_the_voice_limit_the_oldest_one_shot_gives_way_but_loops_and_music_stay()
    {
        // The loop, the one-shot and the music fill all three places, so the next request must
        // push out the one-shot.
        SoundSystem.maxVoices = 3;
        SoundSystem.Play("Hum");
        var first = SoundSystem.Play("Blip")!;
        SoundSystem.PlayMusic("Song");
        Frames(1);
        var last = SoundSystem.Play("Thud");
        Assert.NotNull(last);
        Assert.False(first.isPlaying);
        Assert.True(SoundSystem.IsPlaying("Hum"));
        Assert.True(SoundSystem.IsMusicPlaying());

        // Nothing left to give way: the request is refused.
        SoundSystem.Stop("Thud");
        // The place that "Thud" frees is taken by a second loop, which leaves two loops and the
        // music.
        SoundSystem.Play("Hum");
        Assert.Null(SoundSystem.Play("Blip"));
    }

    [Fact]
    public void An_authored_source_loops_with_live_volume_and_pitch_and_stops_when_switched_off()
    {
        var board = new GameObject("Board");
        var source = board.AddComponent<AudioSource>();
        source.clipId = "Blip";
        source.loop = true;
        source.volume = 0.25f;
        source.Play();
        Frames(1);
        Assert.True(source.isPlaying);
        Assert.True(LiveOf("Blip").loop);
        Assert.Equal(0.25f, LiveOf("Blip").gain, 4);

        source.volume = 0.75f;
        source.pitch = 1.9f;
        // Eight frames are 1 s at nearly double speed, far past the 0.5 s clip, so only the
        // source's own loop flag keeps it sounding.
        Frames(8);
        Assert.True(source.isPlaying);
        Assert.Equal(0.75f, LiveOf("Blip").gain, 4);
        Assert.Equal(1.9f, LiveOf("Blip").pitch, 4);

        source.enabled = false;
        // Disabling the component ends the voice at once, without a frame.
        Assert.False(source.isPlaying);
        Assert.Null(recorder.Live("Blip"));

        source.enabled = true;
        source.Play();
        Frames(1);
        Assert.Equal(2, recorder.Count("Blip"));
    }

    [Fact]
    public void Without_a_device_the_bookkeeping_is_the_same()
    {
        SoundSystem.SetBackend(new SilentSoundBackend());
        var o = SoundSystem.Play("Blip")!;
        // The clip needs four frames. It is still playing after two and over after five, so the
        // end is timed without any device.
        Frames(2);
        Assert.True(o.isPlaying);
        Frames(3);
        Assert.False(o.isPlaying);
        SoundSystem.PlayMusic("Song");
        SoundSystem.PauseMusic(0.25f);
        // The pause counts from the call, before the song has had a frame to start.
        Assert.True(SoundSystem.IsMusicPaused());
    }

    [Fact]
    public void A_low_pass_filter_reaches_every_voice_while_enabled()
    {
        var cam = new GameObject("Camera");
        var filter = cam.AddComponent<LowPassFilter>();
        // The filter sits on the camera and not on the sound, yet its cutoff must reach the voice.
        // Once disabled, the voice gets 0.
        filter.cutoffFrequency = 800f;
        SoundSystem.Play("Hum");
        Frames(1);
        Assert.Equal(800f, LiveOf("Hum").lowPassHz);
        filter.enabled = false;
        Frames(1);
        Assert.Equal(0f, LiveOf("Hum").lowPassHz);
    }
}
