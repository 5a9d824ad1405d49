/*
 * A note name becomes a MIDI number in TryMidi and a frequency in Frequency; TryParse chains the
 * two.
 */
namespace Tevo.Engine.Audio;

/// <summary>Note names to frequencies in equal temperament, A4 = 440 Hz.</summary>
internal static class NoteName
{
    /// <summary>Parses "C4", "F#3", "Bb5", "c-1"; false on anything else.</summary>
    public static bool TryParse(string text, out float frequency)
    {
        frequency = 0;
        if (!TryMidi(text, out int midi)) return false;
        frequency = Frequency(midi);
        return true;
    }

    /// <summary>
    /// Takes fractions too, for pitches between semitones; 60 gives 440 * 2^(-0.75), about 261.6
    /// Hz.
    /// </summary>
    public static float Frequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static bool TryMidi(string text, out int midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(text)) return false;
        int semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0) return false;
        int i = 1;
        // Accidentals stack, and only a lower-case b is a flat, while the note letter may have
        // either case.
        while (i < text.Length && (text[i] == '#' || text[i] == 'b'))
        {
            semitone += text[i] == '#' ? 1 : -1;
            i++;
        }
        if (i >= text.Length) return false;
        if (!int.TryParse(text.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        if (octave < -1 || octave > 9) return false;
        // Octave -1 starts at 0: "Bb5" is 6 * 12 + 10 = 82. Only the octave is bounded, so "B9"
        // gives 131.
        midi = (octave + 1) * 12 + semitone;
        return true;
    }
}
