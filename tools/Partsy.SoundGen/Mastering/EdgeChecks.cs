using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Mastering;

/// <summary>Checks for clicks where a sound starts, ends or loops round.</summary>
public static class EdgeChecks
{
    /// <summary>A one-shot must start and end within this of silence (about -54 dBFS).</summary>
    public const double SilentEdge = 0.002;

    /// <summary>How far an encoded loop's seam may move from the designed one (about -48 dBFS); see <see cref="SeamDrift"/>.</summary>
    public const double MaxSeamDrift = 0.004;

    /// <summary>Largest <see cref="SeamClickRatio"/> a loop may have.</summary>
    public const double MaxSeamClickRatio = 2;

    /// <summary>The largest first or last sample of any channel.</summary>
    public static double EdgeLevel(Audio a)
    {
        double level = 0;
        foreach (var c in a.Channels)
        {
            level = Math.Max(level, Math.Max(Math.Abs(c[0]), Math.Abs(c[^1])));
        }
        return level;
    }

    /// <summary>The jump from the last sample back to the first, largest over the channels.</summary>
    public static double SeamStep(Audio a)
    {
        double step = 0;
        foreach (var c in a.Channels)
        {
            step = Math.Max(step, Math.Abs(c[0] - c[^1]));
        }
        return step;
    }

    /// <summary>The sample-to-sample jump that only a fraction 1 - <paramref name="quantile"/> of the inner steps exceed.</summary>
    public static double StepQuantile(Audio a, double quantile)
    {
        var steps = new List<float>(a.Length * a.ChannelCount);
        foreach (var c in a.Channels)
        {
            for (int i = 1; i < c.Length; i++)
            {
                steps.Add(Math.Abs(c[i] - c[i - 1]));
            }
        }
        if (steps.Count == 0)
        {
            return 0;
        }
        steps.Sort();
        return steps[(int)Math.Min(steps.Count - 1, Math.Floor(quantile * steps.Count))];
    }

    /// <summary>
    /// Null when the edges are clean, else what is wrong: a one-shot must begin and end at
    /// silence; a loop's jump across its seam must be of the size of the larger steps inside it
    /// (at most 1.5 times the step that only one in a thousand inner steps exceeds), and the seam
    /// must not stand out in the highest octaves (<see cref="SeamClickRatio"/>).
    /// </summary>
    public static string? Problem(Audio a, bool loop)
    {
        if (loop)
        {
            double seam = SeamStep(a);
            double allowed = 1.5 * StepQuantile(a, 0.999);
            if (seam > allowed)
            {
                return $"the loop jumps by {seam:0.0000} at its seam, more than {allowed:0.0000}";
            }
            double click = SeamClickRatio(a);
            return click <= MaxSeamClickRatio ? null : $"the loop clicks at its seam ({click:0.0} times the usual high-frequency level)";
        }
        double edge = EdgeLevel(a);
        return edge <= SilentEdge ? null : $"starts or ends at {edge:0.0000}, not at silence";
    }

    /// <summary>
    /// How much a loop's seam stands out in the highest octaves: the loop is high-passed as the
    /// endless repetition it will be played as, and the largest value within a millisecond of the
    /// seam is divided by the level that only one sample in a thousand exceeds elsewhere. A click
    /// is broadband and shows as a spike there; smooth content keeps the ratio near or below 1.
    /// </summary>
    public static double SeamClickRatio(Audio a)
    {
        int near = Audio.SamplesOf(0.001);
        double worst = 0;
        foreach (var c in a.Channels)
        {
            var hp = ((float[])c.Clone()).RunCircular(new Svf(SvfMode.High, 9000, 0.7)).RunCircular(new Svf(SvfMode.High, 9000, 0.7));
            double seam = 0;
            var rest = new List<float>(hp.Length);
            for (int i = 0; i < hp.Length; i++)
            {
                float v = Math.Abs(hp[i]);
                if (i < near || i >= hp.Length - near)
                {
                    seam = Math.Max(seam, v);
                }
                else
                {
                    rest.Add(v);
                }
            }
            rest.Sort();
            double typical = Math.Max(rest[(int)(rest.Count * 0.999)], 1e-5);
            worst = Math.Max(worst, seam / typical);
        }
        return worst;
    }

    /// <summary>
    /// How much the jump across the seam of <paramref name="encoded"/> differs from that of
    /// <paramref name="original"/>. A lossy encoder's small errors are smooth inside a file, but at
    /// the seam the error of its end meets the unrelated error of its start as a step.
    /// </summary>
    public static double SeamDrift(Audio original, Audio encoded)
    {
        double drift = 0;
        for (int c = 0; c < original.ChannelCount; c++)
        {
            var o = original.Channels[c];
            var e = encoded.Channels[c];
            drift = Math.Max(drift, Math.Abs((e[0] - e[^1]) - (o[0] - o[^1])));
        }
        return drift;
    }
}
