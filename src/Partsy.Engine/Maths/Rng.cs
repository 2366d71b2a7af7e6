namespace Partsy.Engine.Maths;

/// <summary>The one shared random generator, seeded from the command line.</summary>
public static class Rng
{
    private static System.Random _random = new(Environment.TickCount);

    public static int Seed { get; private set; }

    public static void Init(int seed)
    {
        Seed = seed;
        _random = new System.Random(seed);
    }

    /// <summary>An integer from min to max − 1 (min when the range is empty).</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float from min to max, both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }
        // Draw over [0, 1] inclusive so both ends can come out.
        double u = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * Math.Min(u, 1.0));
    }

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public static float Value => Range(0f, 1f);
}
