/*
 * Builds three 16-bar loops, each by the same path: a Tempo turns note and chord text into timed
 * events, instruments render each event to samples, a two-channel Bus mixes them at tempo.Sample
 * positions, and a Reverb finishes the mix. Bus and reverb must both be circular, or tails running
 * past the last bar would be lost or cut at the seam. Randomness comes from fixed seeds handed out
 * in loop order, so inserting a note also changes the draws or seeds of the notes after it.
 * Nothing is shared between the tracks, so they can be rendered in parallel.
 */
using Partsy.SoundGen.Music;
using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Catalogue;

/// <summary>
/// The music loops. Each is rendered on a circular bus, so the ring of its last notes carries over
/// into its first bar and the loop has no seam; the reverb runs circularly for the same reason.
/// </summary>
public static class MusicTracks
{
    /// <summary>A music-box lullaby in 3/4: a simple tune over a rocking waltz accompaniment and a faint pad.</summary>
    public static Audio Lullaby()
    {
        var tempo = new Tempo(72, 3, 16);
        // Each token is a pitch and its length in beats, and each bar must add up to three: the
        // first is E5 for 2 and G5 for 1. The 16 bars make 48 beats, matching the tempo's bar
        // count.
        var melody = tempo.Melody("""
            E5/2 G5/1 | A5/2 E5/1 | F5/1 A5/1 C6/1 | D6/2 B5/1 |
            C6/2 G5/1 | B5/1 G5/1 E5/1 | A5/1 C6/1 A5/1 | G5/3 |
            A5/2 C6/1 | B5/2 D6/1 | E6/1 D6/1 B5/1 | C6/2 A5/1 |
            F5/1 A5/1 D6/1 | D6/1 B5/1 G5/1 | E5/1 G5/1 C6/1 | B5/1 G5/1 D5/1
            """);
        // Chord lengths must also total 48 beats, here 16 chords of 3, or the accompaniment would
        // drift from the tune or run past the loop.
        var chords = tempo.Progression("""
            C/3 Am/3 F/3 G/3 | C/3 Em/3 F/3 G/3 |
            F/3 G/3 Em/3 Am/3 | Dm/3 G/3 C/3 G/3
            """);
        var bus = new Bus(tempo.Length, 2, circular: true);
        var rng = new Noise(101);
        // Shifts a note by up to 4 ms either way so that the notes do not sound machine-timed. At
        // beat 0 the position can come out negative, which relies on the circular bus wrapping it
        // to the loop's end.
        int Jitter() => Audio.SamplesOf(rng.Range(-0.004, 0.004));

        foreach (var note in melody.Notes)
        {
            // Beats count from the start of the loop, so with three to a bar beats 0, 3, 6 and so
            // on are downbeats and get the stronger strike.
            bool downbeat = note.Beat % tempo.BeatsPerBar == 0;
            double v = (downbeat ? 0.95 : 0.8) + rng.Range(-0.06, 0.06);
            bus.Add(Instruments.MusicBox(Pitch.Frequency(note.Midi), v), tempo.Sample(note.Beat) + Jitter(), 0.5, 0.2);
        }
        foreach (var chord in chords)
        {
            int root = chord.RootAbove(48);
            bus.Add(Instruments.MusicBox(Pitch.Frequency(root), 0.7, 0.6), tempo.Sample(chord.Beat) + Jitter(), 0.34, -0.25);
            // Drops the chord notes that are the root in some octave, since the bass note already
            // covers it. With a root of 48, note 60 goes (12 % 12 is 0) and note 64 stays (16 % 12
            // is 4).
            var upper = chord.Voicing(60).Where(m => (m - root) % 12 != 0).ToArray();
            // Starts at 1 because beat 0 belongs to the root: a three-beat chord gives the waltz
            // pattern of bass, chord, chord.
            for (int beat = 1; beat < chord.Beats; beat++)
            {
                foreach (int m in upper)
                {
                    bus.Add(Instruments.MusicBox(Pitch.Frequency(m), 0.45, 0.5), tempo.Sample(chord.Beat + beat) + Jitter(), 0.16, -0.15);
                }
            }
            double seconds = chord.Beats * tempo.SecondsPerBeat;
            foreach (int m in chord.Voicing(53))
            {
                // The pad has no jitter. Parity of the note number spreads it over the stereo
                // field: in a C chord, C and E are even and go to one side, G is odd and goes to
                // the other.
                bus.Add(Instruments.Pad(Pitch.Frequency(m), seconds, attack: 0.6, release: 1.0), tempo.Sample(chord.Beat), 0.035, (m % 2 == 0) ? -0.5 : 0.5);
            }
        }
        return new Reverb { Room = 0.82, Damping = 0.45, Wet = 0.3 }.Apply(bus.ToAudio(), circular: true);
    }

    /// <summary>A bouncy marimba tune in 4/4: bass on one and three, light chords on two and four, a soft shaker.</summary>
    public static Audio Marimba()
    {
        var tempo = new Tempo(112, 4, 16);
        var melody = tempo.Melody("""
            C5/0.5 F5/0.5 A5/0.5 F5/0.5 C6/1 A5/1 | D5/0.5 F5/0.5 A5/0.5 F5/0.5 D6/1 A5/1 |
            Bb4/0.5 D5/0.5 F5/0.5 D5/0.5 Bb5/1 F5/1 | C5/0.5 E5/0.5 G5/0.5 Bb5/0.5 C6/2 |
            A5/1 G5/0.5 F5/0.5 A5/1 C6/1 | A5/1 C6/0.5 A5/0.5 E5/1 A5/1 |
            Bb5/1 A5/0.5 G5/0.5 F5/1 D5/1 | E5/1 G5/1 C6/2 |
            D6/1 Bb5/0.5 F5/0.5 D6/1 Bb5/1 | C6/1 A5/0.5 F5/0.5 C6/1 A5/1 |
            Bb5/0.5 A5/0.5 G5/0.5 A5/0.5 Bb5/1 D6/1 | C6/0.5 Bb5/0.5 A5/0.5 G5/0.5 E5/2 |
            F5/0.5 A5/0.5 C6/0.5 A5/0.5 F5/0.5 A5/0.5 C6/1 | D6/0.5 C6/0.5 A5/0.5 F5/0.5 D5/2 |
            G5/1 Bb5/1 C6/1 E5/1 | F5/2 r/1 C5/1
            """);
        var chords = tempo.Progression("""
            F/4 Dm/4 Bb/4 C/4 | F/4 Am/4 Bb/4 C/4 |
            Bb/4 F/4 Gm/4 C/4 | F/4 Dm/4 Gm/2 C/2 F/4
            """);
        var bus = new Bus(tempo.Length, 2, circular: true);
        var rng = new Noise(201);
        // Runs on through the tune and then the chords, so that repeated strikes of one pitch get
        // different seeds.
        int seed = 0;

        foreach (var note in melody.Notes)
        {
            // Notes on whole beats are struck harder. Halves are exact in binary, so the test is
            // reliable for the lengths used here.
            bool onBeat = note.Beat % 1 == 0;
            double v = (onBeat ? 0.9 : 0.75) + rng.Range(-0.05, 0.05);
            bus.Add(Instruments.Marimba(Pitch.Frequency(note.Midi), v, seed++), tempo.Sample(note.Beat), 0.42, 0.15);
        }
        foreach (var chord in chords)
        {
            int root = chord.RootAbove(36);
            double beatSeconds = tempo.SecondsPerBeat;
            bus.Add(Instruments.Bass(Pitch.Frequency(root), beatSeconds * 1.6), tempo.Sample(chord.Beat), 0.5);
            // The fifth, seven semitones up, falls on beat three. A two-beat chord such as Gm/2
            // has no such beat; its fifth would land on the next chord's root.
            if (chord.Beats >= 4)
            {
                bus.Add(Instruments.Bass(Pitch.Frequency(root + 7), beatSeconds * 1.6, 0.85), tempo.Sample(chord.Beat + 2), 0.5);
            }
            // Steps by two from the second beat, so a four-beat chord is struck on 2 and 4 and a
            // two-beat chord once.
            for (double beat = 1; beat < chord.Beats; beat += 2)
            {
                foreach (int m in chord.Voicing(55))
                {
                    bus.Add(Instruments.Marimba(Pitch.Frequency(m), 0.5, seed++), tempo.Sample(chord.Beat + beat), 0.13, -0.25);
                }
            }
        }
        // Two hits per beat: 64 beats give 128 hits, the last at beat 63.5. Odd indexes are the
        // off-beats and are the louder ones.
        for (int eighth = 0; eighth < tempo.Beats * 2; eighth++)
        {
            double v = eighth % 2 == 1 ? 0.9 : 0.5;
            bus.Add(Instruments.Shaker(300 + eighth, v), tempo.Sample(eighth / 2.0), 0.06, 0.35);
        }
        return new Reverb { Room = 0.7, Damping = 0.5, Wet = 0.18 }.Apply(bus.ToAudio(), circular: true);
    }

    /// <summary>A cheerful little parade in 4/4: glockenspiel tune over strummed nylon strings and a plucked bass.</summary>
    public static Audio Parade()
    {
        var tempo = new Tempo(100, 4, 16);
        var melody = tempo.Melody("""
            G5/1 B5/0.5 A5/0.5 G5/1 D5/1 | E5/1 G5/0.5 A5/0.5 B5/2 |
            C6/1 B5/0.5 A5/0.5 G5/1 E5/1 | F#5/1 A5/1 D6/2 |
            B5/1 A5/0.5 G5/0.5 D5/1 G5/1 | E5/0.5 G5/0.5 C6/1 B5/1 A5/1 |
            A5/1 F#5/0.5 G5/0.5 A5/1 D5/1 | G5/3 r/1 |
            E6/1 D6/0.5 C6/0.5 G5/1 E5/1 | D5/0.5 G5/0.5 B5/1 D6/2 |
            C6/1 B5/0.5 A5/0.5 E5/1 A5/1 | F#5/1 A5/1 D6/1 C6/1 |
            B5/1 D6/0.5 B5/0.5 G5/1 B5/1 | G5/0.5 A5/0.5 B5/1 E5/2 |
            C6/1 E5/1 D5/1 F#5/1 | G5/2 r/1 D5/1
            """);
        var chords = tempo.Progression("""
            G/4 Em/4 C/4 D/4 | G/4 C/4 D/4 G/4 |
            C/4 G/4 Am/4 D/4 | G/4 Em/4 C/2 D/2 G/4
            """);
        var bus = new Bus(tempo.Length, 2, circular: true);
        var rng = new Noise(301);
        int seed = 1000;

        foreach (var note in melody.Notes)
        {
            double v = (note.Beat % 1 == 0 ? 0.85 : 0.7) + rng.Range(-0.05, 0.05);
            bus.Add(Instruments.Bell(Pitch.Frequency(note.Midi), v, 0.6), tempo.Sample(note.Beat), 0.3, 0.2);
        }
        foreach (var chord in chords)
        {
            int root = chord.RootAbove(40);
            double beatSeconds = tempo.SecondsPerBeat;
            bus.Add(Instruments.Pluck(Pitch.Frequency(root), beatSeconds * 1.8, ring: 1.0, brightness: 0.35, seed: seed++), tempo.Sample(chord.Beat), 0.55);
            if (chord.Beats >= 4)
            {
                bus.Add(Instruments.Pluck(Pitch.Frequency(root + 7), beatSeconds * 1.8, ring: 1.0, brightness: 0.35, seed: seed++), tempo.Sample(chord.Beat + 2), 0.45);
            }
            var voicing = chord.Voicing(55);
            // The beat counts from the chord's start. The accent lands on 2 and 4 of the bar only
            // because each chord begins on beat 1 or 3; a chord starting on an even beat would
            // turn it round.
            for (int beat = 0; beat < chord.Beats; beat++)
            {
                // Down-strums with a light touch on the off-beats: 2 and 4 a little stronger.
                double v = beat % 2 == 1 ? 0.8 : 0.55;
                for (int k = 0; k < voicing.Length; k++)
                {
                    // Delays each string by 12 ms more than the one before, so the third sounds 24
                    // ms after the first and the chord is heard as a strum.
                    int at = tempo.Sample(chord.Beat + beat) + Audio.SamplesOf(0.012 * k);
                    bus.Add(Instruments.Pluck(Pitch.Frequency(voicing[k]), beatSeconds * 1.2, ring: 0.6, brightness: 0.45, seed: seed++), at, 0.16 * v, -0.3);
                }
            }
        }
        return new Reverb { Room = 0.72, Damping = 0.5, Wet = 0.2 }.Apply(bus.ToAudio(), circular: true);
    }
}
