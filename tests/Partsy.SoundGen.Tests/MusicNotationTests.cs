/*
 * Fixes the text notation for music: note names, melody lines, chord progressions and the tempo
 * that ties them to a loop length. Parsing results are compared as plain numbers, with times in
 * beats and pitches as MIDI numbers. Malformed or miscounted text must throw a FormatException
 * instead of giving a shortened tune.
 */
using Partsy.SoundGen.Music;

namespace Partsy.SoundGen.Tests;

public class MusicNotationTests
{
    /// <summary>
    /// The number is 12 × (octave + 1) plus the letter's step, and the accidental is applied last
    /// without changing the octave. So Cb4 is 60 − 1 = 59, and B#3 is 59 + 1 = 60.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("c4", 60)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("Cb4", 59)]
    [InlineData("B#3", 60)]
    [InlineData("C-1", 0)]
    [InlineData("G9", 127)]
    public void Note_names_map_to_midi_numbers(string name, int midi)
    {
        Assert.Equal(midi, Pitch.Midi(name));
    }

    /// <summary>
    /// The last case is well formed but would give −1, below the MIDI range.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("C10")]
    [InlineData("Cx4")]
    [InlineData("4C")]
    [InlineData("Cb-1")]
    public void Malformed_note_names_are_rejected(string name)
    {
        Assert.Throws<FormatException>(() => Pitch.Midi(name));
    }

    [Fact]
    public void A4_is_440_hz_and_an_octave_doubles()
    {
        Assert.Equal(440, Pitch.Frequency("A4"), 9);
        Assert.Equal(880, Pitch.Frequency("A5"), 9);
        // C4 lies nine semitones below A4: 440 × 2^(−9/12) is about 261.6256.
        Assert.Equal(261.6256, Pitch.Frequency("C4"), 3);
    }

    [Fact]
    public void A_line_places_notes_after_rests_and_reports_its_whole_length()
    {
        // The rest makes no event but moves time on, so E5 starts at 1 + 0.5 = 1.5. The second
        // argument is the beats in a bar.
        var line = Score.Parse("C5/1 r/0.5 E5/0.5 | G5/2", 2);

        Assert.Equal(
            [new NoteEvent(0, 1, 72), new NoteEvent(1.5, 0.5, 76), new NoteEvent(2, 2, 79)],
            line.Notes);
        Assert.Equal(4, line.Beats);
    }

    /// <summary>
    /// Bars count from 1, and the last one is checked although no bar line closes it.
    /// </summary>
    [Theory]
    [InlineData("C5/1 D5/1 | E5/1", "bar 2")]
    [InlineData("C5/1 D5/1 E5/1 | E5/2", "bar 1")]
    [InlineData("C5/2 | D5/1 r/0.5", "bar 2")]
    public void A_miscounted_bar_is_named(string text, string bar)
    {
        var e = Assert.Throws<FormatException>(() => Score.Parse(text, 2));
        Assert.Contains(bar, e.Message);
    }

    [Theory]
    [InlineData("C5")]
    [InlineData("C5/")]
    [InlineData("C5/0")]
    [InlineData("C5/-1")]
    [InlineData("/1")]
    [InlineData("Q5/1")]
    public void Malformed_tokens_are_rejected(string text)
    {
        Assert.Throws<FormatException>(() => Score.Parse(text, 4));
    }

    [Fact]
    public void Chords_parse_roots_qualities_and_positions()
    {
        var chords = Chord.ParseProgression("C/4 Am/2 | F#7/2 Bbmaj7/1 Dm7/1 Gsus4/4");

        Assert.Equal([0, 9, 6, 10, 2, 7], chords.Select(c => c.Root));
        // Each chord starts where the lengths before it add up to; the bar line adds no time.
        Assert.Equal([0, 4, 6, 8, 9, 10], chords.Select(c => c.Beat));
        Assert.Equal([0, 3, 7], chords[1].Intervals);
        Assert.Equal([0, 4, 7, 10], chords[2].Intervals);
        Assert.Equal([0, 4, 7, 11], chords[3].Intervals);
        Assert.Equal([0, 5, 7], chords[5].Intervals);
    }

    [Theory]
    [InlineData("Cdim/4")]
    [InlineData("C")]
    [InlineData("X/4")]
    public void Unknown_chords_are_rejected(string text)
    {
        Assert.Throws<FormatException>(() => Chord.ParseProgression(text));
    }

    [Fact]
    public void Voicings_stay_inside_one_octave_from_the_lowest_note()
    {
        var g = Chord.ParseProgression("G/4")[0];

        // Each chord tone is taken at its first place at or above the given note, so the order
        // depends on that note: G7 from 60 starts on D4, not on its root.
        Assert.Equal([55, 59, 62], g.Voicing(55)); // G3 B3 D4
        Assert.Equal([62, 65, 67, 71], Chord.ParseProgression("G7/4")[0].Voicing(60));
        Assert.Equal(43, g.RootAbove(40));
        // The limit itself counts: a root already at 55 is not raised an octave.
        Assert.Equal(55, g.RootAbove(55));
    }

    [Fact]
    public void A_tempo_rejects_lines_that_do_not_fill_the_loop()
    {
        var tempo = new Tempo(120, 2, 2);

        Assert.Equal(4, tempo.Melody("C5/2 | D5/2").Beats);
        Assert.Throws<FormatException>(() => tempo.Melody("C5/2"));
        Assert.Throws<FormatException>(() => tempo.Progression("C/2 F/2 G/2"));
        // Two bars of two beats at 120 beats a minute last 2 seconds, at 44100 samples each.
        Assert.Equal(44100 * 2, tempo.Length);
    }
}
