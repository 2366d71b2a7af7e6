using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Mastering;

/// <summary>
/// A loudness estimate close to how the ear weighs level: RMS after a gentle high-pass below
/// about 40 Hz and a +4 dB shelf above about 1.7 kHz (the usual broadcast weighting curve).
/// A low hum then counts for less and a bright chime for a little more than plain RMS says.
/// </summary>
public static class Loudness
{
    public static double WeightedRms(Audio a)
    {
        double sum = 0;
        foreach (var c in a.Channels)
        {
            var shelf = HighShelf(1681, 4);
            var hp = new Svf(SvfMode.High, 38, 0.5);
            foreach (float x in c)
            {
                double y = hp.Process(shelf.Process(x));
                sum += y * y;
            }
        }
        return Math.Sqrt(sum / ((double)a.Length * a.ChannelCount));
    }

    public static double WeightedRmsDb(Audio a) => Levels.ToDb(WeightedRms(a));

    private static Biquad HighShelf(double f0, double gainDb)
    {
        double amp = Math.Pow(10, gainDb / 40);
        double w0 = 2 * Math.PI * f0 / Audio.Rate;
        double cos = Math.Cos(w0);
        double alpha = Math.Sin(w0) / 2 * Math.Sqrt(2);
        double sq = 2 * Math.Sqrt(amp) * alpha;
        double a0 = (amp + 1) - (amp - 1) * cos + sq;
        return new Biquad(
            amp * ((amp + 1) + (amp - 1) * cos + sq) / a0,
            -2 * amp * ((amp - 1) + (amp + 1) * cos) / a0,
            amp * ((amp + 1) + (amp - 1) * cos - sq) / a0,
            2 * ((amp - 1) - (amp + 1) * cos) / a0,
            ((amp + 1) - (amp - 1) * cos - sq) / a0);
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2) : ISampleFilter
    {
        private double _x1, _x2, _y1, _y2;

        public float Process(float x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return (float)y;
        }
    }
}
