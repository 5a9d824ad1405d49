/*
 * Runs AudioManager and its helpers in a stepped main scene and checks what reaches the sound
 * backend. AudioWorld puts an in-memory preference store, a recording backend and short made-up
 * clips in place, then starts the scene. A test acts on the manager, raises game events, or
 * changes the game state, steps frames, and reads the recorder, the store or the category volumes.
 * Much of this state is static, so a world has to be disposed before the next test relies on it.
 */
using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.Services;
using Tevo.Engine.Storage;
using Tevo.Goals;
using Tevo.Rider;

namespace Tevo.Tests.Core;

public class AudioManagerTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame counts turn into time without rounding
    /// drift: 8 frames are 1 second.
    /// </summary>
    const float Dt = 0.125f;

    /// <summary>The main scene with its sound going to a recorder and small made-up clips under the game's ids.</summary>
    sealed class AudioWorld : IDisposable
    {
        readonly TempFolder dir = new();
        public readonly ProfileWorld world;
        public readonly RecordingSoundBackend recorder = new();
        public readonly MemoryPreferenceStore store = new();

        /// <summary>
        /// Order matters here: the store is installed and seeded, and the clips and recorder are in
        /// place, before Start, because the manager takes its volumes from the store when it is
        /// created.
        /// </summary>
        public AudioWorld(Action<MemoryPreferenceStore>? seed = null)
        {
            world = new ProfileWorld(dir.path);
            Preferences.store = store;
            seed?.Invoke(store);
            SoundBank.Clear();
            SoundBank.cacheFolder = "";
            SoundSystem.SetBackend(recorder);
            foreach (var id in new[] { "UI Tap", "Jump", "GameOver", "BellRing" }) SoundBank.Add(Tone(id, 0.5f, false));
            SoundBank.Add(Tone("Hum", 1f, true));
            SoundBank.Add(Tone("GameMusic", 4f, true, SoundSystem.MusicCategory));
            SoundBank.Add(Tone("ZenMusic", 4f, true, SoundSystem.MusicCategory));
            world.Start();
        }

        static SoundClip Tone(string id, float seconds, bool loop, string category = SoundSystem.SfxCategory)
        {
            // At 1000 samples a second a clip holds one sample for each millisecond, which keeps
            // the made-up clips small.
            var samples = new short[(int)(seconds * 1000)];
            for (int i = 0; i < samples.Length; i++) samples[i] = (short)(8000 * MathF.Sin(i * 0.3f));
            return new SoundClip(id, samples, 1000, 1, loop, 1f, category);
        }

        /// <summary>
        /// Reads the static instance, so it gives the current manager, not one tied to a particular
        /// AudioWorld.
        /// </summary>
        public static AudioManager audio => AudioManager.Instance!;
        public void Frames(int n) => world.core.world.Step(n, Dt);

        /// <summary>
        /// The scene is torn down before the clips it may be playing are cleared, and the folder
        /// goes last.
        /// </summary>
        public void Dispose()
        {
            world.Dispose();
            SoundBank.Clear();
            SoundBank.cacheFolder = null;
            dir.Dispose();
        }
    }

    static float Music => SoundSystem.GetCategoryVolume(SoundSystem.MusicCategory);
    static float Sfx => SoundSystem.GetCategoryVolume(SoundSystem.SfxCategory);

    /// <summary>
    /// A stored setting runs from 0 to 2. The manager's volume is twice the setting and the
    /// category volume is half of it: 1.5 gives 3 and 0.75. A stored 7 is clamped to 2, giving 4
    /// and 1, and music switched off gives 0 for both. Without a stored value the setting acts as
    /// 1, giving 2 and 0.5.
    /// </summary>
    [Theory]
    [InlineData("Audio.musicVolume", 1.5f, 3f, 0.75f)]
    [InlineData("Audio.musicOn", 0f, 0f, 0f)]
    [InlineData("Audio.musicVolume", 7f, 4f, 1f)]
    [InlineData("", 0f, 2f, 0.5f)]
    public void The_volumes_come_from_the_store_at_creation(string key, float stored, float musicVolume, float category)
    {
        using var w = new AudioWorld(s =>
        {
            if (key == "Audio.musicOn") s.SetInt(key, (int)stored);
            else if (key.Length > 0) s.SetFloat(key, stored);
            s.SetInt("Audio.soundOn", 1);
        });
        Assert.Equal(musicVolume, AudioWorld.audio.musicVolume);
        Assert.Equal(category, Music);
        Assert.Equal(2f, AudioWorld.audio.soundVolume);
        Assert.Equal(0.5f, Sfx);
        // Compares two booleans, so the warning must appear in the out-of-range row and be absent
        // in the others.
        Assert.Equal(key == "Audio.musicVolume" && stored > 2f, TestWorld.Logged("[Audio] Audio.musicVolume = 7 is outside 0 to 2; clamped to 2", LogLevel.Warning));
    }

    [Fact]
    public void Sounds_are_asked_for_at_twice_the_requested_volume_with_their_pitch_and_parent()
    {
        using var w = new AudioWorld();
        var audio = AudioWorld.audio;
        var rider = new GameObject("Rider");
        rider.transform.position = new Vector3(30f, 4f, 0f);
        var jump = audio.PlaySound("Jump", 0.5f, rider.transform, 0f, 1.5f);
        Assert.NotNull(jump);
        // A request at zero or below gives no source, and the recorder later shows just the first
        // jump.
        Assert.Null(audio.PlaySound("Jump", 0f));
        Assert.Null(audio.PlaySound("Jump", -1f));
        w.Frames(1);
        var played = Assert.Single(w.recorder.plays);
        Assert.Equal("Jump", played.id);
        Assert.Equal(1f, played.volume);
        Assert.Equal(1.5f, played.pitch);
        Assert.Same(rider.transform, jump!.transform.parent);

        EngineObject.Destroy(rider);
        w.Frames(1);
        // The parent passed here has been destroyed, so the sound goes under the manager's own
        // active holder instead.
        var tap = audio.PlaySound("UI Tap", 0.25f, rider.transform)!;
        Assert.Same(audio.activeTrans, tap.transform.parent);
        w.Frames(1);
        Assert.Equal(0.5f, w.recorder.Last("UI Tap")!.Value.volume);

        audio.UserSoundVolume(0f);
        w.recorder.Clear();
        // With the sound slider at 0, the overload that takes a position returns null, while the
        // plain one still returns a source and asks for 1 * 2 = 2. For that one the muting lies in
        // the category volume, not in the requested volume.
        Assert.Null(audio.PlaySound("Jump", new Vector3(5f, 0f, 0f)));
        Assert.NotNull(audio.PlaySound("Jump", 1f));
        w.Frames(1);
        Assert.Equal(2f, w.recorder.Last("Jump")!.Value.volume);
    }

    [Fact]
    public void The_music_slider_sets_the_category_stores_twice_its_value_and_taps_at_that_volume()
    {
        using var w = new AudioWorld();
        var audio = AudioWorld.audio;
        // A slider value v sets the category to v, stores 2v and makes musicVolume 4v: 0.3 gives
        // 0.3, 0.6 and 1.2. The tap is asked for at 0.3, which doubles to 0.6.
        audio.UserMusicVolume(0.3f);
        Assert.Equal(0.3f, Music, 5);
        Assert.Equal(0.6f, w.store.GetFloat("Audio.musicVolume"), 5);
        Assert.Equal(1.2f, audio.musicVolume, 5);
        w.Frames(1);
        Assert.Equal(0.6f, w.recorder.Last("UI Tap")!.Value.volume, 5);

        w.recorder.Clear();
        // A repeated value and NaN are both ignored; the empty recorder shows that neither plays a
        // tap.
        audio.UserMusicVolume(0.3f);
        audio.UserMusicVolume(float.NaN);
        w.Frames(1);
        Assert.Empty(w.recorder.plays);

        // Values above 1 are clamped, so 3 acts as 1 and stores 2.
        audio.UserMusicVolume(3f);
        Assert.Equal(1f, Music);
        Assert.Equal(2f, w.store.GetFloat("Audio.musicVolume"));
    }

    [Fact]
    public void The_first_slider_event_at_0_after_launch_mutes()
    {
        using var w = new AudioWorld();
        var audio = AudioWorld.audio;
        audio.UserMusicVolume(0f);
        audio.UserSoundVolume(0f);
        Assert.Equal((0f, 0f), (Music, Sfx));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0f, w.store.GetFloat("Audio.musicVolume", -1f));
        Assert.Equal(0f, w.store.GetFloat("Audio.soundVolume", -1f));
        // A value equal to the stored setting changes nothing and plays no tap.
        using var again = new AudioWorld(s => s.SetFloat("Audio.soundVolume", 1.2f));
        // The stored 1.2 matches a slider at 0.6, so this event changes nothing. The next one,
        // 0.7, stores 1.4 and taps at full request volume, unlike the music slider, whose tap
        // follows its value.
        AudioWorld.audio.UserSoundVolume(0.6f);
        again.Frames(1);
        Assert.Equal(0, again.recorder.Count("UI Tap"));
        AudioWorld.audio.UserSoundVolume(0.7f);
        again.Frames(1);
        Assert.Equal(0.7f, Sfx, 5);
        Assert.Equal(1.4f, again.store.GetFloat("Audio.soundVolume"), 5);
        Assert.Equal(2f, again.recorder.Last("UI Tap")!.Value.volume);
    }

    [Fact]
    public void The_gameplay_music_starts_at_the_first_landing_and_a_continue_resumes_it()
    {
        using var w = new AudioWorld();
        var audio = AudioWorld.audio;
        // Landing before the state is Gameplay starts nothing.
        Player.RaiseLanding();
        Assert.False(audio.musicStarted);

        GameStateManager.currentGameState = GameState.Gameplay;
        // Two landings in a row must give one start, since musicStarted is already set by the
        // second.
        Player.RaiseLanding();
        Player.RaiseLanding();
        w.Frames(1);
        Assert.True(audio.musicStarted);
        var play = Assert.Single(w.recorder.plays);
        Assert.Equal(("GameMusic", 2f, true), (play.id, play.volume, play.music));

        // Game over pauses it; the continue clears the flag and the next landing resumes it without a new start.
        GameStateManager.Instance!.ChangeGameState(GameState.GameOver, 0f);
        Assert.True(SoundSystem.IsMusicPaused());
        w.Frames(20);
        GameStateManager.Instance.ChangeGameState(GameState.Gameplay, 0f);
        // The flag is cleared although the music is only paused, so the next landing runs the
        // start path again and has to resume the existing source. The GameMusic count of 1 below
        // proves that no second one was started.
        Assert.False(audio.musicStarted);
        Player.RaiseLanding();
        Assert.False(SoundSystem.IsMusicPaused());
        w.Frames(1);
        Assert.Equal(1, w.recorder.Count("GameMusic"));
        Assert.Equal(1, w.recorder.Count("GameOver"));

        // Muting pauses it; turning the music up resumes it because it has started.
        audio.UserMusicVolume(0f);
        Assert.True(SoundSystem.IsMusicPaused());
        audio.UserMusicVolume(0.5f);
        Assert.False(SoundSystem.IsMusicPaused());
        Assert.True(TestWorld.Logged("[Audio] Pause Gameplay Music : False"));
    }

    [Fact]
    public void A_zen_run_plays_its_own_music_and_the_tutorial_none()
    {
        using var w = new AudioWorld();
        GameStateManager.currentGameState = GameState.Gameplay;
        // A landing during the tutorial must also leave musicStarted false, or the later landing
        // in the zen run would find it set and play nothing.
        TutorialManager.Instance!.tutorialActive = true;
        Player.RaiseLanding();
        Assert.False(AudioWorld.audio.musicStarted);
        TutorialManager.Instance.tutorialActive = false;
        GameStateManager.Instance!.zenModeActive = true;
        Assert.Equal("ZenMusic", AudioWorld.audio.currentGameplayMusic);
        Player.RaiseLanding();
        w.Frames(1);
        Assert.Equal(1, w.recorder.Count("ZenMusic"));
        Assert.Equal(0, w.recorder.Count("GameMusic"));
    }

    [Fact]
    public void The_pause_dims_the_music_to_three_tenths_over_half_a_second_of_real_time()
    {
        using var w = new AudioWorld();
        GameStateManager.Instance!.PauseGame(true);
        Assert.True(AudioWorld.audio.soundPaused);
        // 5 frames are 0.625 seconds, just past the half second the fade takes, so the dim has
        // settled. It progresses although the game is paused.
        w.Frames(5);
        Assert.Equal(0.3f, AudioWorld.audio.pauseVolumeDim, 4);
        // The default setting of 1 gives a category volume of 0.5, and the dim multiplies it: 0.5
        // * 0.3 = 0.15.
        Assert.Equal(1f * 0.5f * 0.3f, Music, 4);
        GameStateManager.Instance.PauseGame(false);
        w.Frames(5);
        Assert.Equal(0.5f, Music, 4);
    }

    [Fact]
    public void A_bell_rings_its_strokes_apart_in_real_time_and_takes_no_second_sequence_meanwhile()
    {
        using var w = new AudioWorld();
        var audio = AudioWorld.audio;
        // Strokes 2 seconds apart are 16 frames apart: the first sounds at once, the second at
        // frame 16 and the third at frame 32.
        audio.StartCoroutine(audio.RingBell(3, "BellRing", 1f, 2f));
        w.Frames(15);
        Assert.Equal(1, w.recorder.Count("BellRing"));
        w.Frames(1);
        Assert.Equal(2, w.recorder.Count("BellRing"));
        w.Frames(16);
        Assert.Equal(3, w.recorder.Count("BellRing"));
        w.Frames(8);
        // This is frame 40, after the last stroke but within its 2-second interval, so the request
        // is refused and the count stays at 3. The flag drops at frame 48, after 3 * 16 frames,
        // and only then does a new sequence ring.
        audio.StartCoroutine(audio.RingBell(3, "BellRing", 1f, 2f));
        w.Frames(7);
        Assert.True(audio.bellRinging);
        Assert.Equal(3, w.recorder.Count("BellRing"));
        w.Frames(1);
        Assert.False(audio.bellRinging);
        audio.StartCoroutine(audio.RingBell(1, "BellRing", 1f, 2f));
        w.Frames(1);
        Assert.Equal(4, w.recorder.Count("BellRing"));
        Assert.Equal(2f, w.recorder.Last("BellRing")!.Value.volume);
    }

    [Fact]
    public void The_pool_holder_lives_under_the_manager_and_playing_sounds_survive_a_reload()
    {
        using var w = new AudioWorld();
        var audio = AudioWorld.audio;
        var prop = new GameObject("Scene Prop");
        var hum = audio.PlaySound("Hum", 1f, prop.transform)!;
        w.Frames(1);
        Assert.NotNull(audio.inactiveTrans);
        Assert.Equal("Inactive", audio.inactiveTrans!.gameObject.name);
        Assert.Same(audio.transform, audio.inactiveTrans.parent);

        // Moves the hum from the scene prop to the manager's active holder. Without this the scene
        // load would destroy it together with its parent.
        audio.RepoolAudioObjects();
        Assert.Same(audio.activeTrans, hum.transform.parent);
        SceneManager.LoadScene(GameStateManager.GAME_SCENE_NAME);
        w.Frames(2);
        Assert.True(hum.Alive());
        Assert.True(hum.isPlaying);
    }

    [Fact]
    public void Looping_sets_cross_fade_by_weight_and_take_their_pitch_from_the_rounded_speed()
    {
        using var w = new AudioWorld();
        LoopingSound.Set NewSet(GameObject go)
        {
            var source = go.AddComponent<AudioSource>();
            source.clipId = "Hum";
            source.loop = true;
            return new LoopingSound.Set { volumeModifier = 0.5f, adjustPitch = true, sounds = [source] };
        }
        var go = new GameObject("Loops");
        var loops = go.AddComponent<LoopingSound>();
        loops.playing = true;
        loops.soundSets = [NewSet(go), NewSet(go)];
        // With two sets a weight of 0.25 gives the first 0.75 and the second 0.25. The speed is
        // rounded to two places before it sets the pitch: 0.125 becomes 0.12, so the pitch is 0.7
        // + 0.12 * 1.2 = 0.844.
        loops.UpdateSounds(0.25f, 0.125f);
        Assert.Equal(0.75f, loops.soundSets[0].volume, 5);
        Assert.Equal(0.25f, loops.soundSets[1].volume, 5);
        Assert.Equal(0.7f + 0.12f * 1.2f, loops.soundSets[0].pitch, 5);
        Assert.True(loops.soundSets[0].sounds[0].isPlaying);
        Assert.Equal(0.75f, loops.soundSets[0].sounds[0].volume, 5);

        loops.soundSets = [NewSet(go), NewSet(go), NewSet(go)];
        // With three sets a weight of 0.5 lands exactly on the middle one, so the outer two are
        // silent and their sources stop. Speed 0.375 rounds to 0.38.
        loops.UpdateSounds(0.5f, 0.375f);
        Assert.Equal([0f, 1f, 0f], loops.soundSets.Select(s => s.volume));
        Assert.Equal(0.7f + 0.38f * 1.2f, loops.soundSets[1].pitch, 5);
        Assert.False(loops.soundSets[0].sounds[0].isPlaying);

        // Both arguments are clamped to the range 0 to 1, so 3 is kept as 1 and -1 as 0.
        loops.UpdateSounds(3f, -1f);
        Assert.Equal((1f, 0f), (loops.weight, loops.speed));
        // Once playing is off, the weight no longer matters and the volume of each set goes to 0.
        loops.playing = false;
        loops.UpdateSounds(0.5f, 0.5f);
        Assert.All(loops.soundSets, s => Assert.Equal(0f, s.volume));
    }

    [Fact]
    public void The_low_pass_muffles_only_slow_motion_in_play()
    {
        using var w = new AudioWorld();
        var go = new GameObject("Muffle");
        var filter = go.AddComponent<LowPassFilter>();
        var lowPass = go.AddComponent<LowPassTimeScale>();
        lowPass.filter = filter;
        lowPass.cutOffRange = new MinMaxFloat(1000f, 5000f);
        var slow = TimeManager.Instance!.MakeRequest(go)!;

        GameStateManager.currentGameState = GameState.Gameplay;
        slow.scale = 0.5f;
        w.Frames(2);
        Assert.True(filter.enabled);
        // The cutoff follows the time scale across the range: 1000 + 0.5 * (5000 - 1000) = 3000.
        Assert.Equal(3000f, filter.cutoffFrequency);
        // A scale this close to normal speed counts as no slow motion, so the filter is switched
        // off rather than set near its upper cutoff.
        slow.scale = 0.99f;
        w.Frames(2);
        Assert.False(filter.enabled);
        slow.scale = 0.5f;
        // The same slow scale that muffled during Gameplay has no effect here, so the game state
        // alone decides this case.
        GameStateManager.currentGameState = GameState.Pause;
        w.Frames(2);
        Assert.False(filter.enabled);
    }
}
