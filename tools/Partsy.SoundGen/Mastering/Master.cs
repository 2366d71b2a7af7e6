using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Mastering;

/// <summary>
/// How a sound is finished: its loudness target (weighted RMS, see <see cref="Loudness"/>), its
/// peak ceiling and whether it loops. Plain RMS is kept within <see cref="RmsToleranceDb"/> of the
/// target as well, so sounds also line up on a plain level meter.
/// </summary>
public sealed record MasterSettings(double TargetDb, double CeilingDb, bool Loop)
{
    public double RmsToleranceDb { get; init; } = 1.25;

    public double FadeIn { get; init; } = 0.002;

    /// <summary>
    /// Silence put before a one-shot: the encoder smears a little energy ahead of a sharp attack,
    /// and this gives that smear room to start from zero instead of with a step.
    /// </summary>
    public double LeadIn { get; init; } = 0.004;

    /// <summary>Longest fade-out; a sound shorter than four times this fades over its last quarter.</summary>
    public double FadeOut { get; init; } = 0.12;
}

/// <summary>What mastering achieved.</summary>
public readonly record struct MasterResult(double LoudnessDb, double RmsDb, double PeakDb);

/// <summary>
/// Brings a sound to its loudness target under its peak ceiling. One-shots get their silent
/// tail trimmed, short fades and a few milliseconds of lead-in silence; loops get neither (they must join seamlessly), and their
/// limiter looks across the join.
/// </summary>
public static class Master
{
    /// <summary>The gain that brings the weighted loudness to the target, held within the plain-RMS tolerance; NaN for silence.</summary>
    public static double GainToTarget(Audio a, MasterSettings s)
    {
        double rmsDb = Levels.RmsDb(a);
        if (double.IsNegativeInfinity(rmsDb))
        {
            return double.NaN;
        }
        double gainDb = s.TargetDb - Loudness.WeightedRmsDb(a);
        double lowest = s.TargetDb - s.RmsToleranceDb - rmsDb;
        double highest = s.TargetDb + s.RmsToleranceDb - rmsDb;
        return Levels.FromDb(Math.Clamp(gainDb, lowest, highest));
    }

    public static (Audio Audio, MasterResult Result) Apply(Audio input, MasterSettings s)
    {
        var a = input;
        if (!s.Loop)
        {
            a = Fades.TrimTail(a);
            Fades.Apply(a, s.FadeIn, Math.Min(s.FadeOut, a.Seconds / 4));
            a = Fades.PadStart(a, s.LeadIn);
        }
        double ceiling = Levels.FromDb(s.CeilingDb);
        // Raising to the target and limiting the peaks alternate until both hold: each limiting
        // pass costs a little loudness, which the next gain step wins back.
        for (int pass = 0; pass < 12; pass++)
        {
            double gain = GainToTarget(a, s);
            if (double.IsNaN(gain))
            {
                break;
            }
            a.Scale(gain);
            if (Levels.Peak(a) <= ceiling)
            {
                break;
            }
            Limiter.Apply(a, ceiling, circular: s.Loop);
        }
        if (Levels.Peak(a) > ceiling)
        {
            Limiter.Apply(a, ceiling, circular: s.Loop);
        }
        return (a, new MasterResult(Loudness.WeightedRmsDb(a), Levels.RmsDb(a), Levels.PeakDb(a)));
    }
}
