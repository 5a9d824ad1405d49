using System.Text.Json;

namespace Tevo.Engine.Audio;

/// <summary>The sound table: each id's recipe, read from JSON and checked. A bad recipe loses only its own sound.</summary>
internal sealed class SoundTable
{
    static readonly HashSet<string> waves = new() { "sine", "triangle", "saw", "square", "noise", "pink", "brown", "pluck" };
    static readonly HashSet<string> filters = new() { "lowpass", "highpass", "bandpass" };

    public int sampleRate = Synth.DefaultSampleRate;
    /// <summary>In file order.</summary>
    public readonly List<(string id, SoundRecipe recipe, string json)> entries = new();

    public static SoundTable Parse(string json, List<string> errors)
    {
        var table = new SoundTable();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            errors.Add($"not readable JSON: {e.Message}");
            return table;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add("the top level must be an object");
                return table;
            }
            if (root.TryGetProperty("sampleRate", out var rate))
            {
                if (rate.TryGetInt32(out int r) && r >= 8000 && r <= 96000) table.sampleRate = r;
                else errors.Add("sampleRate must be a whole number from 8000 to 96000; using 44100");
            }
            var shared = new Dictionary<string, VoiceRecipe>();
            string sharedJson = "";
            if (root.TryGetProperty("instruments", out var instruments))
            {
                sharedJson = instruments.GetRawText();
                try
                {
                    shared = instruments.Deserialize(SoundTableJson.Default.DictionaryStringVoiceRecipe) ?? shared;
                }
                catch (JsonException e)
                {
                    errors.Add($"instruments: {e.Message}");
                }
                foreach (var (name, instrument) in shared)
                    ValidateVoice($"instrument \"{name}\"", instrument, true, what => errors.Add(what));
            }
            if (!root.TryGetProperty("sounds", out var sounds) || sounds.ValueKind != JsonValueKind.Object)
            {
                errors.Add("missing the \"sounds\" object");
                return table;
            }
            var seen = new HashSet<string>();
            foreach (var property in sounds.EnumerateObject())
            {
                string id = property.Name;
                if (!seen.Add(id))
                {
                    errors.Add($"\"{id}\": listed twice; the first is kept");
                    continue;
                }
                if (id.Trim().Length == 0)
                {
                    errors.Add("a sound with an empty id");
                    continue;
                }
                SoundRecipe? recipe;
                string raw = property.Value.GetRawText();
                try
                {
                    recipe = property.Value.Deserialize(SoundTableJson.Default.SoundRecipe);
                }
                catch (JsonException e)
                {
                    errors.Add($"\"{id}\": {e.Message}");
                    continue;
                }
                if (recipe is null)
                {
                    errors.Add($"\"{id}\": empty recipe");
                    continue;
                }
                if (recipe.Music is { } music)
                {
                    // Shared instruments fill what the piece does not define itself; the hash must see them too.
                    foreach (var track in music.Tracks)
                        if (!music.Instruments.ContainsKey(track.Instrument) && shared.TryGetValue(track.Instrument, out var instrument))
                            music.Instruments[track.Instrument] = instrument;
                    raw += sharedJson;
                }
                int before = errors.Count;
                Validate(id, recipe, errors);
                if (errors.Count == before) table.entries.Add((id, recipe, raw));
            }
        }
        return table;
    }

    static void Validate(string id, SoundRecipe r, List<string> errors)
    {
        void Fail(string what) => errors.Add($"\"{id}\": {what}");
        if (!(r.Volume >= 0f && r.Volume <= 4f)) Fail("volume must be from 0 to 4");
        if (r.SampleRate is { } rate && !(rate >= 8000 && rate <= 96000)) Fail("sampleRate must be from 8000 to 96000");
        if (string.IsNullOrWhiteSpace(r.Category)) Fail("empty category");
        if (r.Length is { } len && !(len > 0f && len <= 120f)) Fail("length must be above 0 and at most 120 s");
        if (!(r.Peak <= 0f && r.Peak >= -40f)) Fail("peak must be from -40 to 0 dB");
        if (r.Voices.Count == 0 && r.Music is null) Fail("neither voices nor music");
        if (r.Loop && r.Length is null && r.Music is null) Fail("a loop needs a length");
        for (int i = 0; i < r.Voices.Count; i++) ValidateVoice($"voice {i + 1}", r.Voices[i], false, Fail);
        if (r.Echo is { } e && !(e.Time > 0f && e.Time <= 2f && e.Feedback >= 0f && e.Feedback < 1f)) Fail("echo time must be in (0, 2] s and feedback in [0, 1)");
        if (r.Reverb is { } rv && !(rv.Mix >= 0f && rv.Mix <= 1f)) Fail("reverb mix must be from 0 to 1");
        if (r.Music is { } m)
        {
            if (!(m.Bpm >= 20f && m.Bpm <= 300f)) Fail("bpm must be from 20 to 300");
            if (!(m.Beats > 0f && m.Beats * 60f / m.Bpm <= 120f)) Fail("the piece must last above 0 and at most 120 s");
            foreach (var (name, instrument) in m.Instruments) ValidateVoice($"instrument \"{name}\"", instrument, true, Fail);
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

    static void ValidateVoice(string where, VoiceRecipe v, bool instrument, Action<string> fail)
    {
        if (!waves.Contains(v.Wave)) fail($"{where}: unknown wave \"{v.Wave}\"");
        if (!instrument && v.Note is not null && !NoteName.TryParse(v.Note, out _)) fail($"{where}: unknown note \"{v.Note}\"");
        if (v.Freq is { } f && !(f > 0f && f < 20000f)) fail($"{where}: freq must be in (0, 20000) Hz");
        if (v.Sweep is { } s && !(s > 0f && s <= 16f)) fail($"{where}: sweep must be in (0, 16]");
        if (v.Attack < 0f || v.Decay < 0f || v.Release < 0f || v.Start < 0f) fail($"{where}: times must not be negative");
        if (v.Duration is { } d && !(d > 0f)) fail($"{where}: duration must be above 0");
        if (!(v.Sustain >= 0f && v.Sustain <= 1f)) fail($"{where}: sustain must be from 0 to 1");
        if (v.Filter is { } fl)
        {
            if (!filters.Contains(fl.Type)) fail($"{where}: unknown filter \"{fl.Type}\"");
            if (!(fl.Freq > 0f) || fl.FreqEnd is <= 0f || !(fl.Q > 0f)) fail($"{where}: filter freq, freqEnd and q must be above 0");
        }
    }
}
