/*
 * Renders the shipped sound table and measures the samples themselves: level, peaks, silence at
 * the start, clicks at the end, loop joins and duplicates. ShippedSounds does the slow rendering
 * once and xUnit hands that instance to the tests, which look clips up by id and must leave them
 * unchanged. Its static Ids method supplies the theory rows separately. LoopJoin holds the
 * measurement for loops, and is itself tested on made-up waves with known faults.
 */
using Tevo.Engine.Audio;

namespace Tevo.Tests.Audio;

/// <summary>Every clip of the shipped table, made once for the whole class.</summary>
public sealed class ShippedSounds
{
    public static string TablePath => Path.Combine(AppContext.BaseDirectory, "data", SoundBank.TableFile);

    public readonly Dictionary<string, SoundClip> clips = new();
    public readonly List<string> errors = new();

    public ShippedSounds()
    {
        var table = SoundTable.Parse(File.ReadAllText(TablePath), errors);
        var made = new SoundClip[table.entries.Count];
        // Renders run in parallel, each writing only its own array slot. The dictionary is filled
        // afterwards on one thread, because Dictionary does not support concurrent writes.
        Parallel.For(0, made.Length, i => made[i] = Synth.Render(table.entries[i].id, table.entries[i].recipe, table.sampleRate));
        foreach (var c in made) clips[c.id] = c;
    }

    /// <summary>
    /// Theory rows are static data, gathered without the fixture instance, so the table is parsed
    /// again here. Errors are dropped because the fixture keeps its own list, which a test checks.
    /// </summary>
    public static IEnumerable<object[]> Ids()
    {
        var errors = new List<string>();
        foreach (var e in SoundTable.Parse(File.ReadAllText(TablePath), errors).entries) yield return new object[] { e.id };
    }
}

public sealed class SoundTableTests(ShippedSounds shipped) : IClassFixture<ShippedSounds>
{
    /// <summary>
    /// The magnitude of the lowest 16-bit sample; dividing by it puts levels between 0 and 1.
    /// </summary>
    const float FullScale = 32768f;

    [Fact]
    public void The_shipped_table_reads_without_errors()
    {
        Assert.Empty(shipped.errors);
        Assert.NotEmpty(shipped.clips);
    }

    [Theory]
    [MemberData(nameof(ShippedSounds.Ids), MemberType = typeof(ShippedSounds))]
    public void Every_clip_is_audible_unclipped_and_starts_at_once(string id)
    {
        var clip = shipped.clips[id];
        var s = clip.samples;
        Assert.True(clip.length > 0.02f && clip.length <= 60f, $"length {clip.length} s");
        double sum = 0;
        int peak = 0;
        foreach (short v in s)
        {
            sum += v * (double)v;
            // Widened to int first, since Math.Abs on the short -32768 throws an overflow
            // exception.
            peak = Math.Max(peak, Math.Abs((int)v));
        }
        double rms = Math.Sqrt(sum / s.Length) / FullScale;
        Assert.True(rms > 0.01, $"rms {20 * Math.Log10(rms):0.0} dBFS: too quiet");
        // -1 dBFS is 10^(-1/20), about 0.891 of full scale.
        Assert.True(peak / FullScale < 0.891f, $"peak {peak / FullScale:0.000}: above -1 dBFS");
        Assert.True(peak / FullScale > 0.5f, $"peak {peak / FullScale:0.000}: not scaled to the table's level");

        if (!clip.loop)
        {
            // Something sounds within the first 60 ms, and the clip does not end on a step.
            int early = Math.Min(s.Length, (int)(0.06f * clip.sampleRate) * clip.channels);
            int earlyPeak = 0;
            for (int i = 0; i < early; i++) earlyPeak = Math.Max(earlyPeak, Math.Abs((int)s[i]));
            Assert.True(earlyPeak / FullScale > 0.01f, "silent start");
            // Samples are interleaved, so the last frame is the final clip.channels values, one
            // for each channel. Loops skip this check because their end runs on into their start.
            for (int c = 0; c < clip.channels; c++)
                Assert.True(Math.Abs((int)s[s.Length - clip.channels + c]) < 0.01f * FullScale, "ends on a step");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedSounds.Ids), MemberType = typeof(ShippedSounds))]
    public void Every_loop_joins_its_end_to_its_start_without_a_jump(string id)
    {
        var clip = shipped.clips[id];
        if (!clip.loop) return;
        Assert.Null(LoopJoin.Fault(clip));
    }

    [Fact]
    public void The_join_check_catches_a_loop_cut_mid_wave_and_one_that_fades_at_the_join()
    {
        // Builds one second of mono at 44,100 Hz, so a wave of n cycles joins cleanly only when n
        // is whole.
        SoundClip Loop(Func<int, double> wave)
        {
            var s = new short[44100];
            for (int i = 0; i < s.Length; i++) s[i] = (short)(12000 * wave(i));
            return new SoundClip("t", s, 44100, 1, true);
        }
        // 100.25 cycles of a low tone: the end, at the top of the wave, meets a start at zero.
        Assert.Contains("steps", LoopJoin.Fault(Loop(i => Math.Sin(2 * Math.PI * 100.25 * i / 44100))));
        // The second factor is zero at both ends, so this loop has no step at the join, only a
        // fade that the level check has to find.
        Assert.Contains("dips", LoopJoin.Fault(Loop(i => Math.Sin(2 * Math.PI * 100 * i / 44100) * Math.Sin(Math.PI * i / 44100))));
        Assert.Null(LoopJoin.Fault(Loop(i => Math.Sin(2 * Math.PI * 100 * i / 44100))));
    }

    [Fact]
    public void The_clips_differ_from_one_another()
    {
        var seen = new Dictionary<string, string>();
        foreach (var (id, clip) in shipped.clips)
        {
            // Hashes the raw sample bytes, so only clips identical in each sample count as the
            // same.
            string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.samples.AsSpan())));
            Assert.False(seen.TryGetValue(hash, out var other), $"\"{id}\" sounds exactly like \"{other}\"");
            seen[hash] = id;
        }
    }

    [Fact]
    public void The_pieces_of_music_are_long_stereo_loops()
    {
        foreach (var id in new[] { "IntroMusic", "GameMusic", "ZenMusic", "OrvalleMusic" })
        {
            var clip = shipped.clips[id];
            Assert.True(clip.loop);
            Assert.Equal(2, clip.channels);
            Assert.Equal(SoundSystem.MusicCategory, clip.category);
            Assert.InRange(clip.length, 20f, 40f);
        }
    }

    [Fact]
    public void The_same_recipe_always_makes_the_same_samples()
    {
        var errors = new List<string>();
        var table = SoundTable.Parse(File.ReadAllText(ShippedSounds.TablePath), errors);
        // Renders again and compares with the fixture's clips, which were made in parallel, so the
        // result may not depend on thread order or on random state shared between renders.
        foreach (var id in new[] { "Board Snow", "CrashLand", "TrickChain3" })
        {
            var e = table.entries.First(x => x.id == id);
            Assert.Equal(shipped.clips[id].samples, Synth.Render(id, e.recipe, table.sampleRate).samples);
        }
    }
}

/// <summary>Whether a loop's end runs into its start the way its other samples run into each other.</summary>
public static class LoopJoin
{
    /// <summary>
    /// Returns null for a good join, otherwise a message with the measured numbers. The step check
    /// comes first, so a loop with both faults is reported as a step. The clip needs at least one
    /// frame, as frame numbers are taken modulo the count.
    /// </summary>
    public static string? Fault(SoundClip clip)
    {
        var s = clip.samples;
        int ch = clip.channels, frames = clip.frameCount;
        const int Near = 64;
        for (int c = 0; c < ch; c++)
        {
            // Wraps any frame number into the clip, negative ones too: with 100 frames, -1 becomes
            // (-1 + 100) % 100 = 99, the last frame.
            int At(int frame) => s[((frame % frames + frames) % frames) * ch + c];
            int seam = Math.Abs(At(0) - At(-1));
            int local = 0;
            for (int f = -Near; f < Near; f++)
                if (f != -1) local = Math.Max(local, Math.Abs(At(f + 1) - At(f)));
            // The limit follows the nearby slope, plus 8 for quiet passages. For the tone of
            // 12,000 at 100 Hz the neighbours step by about 171, which allows about 264; a cut at
            // the wave's top steps by nearly 12,000.
            if (seam > local * 1.5 + 8) return $"channel {c}: the join steps by {seam}, its neighbours by at most {local}";
        }
        double Rms(int from, int count)
        {
            double sum = 0;
            for (int f = from; f < from + count; f++)
                for (int c = 0; c < ch; c++)
                {
                    double v = s[((f % frames + frames) % frames) * ch + c];
                    sum += v * v;
                }
            return Math.Sqrt(sum / (count * ch));
        }
        int window = clip.sampleRate / 10;
        // The window is a tenth of a second centred on the join, half from the end and half from
        // the start.
        double whole = Rms(0, frames), join = Rms(-window / 2, window);
        // A wholly silent loop is reported too, because 0 > 0 is false.
        return join > whole * 0.3 ? null : $"the level dips at the join: {join:0} against {whole:0}";
    }
}
