namespace Partsy.SoundGen.Synthesis;

/// <summary>
/// A small room reverb: eight damped feedback combs in parallel and four allpasses in series per
/// channel, the right channel's delays a little longer so the tail spreads in stereo.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassDelays = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    public double Room { get; init; } = 0.8;

    public double Damping { get; init; } = 0.4;

    public double Wet { get; init; } = 0.2;

    /// <summary>
    /// Returns the input with the reverb added, in the input's channel count. When
    /// <paramref name="circular"/> is set the input is treated as a loop: the tail of its end
    /// rings into its start.
    /// </summary>
    public Audio Apply(Audio input, bool circular = false)
    {
        var outs = new float[input.ChannelCount][];
        var mono = new float[input.Length];
        for (int c = 0; c < input.ChannelCount; c++)
        {
            for (int i = 0; i < input.Length; i++)
            {
                mono[i] += input.Channels[c][i] / input.ChannelCount;
            }
        }
        for (int c = 0; c < input.ChannelCount; c++)
        {
            var tank = new Tank(c == 0 ? 0 : StereoSpread, Room, Damping);
            if (circular)
            {
                for (int i = 0; i < mono.Length; i++)
                {
                    tank.Process(mono[i]);
                }
            }
            var o = new float[input.Length];
            for (int i = 0; i < o.Length; i++)
            {
                o[i] = (float)(input.Channels[c][i] + Wet * tank.Process(mono[i]));
            }
            outs[c] = o;
        }
        return new Audio(outs);
    }

    private sealed class Tank
    {
        private readonly float[][] _comb;
        private readonly int[] _combPos;
        private readonly double[] _combLow;
        private readonly float[][] _all;
        private readonly int[] _allPos;
        private readonly double _feedback;
        private readonly double _damp;

        public Tank(int spread, double room, double damping)
        {
            _comb = CombDelays.Select(d => new float[d + spread]).ToArray();
            _combPos = new int[_comb.Length];
            _combLow = new double[_comb.Length];
            _all = AllpassDelays.Select(d => new float[d + spread]).ToArray();
            _allPos = new int[_all.Length];
            _feedback = room;
            _damp = damping;
        }

        public double Process(double x)
        {
            double input = x * 0.03;
            double sum = 0;
            for (int k = 0; k < _comb.Length; k++)
            {
                var buf = _comb[k];
                double y = buf[_combPos[k]];
                _combLow[k] = y * (1 - _damp) + _combLow[k] * _damp;
                buf[_combPos[k]] = (float)(input + _combLow[k] * _feedback);
                _combPos[k] = (_combPos[k] + 1) % buf.Length;
                sum += y;
            }
            for (int k = 0; k < _all.Length; k++)
            {
                var buf = _all[k];
                double b = buf[_allPos[k]];
                buf[_allPos[k]] = (float)(sum + b * 0.5);
                sum = b - sum;
                _allPos[k] = (_allPos[k] + 1) % buf.Length;
            }
            return sum;
        }
    }
}
