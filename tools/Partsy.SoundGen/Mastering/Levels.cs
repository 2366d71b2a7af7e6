using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Mastering;

/// <summary>Level measurements in dB relative to full scale (a full-scale square wave is 0 dB RMS).</summary>
public static class Levels
{
    public static double ToDb(double linear) => linear <= 0 ? double.NegativeInfinity : 20 * Math.Log10(linear);

    public static double FromDb(double db) => Math.Pow(10, db / 20);

    /// <summary>RMS over every sample of every channel.</summary>
    public static double Rms(Audio a)
    {
        double sum = 0;
        foreach (var c in a.Channels)
        {
            foreach (float x in c)
            {
                sum += (double)x * x;
            }
        }
        return Math.Sqrt(sum / ((double)a.Length * a.ChannelCount));
    }

    public static double Peak(Audio a)
    {
        double peak = 0;
        foreach (var c in a.Channels)
        {
            foreach (float x in c)
            {
                peak = Math.Max(peak, Math.Abs(x));
            }
        }
        return peak;
    }

    public static double RmsDb(Audio a) => ToDb(Rms(a));

    public static double PeakDb(Audio a) => ToDb(Peak(a));
}
