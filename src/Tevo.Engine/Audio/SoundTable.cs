/*
 * Turns the sound table's JSON text into checked recipes that Synth can render. Parse drives the
 * work: it reads the sample rate and the shared instruments, then takes the sounds one by one
 * through ReadChecked (JSON kinds, then deserialising), Validate (ranges and names) and Hold
 * (lengths cut to the clip cap). Instruments must be read before the sounds that borrow them, and
 * Hold changes recipes in place once they have passed. Malformed JSON and bad values become lines
 * in the caller's error list, and a recipe that fails one step does not reach the next.
 */
using System.Text;
using System.Text.Json;
using Tevo.Engine.Storage;

namespace Tevo.Engine.Audio;

/// <summary>The sound table: each id's recipe, read from JSON and checked. A bad recipe loses only its own sound.</summary>
internal sealed class SoundTable
{
    /// <summary>
    /// These names must match the ones Synth.WaveOf knows: a name added here alone would pass the
    /// check and then sound as a sine.
    /// </summary>
    static readonly HashSet<string> waves = new() { "sine", "triangle", "saw", "square", "noise", "pink", "brown", "pluck" };
    /// <summary>
    /// Synth.RenderVoice treats a type other than highpass and bandpass as a lowpass, so a new name
    /// here needs a case there too.
    /// </summary>
    static readonly HashSet<string> filters = new() { "lowpass", "highpass", "bandpass" };

    /// <summary>
    /// Keeps the default when the file gives no rate or a bad one. A recipe's own SampleRate takes
    /// precedence in Synth.Render.
    /// </summary>
    public int sampleRate = Synth.DefaultSampleRate;
    /// <summary>In file order.</summary>
    public readonly List<(string id, SoundRecipe recipe, string json)> entries = new();

    /// <summary>
    /// Must accept the same syntax as the reader options given to JsonLocator in Parse, or a file
    /// could parse and then fail while an error is being located.
    /// </summary>
    static readonly JsonDocumentOptions documentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads the table. Every error is one line in the form "Error on line N, position M: ..." (where the file has
    /// the value), and loses only what it is about: a value of the wrong kind its sound, a broken file the whole table.</summary>
    /// <param name="warnings">Where lengths held to the clip cap are told, each naming its sound and member.</param>
    public static SoundTable Parse(string json, List<string> errors, List<string>? warnings = null)
    {
        var table = new SoundTable();
        // The parser and the locator work on the same bytes, so positions found by either refer to
        // the same text.
        byte[] utf8 = Encoding.UTF8.GetBytes(json);
        // Built at the first error that needs a position and then reused, so a table without
        // errors or warnings does not pay for it.
        JsonLocator? locator = null;
        string At(string pointer) =>
            (locator ??= new JsonLocator(utf8, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip })).At(pointer);

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, documentOptions);
        }
        catch (JsonException e)
        {
            // There is no document to point into after a syntax error, so the position comes from
            // the exception, and the table goes back empty.
            errors.Add(JsonLocator.Describe(e, utf8));
            return table;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                // The empty pointer stands for the whole document.
                errors.Add(At("") + $"the top level must be an object, not {SoundTableKinds.KindName(root)}");
                return table;
            }
            if (root.TryGetProperty("sampleRate", out var rate))
            {
                // A bad rate costs nothing but itself: 7000 or "fast" is reported, the default
                // stays, and reading goes on.
                if (rate.ValueKind == JsonValueKind.Number && rate.TryGetInt32(out int r) && r >= 8000 && r <= 96000) table.sampleRate = r;
                else errors.Add(At("/sampleRate") + $"sampleRate must be a whole number from 8000 to 96000, not {Shown(rate)}; using {Synth.DefaultSampleRate}");
            }
            var shared = new Dictionary<string, VoiceRecipe>();
            string sharedJson = "";
            if (root.TryGetProperty("instruments", out var instruments))
            {
                // The raw text of the whole instruments block, kept so that it can be added to the
                // json of each entry that has music.
                sharedJson = instruments.GetRawText();
                if (instruments.ValueKind != JsonValueKind.Object)
                    errors.Add(At("/instruments") + $"instruments must be an object, not {SoundTableKinds.KindName(instruments)}");
                else
                    foreach (var property in instruments.EnumerateObject())
                    {
                        string pointer = JsonLocator.Member("/instruments", property.Name);
                        // ReadChecked has already reported the reason when it gives null.
                        var voice = ReadChecked(property.Value, SoundTableJson.Default.VoiceRecipe, pointer, $"instrument \"{property.Name}\":", errors, At);
                        if (voice is null) continue;
                        // ValidateVoice reports through a callback and returns nothing, so a grown
                        // error count is the sign that this instrument failed. It is then left out
                        // of the shared set, and tracks that need it fail later as playing an
                        // unknown instrument.
                        int before = errors.Count;
                        ValidateVoice($"instrument \"{property.Name}\"", voice, true, what => errors.Add(At(pointer) + what));
                        if (errors.Count != before) continue;
                        HoldVoice($"instrument \"{property.Name}\"", voice, what => warnings?.Add(At(pointer) + what));
                        // Assigning by index means that when a name is listed twice, the last
                        // valid definition wins, unlike sounds, where a repeated id is refused.
                        shared[property.Name] = voice;
                    }
            }
            if (!root.TryGetProperty("sounds", out var sounds) || sounds.ValueKind != JsonValueKind.Object)
            {
                errors.Add(At("/sounds") + "missing the \"sounds\" object");
                return table;
            }
            var seen = new HashSet<string>();
            foreach (var property in sounds.EnumerateObject())
            {
                string id = property.Name;
                string pointer = JsonLocator.Member("/sounds", id);
                // Ids are compared exactly, so "Hit" and "hit" are two sounds.
                if (!seen.Add(id))
                {
                    errors.Add(At(pointer) + $"\"{id}\": listed twice; the first is kept");
                    continue;
                }
                // An id of nothing but white space counts as empty.
                if (id.Trim().Length == 0)
                {
                    errors.Add(At(pointer) + "a sound with an empty id");
                    continue;
                }
                string raw = property.Value.GetRawText();
                var recipe = ReadChecked(property.Value, SoundTableJson.Default.SoundRecipe, pointer, $"\"{id}\":", errors, At);
                if (recipe is null) continue;
                if (recipe.Music is { } music)
                {
                    // Shared instruments fill what the piece does not define itself; the hash must see them too.
                    foreach (var track in music.Tracks)
                        if (!music.Instruments.ContainsKey(track.Instrument) && shared.TryGetValue(track.Instrument, out var instrument))
                            music.Instruments[track.Instrument] = instrument;
                    // Adds the whole instruments block, not just the instruments used, so an edit
                    // to any shared instrument changes the json of every entry with music.
                    raw += sharedJson;
                }
                // Collected apart from the main list so that each message gets the sound's
                // position and the count tells whether this sound failed.
                var problems = new List<string>();
                Validate(id, recipe, problems);
                foreach (var problem in problems) errors.Add(At(pointer) + problem);
                if (problems.Count > 0) continue;
                // Shared instruments were held when they were read, so they are already within the
                // cap here and are not warned about a second time.
                Hold(id, recipe, what => warnings?.Add(At(pointer) + what));
                table.entries.Add((id, recipe, raw));
            }
        }
        return table;
    }

    /// <summary>The value read as <typeparamref name="T"/> once every member has the right kind; null (reported) otherwise.</summary>
    static T? ReadChecked<T>(JsonElement e, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info, string pointer, string what,
        List<string> errors, Func<string, string> at) where T : class
    {
        // The kind check comes first because it can report several mistakes at once, each at its
        // own position, where the deserialiser stops at its first.
        var problems = new List<SoundTableKinds.Problem>();
        SoundTableKinds.Check(e, typeof(T), pointer, "", problems);
        // SoundTableKinds.Check lets a null record through, since an optional part of a recipe may
        // be null. A whole sound or instrument may not, so that case is added here.
        if (e.ValueKind == JsonValueKind.Null) problems.Add(new(pointer, "must be an object, not null"));
        foreach (var p in problems) errors.Add(at(p.pointer) + $"{what} {p.message}");
        if (problems.Count > 0) return null;
        try
        {
            // A null result is thrown into the catch below, so both ways of failing give the same
            // message.
            return e.Deserialize(info) ?? throw new JsonException();
        }
        catch (JsonException)
        {
            errors.Add(at(pointer) + $"{what} cannot be read as a recipe");
            return null;
        }
    }

    /// <summary>
    /// A number is shown as it was written, such as 7000; other values by their kind, such as
    /// "text", which keeps long contents out of the message.
    /// </summary>
    static string Shown(JsonElement e) => e.ValueKind == JsonValueKind.Number ? e.GetRawText() : SoundTableKinds.KindName(e);

    /// <summary>
    /// Reports each problem it finds rather than stopping at the first. Parse calls it after shared
    /// instruments have been filled in, otherwise tracks that use them would fail as unknown. The
    /// ranges are written as a negated "inside" test, which also rejects NaN, because any
    /// comparison with NaN is false.
    /// </summary>
    static void Validate(string id, SoundRecipe r, List<string> errors)
    {
        void Fail(string what) => errors.Add($"\"{id}\": {what}");
        if (!(r.Volume >= 0f && r.Volume <= 4f)) Fail("volume must be from 0 to 4");
        if (r.SampleRate is { } rate && !(rate >= 8000 && rate <= 96000)) Fail("sampleRate must be from 8000 to 96000");
        if (string.IsNullOrWhiteSpace(r.Category)) Fail("empty category");
        if (r.Length is { } len && !(len > 0f && len <= 120f)) Fail("length must be above 0 and at most 120 s");
        if (!(r.Peak <= 0f && r.Peak >= -40f)) Fail("peak must be from -40 to 0 dB");
        if (r.Voices.Count == 0 && r.Music is null) Fail("neither voices nor music");
        // A loop with music can take its length from the score; one made of voices alone has no
        // such measure.
        if (r.Loop && r.Length is null && r.Music is null) Fail("a loop needs a length");
        ValidateCounts(r, Fail);
        for (int i = 0; i < r.Voices.Count; i++) ValidateVoice($"voice {i + 1}", r.Voices[i], false, Fail);
        if (r.Echo is { } e && !(e.Time > 0f && e.Time <= 2f && e.Feedback >= 0f && e.Feedback < 1f)) Fail("echo time must be in (0, 2] s and feedback in [0, 1)");
        if (r.Reverb is { } rv && !(rv.Mix >= 0f && rv.Mix <= 1f)) Fail("reverb mix must be from 0 to 1");
        if (r.Music is { } m)
        {
            if (!(m.Bpm >= 20f && m.Bpm <= 300f)) Fail("bpm must be from 20 to 300");
            // Beats times 60 over the tempo gives seconds: at 120 bpm, 240 beats last exactly 120
            // s and pass, 241 do not.
            if (!(m.Beats > 0f && m.Beats * 60f / m.Bpm <= 120f)) Fail("the piece must last above 0 and at most 120 s");
            foreach (var (name, instrument) in m.Instruments) ValidateVoice($"instrument \"{name}\"", instrument, true, Fail);
            // Both lists are reused from track to track, so they are emptied before each parse.
            var tokens = new List<ScoreToken>();
            var problems = new List<string>();
            for (int i = 0; i < m.Tracks.Count; i++)
            {
                var t = m.Tracks[i];
                if (!m.Instruments.ContainsKey(t.Instrument)) Fail($"track {i + 1} plays the unknown instrument \"{t.Instrument}\"");
                tokens.Clear();
                problems.Clear();
                float beats = ScoreToken.Parse(t.Pattern, tokens, problems);
                foreach (var p in problems) Fail($"track {i + 1}: {p}");
                if (beats <= 0f) Fail($"track {i + 1} has an empty pattern");
            }
        }
    }

    /// <summary>Voices in one sound, notes of one chord and notes of one piece: each is mixed on its own, so past these
    /// a table would take minutes or gigabytes to make. The shipped table uses a tenth of them.</summary>
    public const int MaxVoices = 64, MaxChordNotes = 16, MaxPieceNotes = 10_000;

    /// <summary>
    /// Counts the notes without making them, following the same repeat rule as Synth.AddScore. The
    /// two must stay in step, or the limit would be tested against a different number of notes than
    /// is played.
    /// </summary>
    static void ValidateCounts(SoundRecipe r, Action<string> fail)
    {
        if (r.Voices.Count > MaxVoices) fail($"{r.Voices.Count} voices, more than {MaxVoices}");
        if (r.Music is not { } m) return;
        float totalBeats = Math.Max(1f, m.Beats);
        long notes = 0;
        var tokens = new List<ScoreToken>();
        foreach (var t in m.Tracks)
        {
            tokens.Clear();
            float patternBeats = ScoreToken.Parse(t.Pattern, tokens);
            // A pattern without beats would divide by zero below; Validate reports it separately.
            if (patternBeats <= 0f) continue;
            int sounding = 0;
            foreach (var token in tokens)
            {
                if (token.Midi.Length > MaxChordNotes) fail($"a chord of {token.Midi.Length} notes, more than {MaxChordNotes}");
                // A chord counts as one note here, as it becomes one event in the synthesiser.
                if (token.Midi.Length > 0) sounding++;
            }
            // Without an explicit repeat the pattern fills the piece: 16 beats, no offset and a
            // pattern of 4 give 4 rounds, so 5 sounding tokens make 20 notes. The small addition
            // keeps a quotient like 3.99999 from being floored to 3. Working in double and capping
            // each track at int.MaxValue keeps a huge repeat from overflowing the sum.
            double repeat = t.Repeat > 0 ? t.Repeat : Math.Max(1.0, Math.Floor((totalBeats - t.Offset) / (double)patternBeats + 1e-4));
            notes += (long)Math.Min(repeat * sounding, int.MaxValue);
        }
        if (notes > MaxPieceNotes) fail($"the piece plays {notes} notes, more than {MaxPieceNotes}");
    }

    /// <summary>Holds every length of a recipe to the longest clip: a voice may not start, last or fade past it.</summary>
    static void Hold(string id, SoundRecipe r, Action<string> warn)
    {
        for (int i = 0; i < r.Voices.Count; i++) HoldVoice($"\"{id}\": voice {i + 1}", r.Voices[i], warn);
        if (r.Music is { } m)
            foreach (var (name, instrument) in m.Instruments) HoldVoice($"\"{id}\": instrument \"{name}\"", instrument, warn);
    }

    /// <summary>
    /// Overwrites the voice's lengths with the held values. Running it again changes nothing and
    /// gives no further warnings.
    /// </summary>
    static void HoldVoice(string where, VoiceRecipe v, Action<string> warn)
    {
        float Held(string name, float seconds)
        {
            if (seconds <= Synth.MaxClipSeconds) return seconds;
            // The invariant culture keeps the decimal point the same on every machine.
            warn($"{where}: {name} {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s is held to the clip cap of {Synth.MaxClipSeconds} s");
            return Synth.MaxClipSeconds;
        }
        v.Start = Held("start", v.Start);
        // A missing duration stays missing, because Synth gives it a meaning of its own: the voice
        // sounds to the end of the clip.
        if (v.Duration is { } d) v.Duration = Held("duration", d);
        v.Attack = Held("attack", v.Attack);
        v.Decay = Held("decay", v.Decay);
        v.Release = Held("release", v.Release);
        if (v.SweepTime is { } sweep) v.SweepTime = Held("sweepTime", sweep);
    }

    /// <summary>
    /// Used for a sound's own voices and, with instrument set, for instruments. An instrument's
    /// Note is not checked, because its pitches come from the score.
    /// </summary>
    static void ValidateVoice(string where, VoiceRecipe v, bool instrument, Action<string> fail)
    {
        if (!waves.Contains(v.Wave)) fail($"{where}: unknown wave \"{v.Wave}\"");
        if (!instrument && v.Note is not null && !NoteName.TryParse(v.Note, out _)) fail($"{where}: unknown note \"{v.Note}\"");
        if (v.Freq is { } f && !(f > 0f && f < 20000f)) fail($"{where}: freq must be in (0, 20000) Hz");
        // Sweep is a frequency ratio: 2 ends an octave up, 0.5 an octave down. It is raised to a
        // fractional power, so it must be above 0.
        if (v.Sweep is { } s && !(s > 0f && s <= 16f)) fail($"{where}: sweep must be in (0, 16]");
        if (v.Attack < 0f || v.Decay < 0f || v.Release < 0f || v.Start < 0f) fail($"{where}: times must not be negative");
        if (v.Duration is { } d && !(d > 0f)) fail($"{where}: duration must be above 0");
        if (v.Chord is { Count: > MaxChordNotes } chord) fail($"{where}: a chord of {chord.Count} notes, more than {MaxChordNotes}");
        if (!(v.Sustain >= 0f && v.Sustain <= 1f)) fail($"{where}: sustain must be from 0 to 1");
        if (v.Filter is { } fl)
        {
            if (!filters.Contains(fl.Type)) fail($"{where}: unknown filter \"{fl.Type}\"");
            // A missing freqEnd passes, since null does not match the pattern. Both frequencies
            // must be positive because the sweep between them is computed from their ratio.
            if (!(fl.Freq > 0f) || fl.FreqEnd is <= 0f || !(fl.Q > 0f)) fail($"{where}: filter freq, freqEnd and q must be above 0");
        }
    }
}
