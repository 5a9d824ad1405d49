using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Tevo.Engine.Loop;
using Tevo.Engine.Storage;

namespace Tevo.Engine.Audio;

/// <summary>Every clip of the game by id, made from the sound table (data/sounds.json) at load.
/// Effects are made at once, spread over the cores; music that is not in the cache is made on a worker thread
/// and handed to the game loop when ready (a piece asked for before that starts when it arrives).
/// Made clips are cached in the data folder, keyed by a hash of their recipe.</summary>
public static class SoundBank
{
    public const string TableFile = "sounds.json";

    sealed record Entry(string id, SoundRecipe recipe, string key, int sampleRate)
    {
        /// <summary>Frames the clip may have within the total budget.</summary>
        public int maxFrames = int.MaxValue;
    }

    /// <summary>Samples (frames times channels) all clips together may hold: about 13 minutes of stereo at 44.1 kHz, 140 MB
    /// as 16-bit. Recipes past it are shortened or left out with a warning, never allowed to take the machine's memory.</summary>
    public const long MaxTotalSamples = 70_000_000;
    /// <summary>Working memory of the clips made at once (each needs several float buffers of its length).</summary>
    const long MaxWorkBytes = 768L * 1024 * 1024;
    const int WorkBuffersPerChannel = 6;


    static readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    static readonly List<string> order = new();
    static readonly HashSet<string> pending = new(StringComparer.Ordinal);
    static int generation;

    /// <summary>Where made clips are kept between runs; unset: "sound-cache" in the data folder. Empty turns the cache off.</summary>
    public static string? cacheFolder { get; set; }

    /// <summary>False where nothing is heard (headless play): clips keep their lengths and settings but not their
    /// samples, which are only made, cached and let go.</summary>
    public static bool keepSamples { get; set; } = true;

    /// <summary>Every id of the table, in its order.</summary>
    public static IReadOnlyList<string> ids => order;

    /// <summary>Pieces still being made on the worker thread.</summary>
    public static int pendingCount => pending.Count;

    /// <summary>Reads the table (default: the shipped data folder's sounds.json) and makes every clip.
    /// A missing or broken table, or a broken recipe, is logged and leaves those sounds out.</summary>
    public static void Load(string? tablePath = null, bool musicInBackground = true)
    {
        string path = tablePath ?? Path.Combine(Application.dataFolder, TableFile);
        if (!Storage.BoundedFile.TryReadText(path, Storage.FileCap.DataFile, out string json, out string problem))
        {
            Log.Error($"[Audio] Cannot read the sound table {path}: {problem}; the game goes on without sound");
            Clear();
            return;
        }
        LoadText(json, Path.GetFileName(path), musicInBackground);
    }

    internal static void LoadText(string json, string source, bool musicInBackground, long sampleBudget = MaxTotalSamples)
    {
        var watch = Stopwatch.StartNew();
        Clear();
        var errors = new List<string>();
        var warnings = new List<string>();
        var table = SoundTable.Parse(json, errors, warnings);
        foreach (var e in errors) Log.Error($"[Audio] {source}: {e}");
        foreach (var w in warnings) Log.Warning($"[Audio] {source}: {w}");

        foreach (var (id, recipe, raw) in table.entries)
        {
            entries[id] = new Entry(id, recipe, PcmCache.Key(raw, table.sampleRate), table.sampleRate);
            order.Add(id);
        }

        long largestWork = Budget(sampleBudget);

        string? cache = CacheFolder();
        if (cache is not null) PcmCache.Prune(cache, order);
        var now = new List<Entry>();
        var later = new List<Entry>();
        int cached = 0;
        foreach (var id in order)
        {
            var e = entries[id];
            if (e.maxFrames <= 0) continue;
            if (cache is not null && e.maxFrames == int.MaxValue && PcmCache.TryRead(cache, e.id, e.key, e.recipe, out var clip, keepSamples))
            {
                clips[id] = clip;
                cached++;
            }
            else if (musicInBackground && IsMusic(e.recipe)) later.Add(e);
            else now.Add(e);
        }

        var made = new SoundClip?[now.Count];
        int parallel = (int)Math.Clamp(MaxWorkBytes / Math.Max(1, largestWork), 1, Math.Max(1, Environment.ProcessorCount - 1));
        Parallel.For(0, now.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            made[i] = Make(now[i], cache);
        });
        for (int i = 0; i < now.Count; i++)
            if (made[i] is { } c) clips[now[i].id] = c;
        if (now.Count > 0) LetGoOfWork(atLoad: true);

        Log.Info($"[Audio] {clips.Count} sounds ready in {watch.ElapsedMilliseconds} ms ({cached} from the cache)" +
                 (later.Count > 0 ? $"; {later.Count} pieces of music on the way" : ""));

        if (later.Count > 0)
        {
            foreach (var e in later) pending.Add(e.id);
            int gen = generation;
            var worker = new Thread(() => MakeInBackground(later, cache, gen))
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "Music synthesis",
            };
            worker.Start();
        }
    }

    /// <summary>Shares the sample budget among the clips in table order; returns the working memory of the
    /// largest clip.</summary>
    static long Budget(long budget)
    {
        long left = budget;
        long largestWork = 0;
        foreach (var id in order)
        {
            var e = entries[id];
            var plan = Synth.PlanOf(e.id, e.recipe, e.recipe.SampleRate ?? e.sampleRate);
            long wanted = (long)plan.frames * plan.channels;
            int rate = e.recipe.SampleRate ?? e.sampleRate;
            if (wanted > left)
            {
                e.maxFrames = (int)(Math.Max(0, left) / plan.channels);
                string total = (budget / (double)(2 * rate)).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
                if (e.maxFrames < rate / 10)
                {
                    e.maxFrames = 0;
                    Log.Warning($"[Audio] \"{id}\" is left out: the sounds already take the whole budget of about {total} s of stereo sound");
                    continue;
                }
                Log.Warning($"[Audio] \"{id}\" is shortened from {Seconds(plan.frames, rate)} s to {Seconds(e.maxFrames, rate)} s: " +
                            $"the sounds may take about {total} s of stereo sound in all");
                wanted = (long)e.maxFrames * plan.channels;
            }
            left -= wanted;
            largestWork = Math.Max(largestWork, wanted * sizeof(float) * WorkBuffersPerChannel);
        }
        return largestWork;
    }

    static string Seconds(int frames, int rate) => (frames / (double)rate).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    static bool IsMusic(SoundRecipe r) => r.Music is not null || r.Category == SoundSystem.MusicCategory;

    static void MakeInBackground(List<Entry> work, string? cache, int gen)
    {
        foreach (var e in work)
        {
            var clip = Make(e, cache);
            MainThread.Post(() => Deliver(e.id, clip, gen));
            LetGoOfWork(atLoad: false);
        }
    }

    /// <summary>Synthesis leaves large float buffers behind; handing them back at once lets the next clip reuse their
    /// room instead of the heap growing by each one until a full collection comes by itself. Not compacting: a copy of
    /// the heap would cost more room than it saves. Where sound is heard the game is running meanwhile, so the
    /// collection then goes on beside it.</summary>
    static void LetGoOfWork(bool atLoad)
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: atLoad || !keepSamples, compacting: false);
    }

    static void Deliver(string id, SoundClip? clip, int gen)
    {
        if (gen != generation) return;
        pending.Remove(id);
        if (clip is null) return;
        clips[id] = clip;
        SoundSystem.OnClipReady(clip);
    }

    static SoundClip? Make(Entry e, string? cache)
    {
        try
        {
            var clip = Synth.Render(e.id, e.recipe, e.sampleRate, e.maxFrames);
            // A shortened clip is not what its recipe hashes to.
            if (cache is not null && e.maxFrames == int.MaxValue) PcmCache.Write(cache, e.id, e.key, clip);
            return keepSamples ? clip : clip.WithoutSamples();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"[Audio] Cannot make \"{e.id}\": {ex.Message}");
            return null;
        }
    }

    static string? CacheFolder()
    {
        if (cacheFolder is { } f) return f.Length == 0 ? null : PcmCache.Usable(f);
        return PcmCache.Usable(Path.Combine(Application.persistentDataPath, "sound-cache"));
    }

    public static bool TryGetClip(string id, [NotNullWhen(true)] out SoundClip? clip)
    {
        if (id is null)
        {
            clip = null;
            return false;
        }
        return clips.TryGetValue(id, out clip);
    }

    public static SoundClip? GetClip(string id) => TryGetClip(id, out var c) ? c : null;

    /// <summary>The table has this id (its clip may still be on the way).</summary>
    public static bool Contains(string id) => id is not null && (clips.ContainsKey(id) || pending.Contains(id));

    public static bool IsPending(string id) => id is not null && pending.Contains(id);

    /// <summary>Adds or replaces a clip by hand (tools and tests).</summary>
    public static void Add(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clips.TryGetValue(clip.id, out var old) && !ReferenceEquals(old, clip)) SoundSystem.backend.Release(old);
        clips[clip.id] = clip;
        pending.Remove(clip.id);
        if (!order.Contains(clip.id)) order.Add(clip.id);
        SoundSystem.OnClipReady(clip);
    }

    /// <summary>Forgets every clip; music still being made is dropped when it arrives.</summary>
    public static void Clear()
    {
        foreach (var c in clips.Values) SoundSystem.backend.Release(c);
        clips.Clear();
        entries.Clear();
        order.Clear();
        pending.Clear();
        generation++;
    }

    internal static string? CategoryOf(string id) => entries.TryGetValue(id, out var e) ? e.recipe.Category : null;

    internal static bool LoopsOf(string id) => entries.TryGetValue(id, out var e) && e.recipe.Loop;

    /// <summary>Writes every clip of the table as a 16-bit WAV file named after its id (music still on the way is made here).
    /// Returns the number of files written.</summary>
    public static int ExportWav(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Audio] Cannot write to {folder}: {e.Message}");
            return 0;
        }
        int written = 0;
        foreach (var id in order)
        {
            SoundClip? clip = GetClip(id);
            if (clip is null && entries.TryGetValue(id, out var e) && e.maxFrames > 0) clip = Make(e, CacheFolder());
            if (clip is null) continue;
            string file = Path.Combine(folder, FileNameOf(id) + ".wav");
            if (AtomicFile.TryWrite(file, WavFile.Encode(clip), out string? failure)) written++;
            else Log.Error($"[Audio] Cannot write {file}: {failure}");
        }
        Log.Info($"[Audio] Wrote {written} sounds to {folder}");
        return written;
    }

    /// <summary>An id as a file name: anything but letters, digits, '-' and '_' becomes '_', so no id can leave the folder.</summary>
    internal static string FileNameOf(string id)
    {
        var chars = id.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '-' or '_')) chars[i] = '_';
        return chars.Length == 0 ? "_" : new string(chars);
    }
}
