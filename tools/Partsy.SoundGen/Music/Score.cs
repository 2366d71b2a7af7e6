using System.Globalization;

namespace Partsy.SoundGen.Music;

/// <summary>One note of a line: start and length in beats, MIDI pitch.</summary>
public readonly record struct NoteEvent(double Beat, double Beats, int Midi);

/// <summary>A parsed line: its notes and its whole length in beats, rests included.</summary>
public sealed record Line(IReadOnlyList<NoteEvent> Notes, double Beats);

/// <summary>
/// Parses a melody line such as "E5/2 G5/1 | r/1 C6/2 |": a note name or "r" (rest), a slash and
/// its length in beats; "|" marks a bar line, and every bar must hold exactly the bar's beats, so
/// a miscounted bar is caught when the tune is built rather than heard as a stumble in the loop.
/// </summary>
public static class Score
{
    public static Line Parse(string line, double beatsPerBar)
    {
        var notes = new List<NoteEvent>();
        double beat = 0;
        double barStart = 0;
        int bar = 1;
        foreach (var token in line.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                CheckBar(beat - barStart, beatsPerBar, bar);
                barStart = beat;
                bar++;
                continue;
            }
            int slash = token.IndexOf('/');
            if (slash <= 0
                || !double.TryParse(token.AsSpan(slash + 1), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double beats)
                || beats <= 0)
            {
                throw new FormatException($"bar {bar}: '{token}' is not NOTE/BEATS");
            }
            string name = token[..slash];
            if (name != "r")
            {
                notes.Add(new NoteEvent(beat, beats, Pitch.Midi(name)));
            }
            beat += beats;
        }
        if (beat > barStart)
        {
            CheckBar(beat - barStart, beatsPerBar, bar);
        }
        return new Line(notes, beat);
    }

    private static void CheckBar(double beats, double beatsPerBar, int bar)
    {
        if (Math.Abs(beats - beatsPerBar) > 1e-9)
        {
            throw new FormatException($"bar {bar} holds {beats.ToString(CultureInfo.InvariantCulture)} beats, not {beatsPerBar.ToString(CultureInfo.InvariantCulture)}");
        }
    }
}
