using System.Globalization;

namespace Tevo.Engine.Audio;

/// <summary>One note, chord or rest of a track's pattern, in beats from the pattern's start.</summary>
internal readonly record struct ScoreToken(float Beat, float Length, int[] Midi, float Velocity)
{
    /// <summary>Reads a pattern into tokens; returns its length in beats. Unreadable tokens are skipped.</summary>
    public static float Parse(string pattern, List<ScoreToken> into) => Parse(pattern, into, null);

    public static float Parse(string pattern, List<ScoreToken> into, List<string>? errors)
    {
        float beat = 0f, length = 1f;
        foreach (var raw in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|") continue;
            string token = raw;
            float velocity = 1f;
            int at = token.IndexOf('@');
            if (at >= 0)
            {
                if (!float.TryParse(token.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out velocity))
                {
                    errors?.Add($"bad velocity in \"{raw}\"");
                    velocity = 1f;
                }
                token = token[..at];
            }
            int colon = token.IndexOf(':');
            if (colon >= 0)
            {
                if (!float.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float l) || l <= 0f)
                {
                    errors?.Add($"bad length in \"{raw}\"");
                    // A bad length drops the token without moving the beat, whereas a bad note
                    // below still takes up its time.
                    continue;
                }
                length = l;
                token = token[..colon];
            }
            int[] midi;
            if (token is "r" or "R" or "-") midi = Array.Empty<int>();
            else
            {
                var parts = token.Split('+');
                midi = new int[parts.Length];
                bool ok = true;
                // One unreadable note rejects the whole chord.
                for (int i = 0; i < parts.Length && ok; i++) ok = NoteName.TryMidi(parts[i], out midi[i]);
                if (!ok)
                {
                    errors?.Add($"bad note \"{raw}\"");
                    beat += length;
                    continue;
                }
            }
            into.Add(new ScoreToken(beat, length, midi, velocity));
            beat += length;
        }
        return beat;
    }
}
