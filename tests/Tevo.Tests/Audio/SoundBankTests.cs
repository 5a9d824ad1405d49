/*
 * Loads a small sound table into the static SoundBank and checks caching, background music, error
 * handling and WAV export. Whether clips were made or read back is told from the logged "(n from
 * the cache)", so the tests clear the recent log before each further load whose count they check.
 * The table, the cache and the exports lie under the test world's data folder, and Dispose empties
 * the bank so that nothing reaches the next test.
 */
using System.Diagnostics;
using Tevo.Engine.Audio;
using Tevo.Engine.Loop;

namespace Tevo.Tests.Audio;

public sealed class SoundBankTests : IDisposable
{
    readonly TestWorld world = new();
    readonly RecordingSoundBackend recorder = new();
    readonly string folder;

    /// <summary>
    /// One short effect, one looping noise bed and one stereo piece, which is where the counts of
    /// three below come from. Tests vary it by replacing quoted text, so those ids and the note
    /// must stay spelled as they are.
    /// </summary>
    const string Table = """
        {
          "sounds": {
            "Ping": { "volume": 0.5, "voices": [ { "wave": "sine", "note": "A5", "attack": 0.002, "decay": 0.1, "sustain": 0, "duration": 0.1 } ] },
            "Bed": { "loop": true, "length": 1, "voices": [ { "wave": "pink", "filter": { "type": "lowpass", "freq": 800 } } ] },
            "Tune": { "category": "MUSIC", "loop": true, "stereo": true,
              "music": { "bpm": 120, "beats": 4, "instruments": { "p": { "wave": "pluck" } }, "tracks": [ { "instrument": "p", "pattern": "C4 E4 G4 C5" } ] } }
          }
        }
        """;

    public SoundBankTests()
    {
        folder = Path.Combine(world.dataDir, "sounds");
        Directory.CreateDirectory(folder);
        SoundBank.cacheFolder = Path.Combine(world.dataDir, "cache");
        SoundSystem.SetBackend(recorder);
    }

    string WriteTable(string json)
    {
        string path = Path.Combine(folder, "sounds.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_second_load_takes_the_clips_from_the_cache_and_a_changed_recipe_is_made_again()
    {
        string path = WriteTable(Table);
        // With musicInBackground off, the piece is ready too when Load returns, so the count
        // covers all three clips.
        SoundBank.Load(path, musicInBackground: false);
        var first = SoundBank.GetClip("Ping")!.samples;
        Assert.Equal(3, SoundBank.ids.Count);
        Assert.True(TestWorld.Logged("(0 from the cache)"));

        Log.ClearRecent();
        SoundBank.Load(path, musicInBackground: false);
        Assert.True(TestWorld.Logged("(3 from the cache)"));
        Assert.Equal(first, SoundBank.GetClip("Ping")!.samples);
        Assert.Equal(0.5f, SoundBank.GetClip("Ping")!.defaultVolume);
        Assert.True(SoundBank.GetClip("Bed")!.loop);

        Log.ClearRecent();
        // Only the recipe of "Ping" changes, so the other two still come from the cache and the
        // new samples must differ.
        WriteTable(Table.Replace("\"A5\"", "\"B5\""));
        SoundBank.Load(path, musicInBackground: false);
        Assert.True(TestWorld.Logged("(2 from the cache)"));
        Assert.NotEqual(first, SoundBank.GetClip("Ping")!.samples);
    }

    [Fact]
    public void Where_nothing_is_heard_clips_keep_their_lengths_without_samples_and_the_cache_still_gets_them()
    {
        string path = WriteTable(Table);
        SoundBank.Load(path, musicInBackground: false);
        var full = SoundBank.ids.ToDictionary(id => id, id => SoundBank.GetClip(id)!);
        // Emptying the cache after the reference load forces the next load to make every clip
        // again.
        foreach (var f in Directory.GetFiles(SoundBank.cacheFolder!)) File.Delete(f);

        try
        {
            // This switch is static, so the finally block must turn it back on or later loads
            // would also lack samples.
            SoundBank.keepSamples = false;
            // Made (cold), then read back from the cache (warm): the same lengths and settings, no samples.
            foreach (string expect in new[] { "(0 from the cache)", "(3 from the cache)" })
            {
                Log.ClearRecent();
                SoundBank.Load(path, musicInBackground: false);
                Assert.True(TestWorld.Logged(expect));
                foreach (var (id, clip) in full)
                {
                    var bare = SoundBank.GetClip(id)!;
                    Assert.False(bare.hasSamples);
                    Assert.Empty(bare.samples);
                    // The sample array is empty here, so the frame count has to be kept apart from
                    // it for playback times to stay right.
                    Assert.Equal((clip.frameCount, clip.channels, clip.sampleRate, clip.loop, clip.defaultVolume, clip.category),
                        (bare.frameCount, bare.channels, bare.sampleRate, bare.loop, bare.defaultVolume, bare.category));
                }
            }
        }
        finally { SoundBank.keepSamples = true; }

        // What the sample-less loads cached is whole.
        Log.ClearRecent();
        // Samples are kept again, and all three clips come from files written while they were not.
        // Equal samples prove those files are complete.
        SoundBank.Load(path, musicInBackground: false);
        Assert.True(TestWorld.Logged("(3 from the cache)"));
        foreach (var (id, clip) in full) Assert.Equal(clip.samples, SoundBank.GetClip(id)!.samples);
    }

    [Fact]
    public void Clips_of_ids_no_longer_in_the_table_leave_the_cache()
    {
        string path = WriteTable(Table);
        SoundBank.Load(path, musicInBackground: false);
        Assert.Single(Directory.GetFiles(SoundBank.cacheFolder!, "Bed-*.pcm"));
        // A leftover of an interrupted write. Its id is still in the table, yet the load must
        // remove it.
        File.WriteAllText(Path.Combine(SoundBank.cacheFolder!, "Ping-0.pcm.1234.tmp"), "half");
        // Renaming "Bed" drops one id and adds another, so three files remain: Ping, Wind and
        // Tune.
        WriteTable(Table.Replace("\"Bed\"", "\"Wind\""));
        SoundBank.Load(path, musicInBackground: false);
        Assert.Empty(Directory.GetFiles(SoundBank.cacheFolder!, "Bed-*.pcm"));
        Assert.Empty(Directory.GetFiles(SoundBank.cacheFolder!, "*.tmp"));
        Assert.Equal(3, Directory.GetFiles(SoundBank.cacheFolder!, "*.pcm").Length);
    }

    [Fact]
    public void A_damaged_cache_file_is_ignored_and_replaced()
    {
        string path = WriteTable(Table);
        SoundBank.Load(path, musicInBackground: false);
        var good = SoundBank.GetClip("Bed")!.samples;
        foreach (var f in Directory.GetFiles(SoundBank.cacheFolder!, "Bed-*.pcm"))
        {
            var bytes = File.ReadAllBytes(f);
            // Half a file must be noticed as damaged. The clip is then made again, which leaves
            // two from the cache and gives the same samples as before.
            File.WriteAllBytes(f, bytes.AsSpan(0, bytes.Length / 2).ToArray());
        }
        Log.ClearRecent();
        SoundBank.Load(path, musicInBackground: false);
        Assert.True(TestWorld.Logged("(2 from the cache)"));
        Assert.Equal(good, SoundBank.GetClip("Bed")!.samples);
    }

    [Fact]
    public void A_missing_table_is_reported_and_the_game_goes_on_silent()
    {
        // Load must not throw here. It logs an error and leaves the bank without ids, after which
        // Play returns null.
        SoundBank.Load(Path.Combine(folder, "nothing-here.json"));
        Assert.True(TestWorld.Logged("[Audio] Cannot read the sound table", LogLevel.Error));
        Assert.Empty(SoundBank.ids);
        Assert.Null(SoundSystem.Play("Ping"));
    }

    [Fact]
    public void Music_made_in_the_background_starts_when_it_arrives()
    {
        SoundBank.cacheFolder = "";
        SoundBank.Load(WriteTable(Table), musicInBackground: true);
        // Right after Load the piece is known but not ready, while the effect can already be
        // fetched.
        Assert.True(SoundBank.IsPending("Tune"));
        Assert.True(SoundBank.Contains("Tune"));
        Assert.NotNull(SoundBank.GetClip("Ping"));

        // The request is accepted and counts as playing although there is no clip yet to hand to
        // the backend.
        var music = SoundSystem.PlayMusic("Tune");
        Assert.NotNull(music);
        Assert.True(SoundSystem.IsPlaying("Tune"));
        var watch = Stopwatch.StartNew();
        // The piece is made in real time, not game time, so the loop waits on a clock with a 20 s
        // limit. It must keep stepping the world, because sounds are started by frames.
        while (recorder.Count("Tune") == 0 && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            world.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(1, recorder.Count("Tune"));
        Assert.False(SoundBank.IsPending("Tune"));
        Assert.True(recorder.Last("Tune")!.Value.loop);
        Assert.Equal(2, SoundBank.GetClip("Tune")!.channels);
    }

    [Fact]
    public void Export_writes_every_clip_as_a_wave_file_named_after_its_id()
    {
        // Each dot, slash and space in the id becomes an underscore, so "../Ping Pong" gives
        // "___Ping_Pong.wav" and cannot leave the output folder. In ordinal order the underscore
        // sorts after capital letters, which puts this name last.
        SoundBank.Load(WriteTable(Table.Replace("\"Ping\"", "\"../Ping Pong\"")), musicInBackground: true);
        string outDir = Path.Combine(world.dataDir, "wav");
        // Three files are expected even though the piece was left to the background, so the export
        // must cover it as well.
        Assert.Equal(3, SoundBank.ExportWav(outDir));
        var names = Directory.GetFiles(outDir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "Bed.wav", "Tune.wav", "___Ping_Pong.wav" }, names);

        var bytes = File.ReadAllBytes(Path.Combine(outDir, "Tune.wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Header fields of a plain 44-byte WAV header: the size at 4 leaves out the first 8 bytes,
        // then come channels at 22, sample rate at 24, bits per sample at 34 and data size at 40.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
        // Four beats at 120 bpm last 2 s. Times 44100 frames, 2 channels and 2 bytes, that is
        // 352800 bytes.
        Assert.Equal(2f * 44100 * 2 * 2, bytes.Length - 44);
    }

    public void Dispose()
    {
        SoundBank.Clear();
        SoundBank.cacheFolder = null;
        world.Dispose();
    }
}
