namespace Partsy.SoundGen.Synthesis;

/// <summary>Seeded noise, so every run writes the same sounds.</summary>
public sealed class Noise(int seed)
{
    private ulong _state = (ulong)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;

    /// <summary>Uniform in [0, 1).</summary>
    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return (_state >> 11) * (1.0 / (1UL << 53));
    }

    public double Range(double min, double max) => min + (max - min) * Next();

    public float[] White(int n)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            s[i] = (float)(Next() * 2 - 1);
        }
        return s;
    }

    /// <summary>Noise with a -3 dB per octave slope.</summary>
    public float[] Pink(int n) => White(n).Run(new PinkFilter());
}
