/*
 * Renders a recipe to samples in three stages. PlanOf turns voices and score into a flat list of
 * NoteEvents and fixes the clip's size; RenderFloat mixes them through MixEvent and RenderVoice
 * into float buffers and runs ApplyEffects over the sum; Render then scales to the wanted peak,
 * trims and converts to 16 bits. Randomness comes from seeds derived from the recipe's Seed or a
 * hash of the id, which is what makes the result repeatable. Loops take their own path at nearly
 * every stage, because whatever passes the end must come back in at the start.
 */
namespace Tevo.Engine.Audio;

/// <summary>Turns a recipe into 16-bit PCM. Deterministic: the same recipe and rate give the same samples.</summary>
internal static class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Raised when the rendering rules change, so cached clips are made again.</summary>
    public const int Version = 1;

    /// <summary>
    /// Used for voices without a duration in a loop; MixEvent shortens it to a quarter of a short
    /// loop.
    /// </summary>
    const float LoopCrossfadeSeconds = 0.3f;
    /// <summary>
    /// Fades the end of a one-shot with a fixed length, which may stop in the middle of a sound.
    /// </summary>
    const float CutFadeSeconds = 0.01f;

    /// <summary>One note to sound: an instrument or layer with its pitches, start, held time and level.</summary>
    internal readonly record struct NoteEvent(VoiceRecipe Voice, float[] Frequencies, float Start, float? Gate, float Velocity, float Pan, int Seed);

    /// <summary>Makes the clip at the recipe's own rate, else at <paramref name="sampleRate"/>.</summary>
    public static SoundClip Render(string id, SoundRecipe recipe, int sampleRate = DefaultSampleRate, int maxFrames = int.MaxValue)
    {
        sampleRate = recipe.SampleRate ?? sampleRate;
        var (left, right) = RenderFloat(id, recipe, sampleRate, maxFrames);
        bool stereo = right is not null;
        int frames = left.Length;

        // Both channels share one peak and so one scale, which keeps the stereo balance.
        float peak = 0f;
        for (int i = 0; i < frames; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(left[i]));
            if (stereo) peak = MathF.Max(peak, MathF.Abs(right![i]));
        }
        // Converts decibels to a level and leaves at least half a decibel of headroom: a Peak of 0
        // becomes -0.5 dB, about 0.944, and -6 gives about 0.501. Volume is not applied to the
        // samples; it is handed to the clip.
        float target = MathF.Pow(10f, Math.Min(recipe.Peak, -0.5f) / 20f);
        // A silent render gets scale 0 instead of a division by nearly zero.
        float scale = peak > 1e-9f ? target / peak : 0f;

        // A loop keeps its full length: trimming would move the point where its end meets its
        // start.
        if (!recipe.Loop) frames = TrimTail(left, right, frames, scale);

        var pcm = new short[frames * (stereo ? 2 : 1)];
        for (int i = 0; i < frames; i++)
        {
            if (stereo)
            {
                // Stereo samples are interleaved, left first.
                pcm[2 * i] = ToPcm(left[i] * scale);
                pcm[2 * i + 1] = ToPcm(right![i] * scale);
            }
            else pcm[i] = ToPcm(left[i] * scale);
        }
        return new SoundClip(id, pcm, sampleRate, stereo ? 2 : 1, recipe.Loop, recipe.Volume, recipe.Category);
    }

    /// <summary>
    /// The range is symmetric, so -32768 is not used and full level is 32767 in both directions.
    /// </summary>
    static short ToPcm(float v) => (short)Math.Clamp((int)MathF.Round(v * 32767f), -32767, 32767);

    /// <summary>Drops the inaudible end of a one-shot so clips stay short.</summary>
    static int TrimTail(float[] left, float[]? right, int frames, float scale)
    {
        const float floor = 0.0002f; // about -74 dBFS
        // Stops at 1, so even a silent clip keeps some frames.
        int end = frames;
        while (end > 1)
        {
            float a = MathF.Abs(left[end - 1] * scale);
            if (right is not null) a = MathF.Max(a, MathF.Abs(right[end - 1] * scale));
            if (a > floor) break;
            end--;
        }
        // Leaves up to 64 frames after the last audible one, without going past the buffer.
        return Math.Min(frames, end + 64);
    }

    /// <summary>The longest clip the synthesiser makes, whatever the recipe says; its voices may start or last longer.</summary>
    public const float MaxClipSeconds = 120f;

    /// <summary>What a recipe will make: its notes, its length (the loop length of a loop) and its frames with the tail.</summary>
    internal readonly record struct Plan(List<NoteEvent> events, float length, int loopFrames, int frames, int channels);

    /// <summary>
    /// Works out notes and sizes without rendering, so it is cheap compared with RenderFloat, which
    /// relies on these figures for its buffers.
    /// </summary>
    internal static Plan PlanOf(string id, SoundRecipe recipe, int sampleRate)
    {
        // Without a Seed, the same recipe under two ids gets different noise.
        int seed = recipe.Seed ?? StableHash(id);
        var events = new List<NoteEvent>();
        for (int v = 0; v < recipe.Voices.Count; v++)
        {
            var voice = recipe.Voices[v];
            // The seed moves on with the voice's index, so two identical noise voices do not play
            // the same samples. Reordering voices therefore changes their noise.
            events.Add(new NoteEvent(voice, VoiceFrequencies(voice), voice.Start, voice.Duration, 1f, voice.Pan, seed + 7919 * (v + 1)));
        }
        float musicLength = 0f;
        if (recipe.Music is { } music)
            musicLength = AddScore(music, events, seed);

        float length;
        // An explicit length wins, then the score's length for a loop with music; otherwise the
        // event that ends last decides. Start 0.1, gate 0.2 and release 0.3 give 0.6 s, or 0.8 s
        // for a pluck.
        if (recipe.Length is { } fixedLength) length = fixedLength;
        else if (recipe.Music is not null && recipe.Loop) length = musicLength;
        else
        {
            length = 0f;
            foreach (var e in events)
                length = MathF.Max(length, e.Start + (e.Gate ?? 0f) + e.Voice.Release + PluckRing(e.Voice));
        }
        length = Math.Clamp(length, 0.01f, MaxClipSeconds);

        float tail = 0f;
        if (recipe.Echo is { } echo) tail += Echo.TailSeconds(echo.Time, echo.Feedback);
        if (recipe.Reverb is { } reverb) tail += Reverb.TailSeconds(reverb.Room);

        int loopFrames = (int)MathF.Round(length * sampleRate);
        // Just a one-shot of free length grows by the effects' tail: 1 s at 44100 Hz with a 0.5 s
        // tail is 44100 + 22050 frames. A loop wraps its tail round and a fixed length is kept as
        // given. The sum is a long until the cap has brought it back into int range.
        long frames = recipe.Loop || recipe.Length is not null ? loopFrames : loopFrames + (long)(tail * sampleRate);
        frames = Math.Min(frames, (long)(MaxClipSeconds * sampleRate));
        return new Plan(events, length, loopFrames, (int)frames, recipe.Stereo ? 2 : 1);
    }

    /// <param name="maxFrames">Makes at most this many frames: a longer recipe is cut (a loop becomes a shorter loop).</param>
    internal static (float[] left, float[]? right) RenderFloat(string id, SoundRecipe recipe, int sampleRate, int maxFrames = int.MaxValue)
    {
        var (events, length, loopFrames, frames, _) = PlanOf(id, recipe, sampleRate);
        if (frames > maxFrames)
        {
            // Length and loopFrames shrink together with frames, because MixEvent sizes endless
            // voices by the length and wraps loop notes by loopFrames. For a loop, loopFrames must
            // equal the buffer length.
            frames = Math.Max(1, maxFrames);
            loopFrames = Math.Min(loopFrames, frames);
            length = MathF.Min(length, loopFrames / (float)sampleRate);
        }
        bool stereo = recipe.Stereo;
        var left = new float[frames];
        var right = stereo ? new float[frames] : null;

        foreach (var e in events)
            MixEvent(e, recipe.Loop, length, loopFrames, left, right, sampleRate);

        // Effects run over the finished mix, so the voices share one echo and one room.
        if (recipe.Echo is not null || recipe.Reverb is not null)
            ApplyEffects(recipe, left, right, recipe.Loop, sampleRate);

        if (!recipe.Loop && recipe.Length is not null)
        {
            // At 44100 Hz this is 441 frames. Counting back from the end, the gain rises from 0 on
            // the last sample to nearly 1.
            int fade = Math.Min(frames, (int)(CutFadeSeconds * sampleRate));
            for (int i = 0; i < fade; i++)
            {
                float g = (float)i / fade;
                left[frames - 1 - i] *= g;
                if (right is not null) right[frames - 1 - i] *= g;
            }
        }
        return (left, right);
    }

    /// <summary>Echo, then reverb, mixed onto the dry sound. A loop is run through twice and the second pass kept,
    /// so the tail of its end rings into its start as it will when it repeats.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void ApplyEffects(SoundRecipe recipe, float[] left, float[]? right, bool loop, int sampleRate)
    {
        int n = left.Length;
        // In mono both sides read the same dry buffer, but the outputs are separate copies,
        // because echo and reverb fill left and right separately. They are averaged at the end.
        var dryR = right ?? left;
        var outL = (float[])left.Clone();
        var outR = (float[])dryR.Clone();
        var wetL = new float[n];
        var wetR = new float[n];
        if (recipe.Echo is { } e)
        {
            var echo = new Echo(e.Time, e.Feedback, e.Tone, sampleRate);
            if (loop)
            {
                float tail = Echo.TailSeconds(e.Time, e.Feedback);
                var primeL = Tail(left, tail, sampleRate);
                // The output goes to buffers that are dropped; the point is the state left in echo
                // for the real pass below.
                echo.Process(primeL, Tail(dryR, tail, sampleRate), new float[primeL.Length], new float[primeL.Length]);
            }
            // Reads the dry buffers while the wet signal is added to the copies, so left and right
            // must stay unchanged until the end of the method.
            echo.Process(left, dryR, wetL, wetR);
            for (int i = 0; i < n; i++)
            {
                outL[i] += wetL[i] * e.Mix;
                outR[i] += wetR[i] * e.Mix;
            }
        }
        if (recipe.Reverb is { } r)
        {
            // The room runs at half the rate: its tail is dark anyway, and this halves the cost of the dearest step.
            int half = (n + 1) / 2;
            var sum = new float[half];
            for (int i = 0; i < half; i++)
            {
                int a = 2 * i;
                float prev = a > 0 ? outL[a - 1] + outR[a - 1] : 0f;
                float next = a + 1 < n ? outL[a + 1] + outR[a + 1] : 0f;
                // Weights of 1/4, 1/2 and 1/4 soften the highs before every second sample is
                // dropped, as they would otherwise fold back as false tones. The input is taken
                // from the outputs, so the reverb also hears the echo.
                sum[i] = 0.25f * prev + 0.5f * (outL[a] + outR[a]) + 0.25f * next;
            }
            var reverb = new Reverb(r.Room, r.Damp, Math.Max(1, sampleRate / 2));
            if (loop)
            {
                var prime = Tail(sum, Reverb.TailSeconds(r.Room), Math.Max(1, sampleRate / 2));
                reverb.Process(prime, new float[prime.Length], new float[prime.Length]);
            }
            var halfL = new float[half];
            var halfR = new float[half];
            reverb.Process(sum, halfL, halfR);
            for (int i = 0; i < n; i++)
            {
                // Even samples sit on a half-rate sample and odd ones are averaged from two:
                // sample 5 takes the mean of half-rate samples 2 and 3.
                int h = i >> 1;
                float wl = halfL[h], wr = halfR[h];
                if ((i & 1) == 1)
                {
                    // Between two half-rate samples; a loop's last one leans on its first.
                    int h2 = h + 1 < half ? h + 1 : (loop ? 0 : h);
                    wl = 0.5f * (wl + halfL[h2]);
                    wr = 0.5f * (wr + halfR[h2]);
                }
                outL[i] += wl * r.Mix;
                outR[i] += wr * r.Mix;
            }
        }
        if (right is null)
            for (int i = 0; i < n; i++) left[i] = 0.5f * (outL[i] + outR[i]);
        else
        {
            Array.Copy(outL, left, n);
            Array.Copy(outR, right, n);
        }
    }

    /// <summary>A copy of the last seconds of a buffer: running an effect over the end of a loop first
    /// leaves it in the state it has when the loop comes round again.</summary>
    static float[] Tail(float[] buffer, float seconds, int sampleRate)
    {
        // A tail longer than the buffer is cut to the buffer, so the warm-up covers at most one
        // round of the loop.
        int n = Math.Min(buffer.Length, (int)(seconds * sampleRate));
        var tail = new float[n];
        Array.Copy(buffer, buffer.Length - n, tail, 0, n);
        return tail;
    }

    /// <summary>
    /// Extra seconds for a plucked string to ring after its release. PlanOf and MixEvent both add
    /// it, so the clip is long enough for the frames rendered.
    /// </summary>
    static float PluckRing(VoiceRecipe v) => v.Wave == "pluck" ? 0.2f : 0f;

    enum Wave { Sine, Triangle, Saw, Square, Noise, Pink, Brown, Pluck }

    /// <summary>
    /// An unknown name falls back to sine; SoundTable refuses such names beforehand.
    /// </summary>
    static Wave WaveOf(string name) => name switch
    {
        "triangle" => Wave.Triangle,
        "saw" => Wave.Saw,
        "square" => Wave.Square,
        "noise" => Wave.Noise,
        "pink" => Wave.Pink,
        "brown" => Wave.Brown,
        "pluck" => Wave.Pluck,
        _ => Wave.Sine,
    };

    /// <summary>
    /// A readable Note wins over Freq, and 440 Hz stands in when neither is given.
    /// </summary>
    static float[] VoiceFrequencies(VoiceRecipe v)
    {
        float baseFreq = 440f;
        if (v.Note is not null && NoteName.TryParse(v.Note, out float parsed)) baseFreq = parsed;
        else if (v.Freq is { } f) baseFreq = f;
        return ChordOf(baseFreq, v.Chord);
    }

    /// <summary>
    /// Intervals are in semitones and replace the base note: 0, 4, 7 on 440 Hz gives about 440,
    /// 554.4 and 659.3 Hz, while a chord without a 0 leaves the base out.
    /// </summary>
    static float[] ChordOf(float baseFreq, List<float>? chord)
    {
        if (chord is null || chord.Count == 0) return new[] { baseFreq };
        var result = new float[chord.Count];
        for (int i = 0; i < chord.Count; i++) result[i] = baseFreq * MathF.Pow(2f, chord[i] / 12f);
        return result;
    }

    /// <summary>Adds the score's notes to the events; returns the piece's length in seconds.</summary>
    static float AddScore(MusicRecipe music, List<NoteEvent> events, int seed)
    {
        // At 120 bpm a beat is 0.5 s. The lower bounds here and below keep the divisions and the
        // length sensible for recipes that did not pass SoundTable.
        float beatSeconds = 60f / Math.Max(1f, music.Bpm);
        float totalBeats = Math.Max(1f, music.Beats);
        // One generator serves the whole score and is drawn once per sounding note, even when
        // Humanize is 0, so adding a note shifts the random offsets of those after it.
        var rng = new NoiseSource(seed ^ 0x5bd1e995);
        var notes = new List<ScoreToken>();
        for (int t = 0; t < music.Tracks.Count; t++)
        {
            var track = music.Tracks[t];
            if (!music.Instruments.TryGetValue(track.Instrument, out var instrument)) continue;
            notes.Clear();
            float patternBeats = ScoreToken.Parse(track.Pattern, notes);
            if (patternBeats <= 0f) continue;
            // Without a set repeat the pattern fills the piece in whole rounds and plays at least
            // once: 16 beats hold a 6-beat pattern twice. SoundTable.ValidateCounts uses the same
            // rule and must change with this one.
            int repeat = track.Repeat > 0 ? track.Repeat : Math.Max(1, (int)MathF.Floor((totalBeats - track.Offset) / patternBeats + 1e-4f));
            for (int r = 0; r < repeat; r++)
            {
                foreach (var n in notes)
                {
                    if (n.Midi.Length == 0) continue;
                    float beat = track.Offset + r * patternBeats + n.Beat;
                    float start = beat * beatSeconds + track.Humanize * rng.White();
                    // A note pushed before the beginning moves to the end of the piece: in one of
                    // 8 s, a start of -0.01 becomes 7.99. In a loop that is the same moment heard
                    // from the other side.
                    if (start < 0f) start += totalBeats * beatSeconds;
                    var freqs = new List<float>();
                    foreach (int m in n.Midi)
                        freqs.AddRange(ChordOf(NoteName.Frequency(m + track.Transpose), instrument.Chord));
                    // A note held past the longest clip would only be cut there.
                    float gate = MathF.Min(MaxClipSeconds, instrument.Duration ?? n.Length * beatSeconds * Math.Clamp(instrument.Legato, 0.05f, 4f));
                    // The pans are added without a limit here; MixEvent clamps the sum. The event
                    // count in the seed gives successive notes different noise.
                    events.Add(new NoteEvent(instrument, freqs.ToArray(), start, gate, n.Velocity * track.Gain, track.Pan + instrument.Pan, seed + 104729 * (t + 1) + 31 * events.Count));
                }
            }
        }
        // The length follows the beats, not the last note, so a loop stays in time while notes
        // that ring longer wrap round.
        return totalBeats * beatSeconds;
    }

    /// <summary>
    /// Renders one event into a buffer of its own and adds it to the mix. An event without a gate
    /// is continuous: it fills a one-shot from its start to the end, or a whole loop, where its
    /// start time has no effect. Score notes have a gate, so this concerns voices without a
    /// Duration.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void MixEvent(NoteEvent e, bool loop, float length, int loopFrames, float[] left, float[]? right, int sampleRate)
    {
        var v = e.Voice;
        bool continuous = e.Gate is null;
        int frames;
        int crossfade = 0;
        if (continuous)
        {
            int held = Math.Max(1, (int)((length - e.Start) * sampleRate));
            if (loop)
            {
                // For a loop of 2 s at 44100 Hz this is 13230 frames (0.3 s); for 0.4 s it is
                // 4410, a quarter of the loop.
                crossfade = Math.Min((int)(LoopCrossfadeSeconds * sampleRate), loopFrames / 4);
                frames = loopFrames + crossfade;
            }
            else frames = held;
        }
        else frames = Math.Max(1, (int)((e.Gate!.Value + Math.Max(0f, v.Release) + PluckRing(v)) * sampleRate));

        int startFrame = (int)MathF.Round(e.Start * sampleRate);
        if (!loop)
        {
            // Only what falls inside the clip is made.
            if (startFrame >= left.Length) return;
            // In a loop nothing is cut, since the part past the end is wrapped to the start.
            frames = Math.Min(frames, left.Length - Math.Max(0, startFrame));
        }
        var buffer = new float[frames];
        // Zero tells RenderVoice to leave modulation rates alone; they need to fit the loop just
        // for a voice that sounds across its seam.
        float loopLength = loop && continuous ? loopFrames / (float)sampleRate : 0f;
        RenderVoice(v, e.Frequencies, continuous ? null : e.Gate, buffer, sampleRate, e.Seed, loopLength);

        float gain = e.Velocity * v.Gain;
        float pan = Math.Clamp(e.Pan, -1f, 1f);
        // At the centre both sides play at full level, and panning lowers the far side: 0.5 gives
        // left 0.5 and right 1. Mono ignores the pan.
        float gl = right is null ? 1f : Math.Min(1f, 1f - pan);
        float gr = Math.Min(1f, 1f + pan);

        if (loop && continuous)
        {
            // The loop's start is the sound's continuation past its end, faded in with equal power.
            for (int i = 0; i < loopFrames; i++)
            {
                float s = buffer[i];
                if (i < crossfade)
                {
                    float x = (i + 0.5f) / crossfade;
                    // At i = 0 nearly everything comes from buffer[loopFrames], the sample that
                    // follows the loop's last one, so the seam is continuous. The squares of the
                    // sine and cosine weights add up to 1, which keeps the loudness even where the
                    // two parts are unrelated, as in noise.
                    s = s * MathF.Sin(x * MathF.PI * 0.5f) + buffer[loopFrames + i] * MathF.Cos(x * MathF.PI * 0.5f);
                }
                Add(left, right, i, s * gain, gl, gr);
            }
            return;
        }

        for (int i = 0; i < frames; i++)
        {
            int at = startFrame + i;
            // The second addition and remainder keep the index positive: with 100 frames, 130
            // lands on 30 and -10 on 90. A note longer than the loop overlaps itself.
            if (loop) at = ((at % loopFrames) + loopFrames) % loopFrames;
            else if (at >= left.Length) break;
            Add(left, right, at, buffer[i] * gain, gl, gr);
        }
    }

    static void Add(float[] left, float[]? right, int at, float s, float gl, float gr)
    {
        if (right is null) left[at] += s;
        else
        {
            left[at] += s * gl;
            right[at] += s * gr;
        }
    }

    /// <summary>A rate that fits a whole number of cycles into the loop, so the loop's end meets its start.</summary>
    static float LoopRate(float rate, float loopLength)
    {
        if (loopLength <= 0f || rate <= 0f) return rate;
        // 5.3 Hz over a 2 s loop is 10.6 cycles, rounded to 11 and so played at 5.5 Hz. A slow
        // rate is raised to one full cycle.
        return MathF.Max(1f, MathF.Round(rate * loopLength)) / loopLength;
    }

    /// <summary>
    /// Fills output with the voice's sound including its envelope; gain, velocity and pan are left
    /// to MixEvent. Sweep and filter times that are not given fall back to the gate, then to the
    /// whole buffer.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void RenderVoice(VoiceRecipe v, float[] freqs, float? gate, float[] output, int sampleRate, int seed, float loopLength)
    {
        int frames = output.Length;
        float dt = 1f / sampleRate;
        var wave = WaveOf(v.Wave);
        int unison = Math.Clamp(v.Unison, 1, 8);
        int oscCount = freqs.Length * unison;
        var rng = new NoiseSource(seed);

        var phase = new double[oscCount];
        var increment = new double[oscCount];
        for (int n = 0; n < freqs.Length; n++)
        {
            for (int u = 0; u < unison; u++)
            {
                // Spreads the copies evenly from -Detune to +Detune cents: three copies with
                // Detune 10 sit at -10, 0 and 10.
                float cents = unison == 1 ? 0f : v.Detune * (2f * u / (unison - 1) - 1f);
                int k = n * unison + u;
                increment[k] = freqs[n] * Math.Pow(2.0, cents / 1200.0) / sampleRate;
                // Copies get random starting phases so that they do not begin as one reinforced
                // wave; a single oscillator starts at 0.
                phase[k] = unison == 1 ? 0.0 : 0.5 + 0.5 * rng.White();
            }
        }

        // Being null or not is also the switch between FmBlock and Oscillators below.
        var fmPhase = v.Fm is null ? null : new double[oscCount];
        Pluck[]? plucks = null;
        if (wave == Wave.Pluck)
        {
            plucks = new Pluck[freqs.Length];
            // One string per frequency; unison copies do not apply to plucks.
            for (int n = 0; n < freqs.Length; n++) plucks[n] = new Pluck(freqs[n], v.Brightness, sampleRate, seed + n * 13);
        }

        float sweep = v.Sweep ?? 1f;
        // The floor keeps the division by sweepTime from meeting zero.
        float sweepTime = Math.Max(1e-3f, v.SweepTime ?? gate ?? frames * dt);
        float vibRate = v.Vibrato is null ? 0f : LoopRate(v.Vibrato.Rate, loopLength);
        float tremRate = v.Tremolo is null ? 0f : LoopRate(v.Tremolo.Rate, loopLength);

        // The filters live outside the block loop, because their memory of past samples must carry
        // over from one block to the next.
        var filter = new Biquad();
        var filter2 = new Biquad();
        var kind = Biquad.Kind.LowPass;
        float filterRate = 0f;
        if (v.Filter is { } fr)
        {
            kind = fr.Type switch { "highpass" => Biquad.Kind.HighPass, "bandpass" => Biquad.Kind.BandPass, _ => Biquad.Kind.LowPass };
            filterRate = fr.Lfo is null ? 0f : LoopRate(fr.Lfo.Rate, loopLength);
        }

        // Dividing by the root of the note count keeps chords about as loud as one note, and by
        // the unison count keeps the copies from adding up: 3 notes with 2 copies give about
        // 0.289.
        float chordScale = 1f / MathF.Sqrt(freqs.Length) / unison;
        float pluckScale = plucks is null ? 1f : 1f / MathF.Sqrt(plucks.Length);
        float tremDepth = v.Tremolo is null ? 0f : Math.Clamp(v.Tremolo.Depth, 0f, 1f);
        bool steep = wave is Wave.Noise or Wave.Pink or Wave.Brown;
        float fmRatio = v.Fm?.Ratio ?? 0f;
        float duty = Math.Clamp(v.Duty, 0.05f, 0.95f);

        // Pitch, modulation, filter and level move at a control rate (levels ramp within a block);
        // the oscillators and filters run per sample, each in its own tight loop.
        const int Block = 32;
        Span<float> buf = stackalloc float[Block];
        // The level at the end of one block becomes the start of the next, so the ramps join
        // without steps.
        float gain0 = Level(v, gate, tremDepth, tremRate, 0f);
        for (int blockStart = 0; blockStart < frames; blockStart += Block)
        {
            // The last block may be short: 100 frames run as 32, 32, 32 and 4.
            int count = Math.Min(Block, frames - blockStart);
            var b = buf[..count];
            float t = blockStart * dt;

            float pitch = 1f;
            // The pitch moves by equal ratios: a sweep of 2 stands at about 1.414 halfway, then
            // stays at 2 once sweepTime has passed.
            if (sweep != 1f) pitch = MathF.Pow(sweep, MathF.Min(t / sweepTime, 1f));
            if (v.Vibrato is { } vib)
                pitch *= MathF.Pow(2f, vib.Depth / 1200f * MathF.Sin(2f * MathF.PI * (vibRate * t + vib.Phase)));

            // Plucks and oscillators add to the block, so it must start at zero.
            b.Clear();
            switch (wave)
            {
                case Wave.Noise:
                    for (int j = 0; j < b.Length; j++) b[j] = rng.White();
                    break;
                case Wave.Pink:
                    for (int j = 0; j < b.Length; j++) b[j] = rng.Pink();
                    break;
                case Wave.Brown:
                    for (int j = 0; j < b.Length; j++) b[j] = rng.Brown();
                    break;
                case Wave.Pluck:
                    foreach (var pl in plucks!)
                        for (int j = 0; j < b.Length; j++) b[j] += pl.Next(pitch) * pluckScale;
                    break;
                default:
                    float fmIndex = 0f;
                    // Phases here count in cycles, hence the division of the index by 2 pi. With a
                    // Decay the index falls to about 37 % after that many seconds; without one it
                    // stays constant.
                    if (v.Fm is { } fm) fmIndex = fm.Index * (fm.Decay > 0f ? MathF.Exp(-t / fm.Decay) : 1f) / (2f * MathF.PI);
                    for (int k = 0; k < oscCount; k++)
                    {
                        double inc = increment[k] * pitch;
                        double p = phase[k];
                        // With FM the carrier is a sine, whatever triangle, saw or square the
                        // recipe names.
                        if (fmPhase is not null)
                            fmPhase[k] = FmBlock(b, p, inc, fmPhase[k], inc * fmRatio, fmIndex, chordScale);
                        else
                            Oscillators(wave, b, p, (float)inc, duty, chordScale);
                        // The phase is advanced in double from the block's start, not taken from
                        // the float steps inside the helper, so rounding errors do not build up
                        // over a long note.
                        phase[k] = Frac(p + inc * b.Length);
                    }
                    break;
            }

            if (v.Filter is { } f)
            {
                float cutoff = f.Freq;
                // Moves by equal ratios as well: from 8000 to 500 Hz the halfway point is 2000 Hz.
                if (f.FreqEnd is { } end && end > 0f && f.Freq > 0f)
                    cutoff = f.Freq * MathF.Pow(end / f.Freq, MathF.Min(t / Math.Max(1e-3f, f.Time ?? gate ?? frames * dt), 1f));
                if (f.Lfo is { } lfo)
                    cutoff *= MathF.Pow(2f, lfo.Depth * MathF.Sin(2f * MathF.PI * (filterRate * t + lfo.Phase)));
                filter.Set(kind, cutoff, f.Q, sampleRate);
                for (int j = 0; j < b.Length; j++) b[j] = filter.Process(b[j]);
                // Noise gets a second stage: one alone leaves it hissy.
                if (steep)
                {
                    filter2.Set(kind, cutoff, 0.707f, sampleRate);
                    for (int j = 0; j < b.Length; j++) b[j] = filter2.Process(b[j]);
                }
            }

            float gain1 = Level(v, gate, tremDepth, tremRate, (blockStart + count) * dt);
            float gainStep = (gain1 - gain0) / count;
            float g = gain0;
            for (int j = 0; j < b.Length; j++)
            {
                output[blockStart + j] = b[j] * g;
                g += gainStep;
            }
            gain0 = gain1;
        }
    }

    /// <summary>Envelope times tremolo at one moment.</summary>
    static float Level(VoiceRecipe v, float? gate, float tremDepth, float tremRate, float t)
    {
        // A voice without a gate has no envelope, so its attack, decay and release are not heard.
        float level = gate is { } g ? Envelope(v, t, g) : 1f;
        if (tremDepth > 0f) level *= Tremolo(v.Tremolo, tremRate, tremDepth, t);
        return level;
    }

    /// <summary>
    /// Adds one oscillator to the block. The phase must come in between 0 and 1, and a single
    /// subtraction wraps it as long as inc is below 1, that is, while the frequency is below the
    /// sample rate.
    /// </summary>
    static void Oscillators(Wave wave, Span<float> b, double phase, float inc, float duty, float scale)
    {
        float p = (float)phase;
        switch (wave)
        {
            case Wave.Triangle:
                for (int j = 0; j < b.Length; j++)
                {
                    b[j] += (4f * MathF.Abs(p - 0.5f) - 1f) * scale;
                    p += inc;
                    if (p >= 1f) p -= 1f;
                }
                break;
            case Wave.Saw:
                for (int j = 0; j < b.Length; j++)
                {
                    // The correction at the wrap replaces the jump from 1 to -1 by a value between
                    // them: at p = 0 the result is 0.
                    b[j] += (2f * p - 1f - PolyBlep(p, inc)) * scale;
                    p += inc;
                    if (p >= 1f) p -= 1f;
                }
                break;
            case Wave.Square:
                for (int j = 0; j < b.Length; j++)
                {
                    float sq = p < duty ? 1f : -1f;
                    sq += PolyBlep(p, inc);
                    // Shifts the phase so that the falling edge at duty lies at 0, which lets
                    // PolyBlep smooth it like the rising edge, with the opposite sign.
                    float q = p + 1f - duty;
                    if (q >= 1f) q -= 1f;
                    sq -= PolyBlep(q, inc);
                    b[j] += sq * scale;
                    p += inc;
                    if (p >= 1f) p -= 1f;
                }
                break;
            default:
                for (int j = 0; j < b.Length; j++)
                {
                    b[j] += SineTable.Sin(p) * scale;
                    p += inc;
                    if (p >= 1f) p -= 1f;
                }
                break;
        }
    }

    /// <summary>A sine whose phase is pushed by a second sine; returns the modulator's phase after the block.</summary>
    static double FmBlock(Span<float> b, double phase, double inc, double modPhase, double modInc, float index, float scale)
    {
        float p = (float)phase, m = (float)modPhase, pi = (float)inc, mi = (float)modInc;
        for (int j = 0; j < b.Length; j++)
        {
            b[j] += SineTable.Sin(p + index * SineTable.Sin(m)) * scale;
            p += pi;
            if (p >= 1f) p -= 1f;
            m += mi;
            // The modulator can step by more than a cycle per sample when the ratio is high, so it
            // is wrapped with a floor instead of one subtraction.
            if (m >= 1f) m -= MathF.Floor(m);
        }
        // The caller advances the carrier's phase itself, so just the modulator's is returned.
        return Frac(modPhase + modInc * b.Length);
    }

    /// <summary>
    /// Lowers the level but does not raise it: a depth of 0.4 swings between 0.6 and 1.
    /// </summary>
    static float Tremolo(ModulationRecipe? m, float rate, float depth, float t) =>
        m is null ? 1f : 1f - depth * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * (rate * t + m.Phase)));

    /// <summary>
    /// The floor brings negative values into range too: -0.25 becomes 0.75.
    /// </summary>
    static double Frac(double x) => x - Math.Floor(x);

    /// <summary>Attack, decay to sustain, hold until the gate closes, release to silence; curves that end exactly at zero.</summary>
    internal static float Envelope(VoiceRecipe v, float t, float gate)
    {
        // Even an attack of 0 takes half a millisecond, which softens the onset and avoids
        // dividing by zero.
        float attack = Math.Max(0.0005f, v.Attack);
        float level;
        // Time stops at the gate for this part, so the release starts from the level reached: an
        // attack of 0.1 s released at 0.05 s fades from 0.5.
        float held = Math.Min(t, gate);
        if (held < attack) level = held / attack;
        else if (v.Decay > 0f && held < attack + v.Decay)
        {
            float x = 1f - (held - attack) / v.Decay;
            // The curve falls fast and then flattens: with Sustain 0.5 it is at 0.625 halfway
            // through the decay.
            level = v.Sustain + (1f - v.Sustain) * x * x;
        }
        else level = v.Decay > 0f ? v.Sustain : 1f;
        if (t > gate)
        {
            float release = Math.Max(0.001f, v.Release);
            float x = 1f - (t - gate) / release;
            if (x <= 0f) return 0f;
            // Squared as well, so halfway through the release a quarter of the level is left.
            level *= x * x;
        }
        return level;
    }

    /// <summary>Rounds off the steps of saw and square so they do not alias into a whine.</summary>
    static float PolyBlep(float t, float dt)
    {
        // Here t is the phase and dt its step per sample. The result differs from 0 within one
        // step on either side of the wrap: just after it runs from -1 up to 0, just before it from
        // 0 up to 1.
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>FNV-1a: string hashes change between runs, this does not.</summary>
    internal static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            // Takes whole UTF-16 units, not bytes, so text beyond ASCII hashes differently from a
            // bytewise FNV-1a. Changing this would change the noise of sounds without a Seed.
            h ^= c;
            h *= 16777619;
        }
        // Clearing the top bit keeps the seed from being negative.
        return (int)(h & 0x7fffffff);
    }
}
