namespace Partsy.SoundGen.Synthesis;

/// <summary>
/// A mixing buffer. Mono sources are added at a sample offset with a gain and (in stereo) an
/// equal-power pan. A circular bus wraps what runs past its end round to its start, so a loop
/// rendered on it joins without a seam; any other bus grows to hold every source whole, so no
/// ringing note is cut off.
/// </summary>
public sealed class Bus
{
    private float[][] _channels;

    public Bus(int length, int channels, bool circular)
    {
        if (length <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(length));
        }
        _channels = new float[channels][];
        for (int c = 0; c < channels; c++)
        {
            _channels[c] = new float[length];
        }
        Circular = circular;
    }

    public static Bus ForSeconds(double seconds, int channels = 1, bool circular = false) =>
        new(Audio.SamplesOf(seconds), channels, circular);

    public bool Circular { get; }

    public int Length => _channels[0].Length;

    /// <summary>Adds <paramref name="source"/> starting at sample <paramref name="at"/>; pan is -1 (left) to 1 (right).</summary>
    public void Add(float[] source, int at, double gain = 1, double pan = 0)
    {
        Fit(at + source.Length);
        if (_channels.Length == 1)
        {
            AddTo(_channels[0], source, at, gain);
            return;
        }
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        AddTo(_channels[0], source, at, gain * Math.Cos(angle) * Math.Sqrt(2));
        AddTo(_channels[1], source, at, gain * Math.Sin(angle) * Math.Sqrt(2));
    }

    /// <summary>Adds a source given in seconds from the start.</summary>
    public void AddAt(double seconds, float[] source, double gain = 1, double pan = 0) =>
        Add(source, Audio.SamplesOf(seconds), gain, pan);

    /// <summary>Adds every channel of <paramref name="source"/> to the matching channel (mono is spread to both).</summary>
    public void AddAudio(Audio source, int at, double gain = 1)
    {
        Fit(at + source.Length);
        for (int c = 0; c < _channels.Length; c++)
        {
            AddTo(_channels[c], source.Channels[Math.Min(c, source.ChannelCount - 1)], at, gain);
        }
    }

    public Audio ToAudio()
    {
        var copy = new float[_channels.Length][];
        for (int c = 0; c < copy.Length; c++)
        {
            copy[c] = (float[])_channels[c].Clone();
        }
        return new Audio(copy);
    }

    private void Fit(int end)
    {
        if (Circular || end <= Length)
        {
            return;
        }
        for (int c = 0; c < _channels.Length; c++)
        {
            Array.Resize(ref _channels[c], end);
        }
    }

    private void AddTo(float[] target, float[] source, int at, double gain)
    {
        int n = target.Length;
        for (int i = 0; i < source.Length; i++)
        {
            int j = at + i;
            if (Circular)
            {
                j %= n;
                if (j < 0)
                {
                    j += n;
                }
            }
            else if (j < 0 || j >= n)
            {
                continue;
            }
            target[j] += (float)(source[i] * gain);
        }
    }
}
