using System.Globalization;

namespace Partsy.SoundGen.Music;

/// <summary>A chord of a progression: root pitch class, intervals above it, start and length in beats.</summary>
public sealed record Chord(int Root, int[] Intervals, double Beat, double Beats)
{
    /// <summary>
    /// Parses "F/4 Dm/4 Gm/2 C7/2": root with optional '#'/'b', quality ("" major, "m" minor,
    /// "7" dominant seventh, "m7", "maj7", "sus4"), slash, beats.
    /// </summary>
    public static IReadOnlyList<Chord> ParseProgression(string text)
    {
        var chords = new List<Chord>();
        double beat = 0;
        foreach (var token in text.Split((char[])[' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            int slash = token.IndexOf('/');
            if (slash <= 0
                || !double.TryParse(token.AsSpan(slash + 1), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double beats)
                || beats <= 0)
            {
                throw new FormatException($"'{token}' is not CHORD/BEATS");
            }
            int pos = 0;
            string symbol = token[..slash];
            int root = Pitch.PitchClass(symbol, ref pos);
            int[] intervals = symbol[pos..] switch
            {
                "" => [0, 4, 7],
                "m" => [0, 3, 7],
                "7" => [0, 4, 7, 10],
                "m7" => [0, 3, 7, 10],
                "maj7" => [0, 4, 7, 11],
                "sus4" => [0, 5, 7],
                var q => throw new FormatException($"'{token}': unknown chord quality '{q}'"),
            };
            chords.Add(new Chord(root, intervals, beat, beats));
            beat += beats;
        }
        return chords;
    }

    /// <summary>MIDI number of the root in the octave that starts at or above <paramref name="lowest"/>.</summary>
    public int RootAbove(int lowest) => lowest + ((Root - lowest) % 12 + 12) % 12;

    /// <summary>The chord tones, each placed in the octave [lowest, lowest + 12), sorted upwards.</summary>
    public int[] Voicing(int lowest)
    {
        var notes = Intervals.Select(iv => lowest + ((Root + iv - lowest) % 12 + 12) % 12).ToArray();
        Array.Sort(notes);
        return notes;
    }
}
