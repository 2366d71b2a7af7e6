using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Catalogue;

/// <summary>Small helpers shared by the effect recipes.</summary>
internal static class Fx
{
    /// <summary>Adds a soft room to a one-shot, with room for its tail.</summary>
    public static Audio Room(Bus bus, double wet = 0.15, double room = 0.72, double tail = 0.9)
    {
        var dry = bus.ToAudio();
        var padded = new Bus(dry.Length + Audio.SamplesOf(tail), dry.ChannelCount, circular: false);
        padded.AddAudio(dry, 0);
        return new Reverb { Room = room, Damping = 0.5, Wet = wet }.Apply(padded.ToAudio());
    }

    public static Audio Mono(float[] s) => new(s);

    /// <summary>Frequency of a note name.</summary>
    public static double Hz(string note) => Music.Pitch.Frequency(note);

    /// <summary>An exponential glide from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="seconds"/>, then held.</summary>
    public static Func<double, double> Glide(double from, double to, double seconds) =>
        t => from * Math.Pow(to / from, Math.Min(t / seconds, 1));

    /// <summary>A soft tone: sine with a little second and third harmonic.</summary>
    public static float[] SoftTone(int n, Func<double, double> freqAt) =>
        Osc.Harmonics(n, freqAt, 3, k => k switch { 1 => 1, 2 => 0.12, _ => 0.04 });

    /// <summary>A band of noise whose centre follows <paramref name="centreAt"/> (seconds → Hz).</summary>
    public static float[] NoiseSweep(int seed, double seconds, Func<double, double> centreAt, double q)
    {
        var s = new Noise(seed).White(Audio.SamplesOf(seconds));
        return s.RunVarying(new Svf(SvfMode.Band, centreAt(0), q), (f, t) => f.Set(centreAt(t), q));
    }
}
