using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Music;

/// <summary>Beat positions of a loop in samples.</summary>
public sealed record Tempo(double Bpm, int BeatsPerBar, int Bars)
{
    public double SecondsPerBeat => 60 / Bpm;

    public int Beats => BeatsPerBar * Bars;

    /// <summary>Loop length in samples.</summary>
    public int Length => Sample(Beats);

    public int Sample(double beat) => (int)Math.Round(beat * SecondsPerBeat * Audio.Rate);

    /// <summary>Parses a melody for this tempo and checks that it fills the loop exactly.</summary>
    public Line Melody(string text)
    {
        var line = Score.Parse(text, BeatsPerBar);
        if (Math.Abs(line.Beats - Beats) > 1e-9)
        {
            throw new FormatException($"the melody lasts {line.Beats} beats, the loop {Beats}");
        }
        return line;
    }

    /// <summary>Parses a chord progression and checks that it fills the loop exactly.</summary>
    public IReadOnlyList<Chord> Progression(string text)
    {
        var chords = Chord.ParseProgression(text);
        double beats = chords.Sum(c => c.Beats);
        if (Math.Abs(beats - Beats) > 1e-9)
        {
            throw new FormatException($"the chords last {beats} beats, the loop {Beats}");
        }
        return chords;
    }
}
