using System.Globalization;

namespace Partsy.SoundGen.Music;

/// <summary>Note names ("C4", "F#5", "Bb3") to MIDI numbers and frequencies (A4 = 440 Hz = 69).</summary>
public static class Pitch
{
    private static readonly int[] LetterSemitone = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static double Frequency(string note) => Frequency(Midi(note));

    /// <summary>MIDI number of a note name; throws <see cref="FormatException"/> for anything else.</summary>
    public static int Midi(string note)
    {
        int pos = 0;
        int semitone = Semitone(note, ref pos);
        if (pos >= note.Length
            || !int.TryParse(note.AsSpan(pos), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)
            || octave is < -1 or > 9)
        {
            throw new FormatException($"'{note}' has no octave from -1 to 9");
        }
        int midi = (octave + 1) * 12 + semitone;
        if (midi is < 0 or > 127)
        {
            throw new FormatException($"'{note}' lies outside the MIDI range");
        }
        return midi;
    }

    /// <summary>Reads a letter and an optional '#' or 'b' at <paramref name="pos"/>; returns the pitch class 0..11 (C = 0).</summary>
    public static int PitchClass(string text, ref int pos) => (Semitone(text, ref pos) + 12) % 12;

    /// <summary>
    /// Reads a letter and an optional '#' or 'b'; returns semitones above C of the same octave,
    /// -1 for Cb and 12 for B#, so that those names cross into the neighbouring octave as they should.
    /// </summary>
    private static int Semitone(string text, ref int pos)
    {
        if (pos >= text.Length)
        {
            throw new FormatException($"'{text}' has no note letter");
        }
        char letter = char.ToUpperInvariant(text[pos]);
        if (letter is < 'A' or > 'G')
        {
            throw new FormatException($"'{text}' does not start with a note letter A to G");
        }
        int semitone = LetterSemitone[letter - 'A'];
        pos++;
        if (pos < text.Length && text[pos] == '#')
        {
            semitone++;
            pos++;
        }
        else if (pos < text.Length && text[pos] == 'b')
        {
            semitone--;
            pos++;
        }
        return semitone;
    }
}
