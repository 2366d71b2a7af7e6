/*
 * Turns loose keyframes into sorted, flat arrays once, in the constructor, and afterwards only
 * reads them to answer queries by time. The factories at the end flatten typed keys and all finish
 * in that constructor, which validates, sorts and then has ResolveSmoothTangents replace the NaN
 * tangents. The span form of Evaluate does the sampling: it clamps outside the keys, finds the
 * segment by binary search and blends by the mode of the segment's left key. The typed Evaluate
 * methods wrap it with a small stack buffer.
 */
using System.Numerics;
using Partsy.Engine.Maths;

namespace Partsy.Engine.Animation;

/// <summary>
/// Keyframes of one to four float channels sharing their key times (a float, a Vector2, a Vector3 or a colour).
/// Before the first key the curve holds the first value, after the last key the last value. Evaluation does not
/// allocate.
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    /// <summary>
    /// Channel c of key k sits at k * Channels + c, here and in both tangent arrays; with three
    /// channels, channel 1 of key 2 is at index 7.
    /// </summary>
    private readonly float[] _values;
    /// <summary>
    /// Tangents are slopes in value per unit of time, not per segment. NaN stands for smooth only
    /// until the constructor ends.
    /// </summary>
    private readonly float[] _inTangents;
    private readonly float[] _outTangents;
    /// <summary>
    /// A key's mode governs the segment from that key to the next, so the last key's mode has no
    /// effect on evaluation.
    /// </summary>
    private readonly KeyInterpolation[] _modes;

    /// <summary>
    /// Builds a curve from keys given key by key: <paramref name="values"/> holds <paramref name="channels"/> values
    /// per key, and so do the optional tangent spans (NaN for a smooth tangent). Keys are sorted by time; keys of the
    /// same time keep their order, which makes an instant jump.
    /// </summary>
    public AnimationCurve(
        int channels,
        ReadOnlySpan<float> times,
        ReadOnlySpan<float> values,
        ReadOnlySpan<KeyInterpolation> modes = default,
        ReadOnlySpan<float> inTangents = default,
        ReadOnlySpan<float> outTangents = default)
    {
        // The upper limit matches the four-float buffers of the typed Evaluate methods; raising it
        // means enlarging those too.
        if (channels is < 1 or > 4)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "a curve has one to four channels");
        }
        int n = times.Length;
        if (n == 0)
        {
            throw new ArgumentException("a curve needs at least one key", nameof(times));
        }
        if (values.Length != n * channels)
        {
            throw new ArgumentException($"{n} keys of {channels} channels need {n * channels} values, not {values.Length}", nameof(values));
        }
        // An empty span counts as omitted. Modes come one per key, tangents one per key and
        // channel.
        if ((!modes.IsEmpty && modes.Length != n)
            || (!inTangents.IsEmpty && inTangents.Length != n * channels)
            || (!outTangents.IsEmpty && outTangents.Length != n * channels))
        {
            throw new ArgumentException("modes and tangents must match the keys");
        }
        for (int i = 0; i < n; i++)
        {
            // An infinite or NaN time would spoil the segment length and the fraction divided by
            // it. Values and tangents are not checked.
            if (!float.IsFinite(times[i]))
            {
                throw new ArgumentException("key times must be finite numbers", nameof(times));
            }
        }

        Channels = channels;
        // Indices are sorted instead of the keys, so that times, modes, values and tangents can
        // all be moved by one permutation: times 2, 0, 1 give the order 1, 2, 0.
        var order = new int[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
        }
        // The comparison below is a lambda, which cannot capture a span, hence the array copy.
        var keyTimes = times.ToArray();
        // A stable sort by time: equal times keep the order they were given in.
        Array.Sort(order, (a, b) => keyTimes[a] != keyTimes[b] ? keyTimes[a].CompareTo(keyTimes[b]) : a.CompareTo(b));

        _times = new float[n];
        _modes = new KeyInterpolation[n];
        _values = new float[n * channels];
        _inTangents = new float[n * channels];
        _outTangents = new float[n * channels];
        for (int k = 0; k < n; k++)
        {
            int src = order[k];
            _times[k] = times[src];
            _modes[k] = modes.IsEmpty ? KeyInterpolation.Linear : modes[src];
            for (int c = 0; c < channels; c++)
            {
                _values[k * channels + c] = values[src * channels + c];
                _inTangents[k * channels + c] = inTangents.IsEmpty ? float.NaN : inTangents[src * channels + c];
                _outTangents[k * channels + c] = outTangents.IsEmpty ? float.NaN : outTangents[src * channels + c];
            }
        }
        // Has to come last, because a smooth slope is taken from the neighbours in sorted order.
        ResolveSmoothTangents();
    }

    public int Channels { get; }

    public int KeyCount => _times.Length;

    public float FirstTime => _times[0];

    /// <summary>
    /// AnimationClip derives its length from this while none has been set explicitly.
    /// </summary>
    public float LastTime => _times[^1];

    public float KeyTime(int key) => _times[key];

    public float KeyValue(int key, int channel = 0) => _values[key * Channels + channel];

    public KeyInterpolation KeyMode(int key) => _modes[key];

    /// <summary>Writes the value at <paramref name="time"/> into the first <see cref="Channels"/> entries.</summary>
    public void Evaluate(float time, Span<float> into)
    {
        int n = _times.Length;
        int ch = Channels;
        // With the two clamps done, time lies strictly between the first and last key, so key i +
        // 1 exists below. At exactly the first time, the first of several keys sharing it wins.
        if (n == 1 || time <= _times[0])
        {
            CopyKey(0, into);
            return;
        }
        if (time >= _times[n - 1])
        {
            CopyKey(n - 1, into);
            return;
        }
        int i = Segment(time);
        float t0 = _times[i];
        float h = _times[i + 1] - t0;
        var mode = _modes[i];
        // Stepped holds the left key's value right up to the next key's time. The test on h keeps
        // a zero-length segment from dividing by zero.
        if (mode == KeyInterpolation.Stepped || h <= 0)
        {
            CopyKey(i, into);
            return;
        }
        // The fraction of the segment passed: keys at 1 and 3 sampled at 1.5 give 0.25, so a
        // linear change from 10 to 20 yields 12.5.
        float s = (time - t0) / h;
        int a = i * ch;
        int b = a + ch;
        if (mode == KeyInterpolation.Linear)
        {
            for (int c = 0; c < ch; c++)
            {
                into[c] = _values[a + c] + (_values[b + c] - _values[a + c]) * s;
            }
            return;
        }
        // Any remaining mode is blended as a cubic Hermite curve. Halfway, at s = 0.5, the weights
        // are 0.5 and 0.5 for the values, 0.125 and -0.125 for the tangents.
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        for (int c = 0; c < ch; c++)
        {
            // The slopes are multiplied by h because s runs from 0 to 1 whatever the segment's
            // duration. The left key gives its outgoing tangent, the right key its incoming one.
            into[c] = h00 * _values[a + c] + h10 * h * _outTangents[a + c] + h01 * _values[b + c] + h11 * h * _inTangents[b + c];
        }
    }

    /// <summary>The first channel's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        Span<float> v = stackalloc float[4];
        Evaluate(time, v);
        return v[0];
    }

    /// <summary>
    /// Missing channels read as 0 and surplus ones are dropped.
    /// </summary>
    public Vector2 EvaluateVector2(float time)
    {
        Span<float> v = stackalloc float[4];
        Evaluate(time, v);
        return new Vector2(v[0], Channels > 1 ? v[1] : 0);
    }

    public Vector3 EvaluateVector3(float time)
    {
        Span<float> v = stackalloc float[4];
        Evaluate(time, v);
        return new Vector3(v[0], Channels > 1 ? v[1] : 0, Channels > 2 ? v[2] : 0);
    }

    /// <summary>
    /// Only a four-channel curve is read as red, green, blue, alpha; with fewer channels the first
    /// one alone is used for all three colour parts, giving a grey.
    /// </summary>
    public Color EvaluateColor(float time)
    {
        Span<float> v = stackalloc float[4];
        Evaluate(time, v);
        return Channels == 4 ? new Color(v[0], v[1], v[2], v[3]) : new Color(v[0], v[0], v[0]);
    }

    /// <summary>The index of the last key at or before <paramref name="time"/>, at most the second to last.</summary>
    private int Segment(float time)
    {
        // Starting hi at the second to last key guarantees that the returned segment has a right
        // end.
        int lo = 0, hi = _times.Length - 2;
        while (lo < hi)
        {
            // Rounding up is needed for progress: with lo 0 and hi 1, rounding down would pick 0
            // again and loop for ever. Among equal times the last is found, so times 0, 1, 1, 2 at
            // time 1 give index 2, the value after the jump.
            int mid = (lo + hi + 1) >> 1;
            if (_times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    private void CopyKey(int key, Span<float> into)
    {
        int ch = Channels;
        for (int c = 0; c < ch; c++)
        {
            into[c] = _values[key * ch + c];
        }
    }

    private void ResolveSmoothTangents()
    {
        int n = _times.Length;
        int ch = Channels;
        for (int k = 0; k < n; k++)
        {
            for (int c = 0; c < ch; c++)
            {
                int i = k * ch + c;
                if (!float.IsNaN(_inTangents[i]) && !float.IsNaN(_outTangents[i]))
                {
                    continue;
                }
                // The first and last keys keep slope 0, so a smooth curve starts and ends flat.
                float slope = 0;
                if (k > 0 && k < n - 1)
                {
                    // An inner key takes the slope of the line between its two neighbours,
                    // whatever its own value: neighbours (0, 0) and (2, 10) give 5. dt is 0 when
                    // all three share one time, and the slope then stays flat.
                    float dt = _times[k + 1] - _times[k - 1];
                    slope = dt > 0 ? (_values[(k + 1) * ch + c] - _values[(k - 1) * ch + c]) / dt : 0;
                }
                // Each side is filled separately, so a tangent given on one side survives beside a
                // smooth one on the other.
                if (float.IsNaN(_inTangents[i]))
                {
                    _inTangents[i] = slope;
                }
                if (float.IsNaN(_outTangents[i]))
                {
                    _outTangents[i] = slope;
                }
            }
        }
    }

    // ---------- building from keys ----------

    public static AnimationCurve FromKeys(params FloatKey[] keys)
    {
        // Of the FromKeys overloads, this one alone passes tangents on; the others leave them out,
        // which makes their cubic segments smooth. An empty key list is refused by the
        // constructor.
        int n = keys.Length;
        var times = new float[n];
        var values = new float[n];
        var modes = new KeyInterpolation[n];
        var ins = new float[n];
        var outs = new float[n];
        for (int i = 0; i < n; i++)
        {
            times[i] = keys[i].Time;
            values[i] = keys[i].Value;
            modes[i] = keys[i].Interpolation;
            ins[i] = keys[i].InTangent;
            outs[i] = keys[i].OutTangent;
        }
        return new AnimationCurve(1, times, values, modes, ins, outs);
    }

    /// <summary>A float curve that holds <paramref name="value"/> for ever.</summary>
    public static AnimationCurve Constant(float value) => FromKeys(new FloatKey(0, value));

    /// <summary>A stepped on/off curve, for the active flag or any bool property.</summary>
    public static AnimationCurve Steps(params (float Time, bool On)[] keys)
    {
        var k = new FloatKey[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // On becomes 1 and off 0; stepping keeps fractions between them from ever appearing.
            k[i] = new FloatKey(keys[i].Time, keys[i].On ? 1 : 0, KeyInterpolation.Stepped);
        }
        return FromKeys(k);
    }

    public static AnimationCurve FromKeys(params Vector2Key[] keys)
    {
        int n = keys.Length;
        var times = new float[n];
        var values = new float[n * 2];
        var modes = new KeyInterpolation[n];
        for (int i = 0; i < n; i++)
        {
            times[i] = keys[i].Time;
            values[i * 2] = keys[i].Value.X;
            values[i * 2 + 1] = keys[i].Value.Y;
            modes[i] = keys[i].Interpolation;
        }
        return new AnimationCurve(2, times, values, modes);
    }

    public static AnimationCurve FromKeys(params Vector3Key[] keys)
    {
        int n = keys.Length;
        var times = new float[n];
        var values = new float[n * 3];
        var modes = new KeyInterpolation[n];
        for (int i = 0; i < n; i++)
        {
            times[i] = keys[i].Time;
            values[i * 3] = keys[i].Value.X;
            values[i * 3 + 1] = keys[i].Value.Y;
            values[i * 3 + 2] = keys[i].Value.Z;
            modes[i] = keys[i].Interpolation;
        }
        return new AnimationCurve(3, times, values, modes);
    }

    public static AnimationCurve FromKeys(params ColorKey[] keys)
    {
        int n = keys.Length;
        var times = new float[n];
        var values = new float[n * 4];
        var modes = new KeyInterpolation[n];
        for (int i = 0; i < n; i++)
        {
            // Channels are stored in the order EvaluateColor reads them, and each is interpolated
            // independently, alpha included.
            var c = keys[i].Value;
            times[i] = keys[i].Time;
            values[i * 4] = c.R;
            values[i * 4 + 1] = c.G;
            values[i * 4 + 2] = c.B;
            values[i * 4 + 3] = c.A;
            modes[i] = keys[i].Interpolation;
        }
        return new AnimationCurve(4, times, values, modes);
    }
}
