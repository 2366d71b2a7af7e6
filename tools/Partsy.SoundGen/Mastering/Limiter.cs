using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Mastering;

/// <summary>
/// A look-ahead peak limiter. The gain each sample needs is taken as the minimum over a window
/// around it and then averaged over half that window, so the gain curve is smooth and never above
/// what any sample needs: peaks end up at or below the ceiling without clipping.
/// </summary>
public static class Limiter
{
    public static void Apply(Audio a, double ceiling, double windowSeconds = 0.004, bool circular = false)
    {
        int n = a.Length;
        int w = Math.Max(1, Audio.SamplesOf(windowSeconds));
        var need = new double[n];
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            double peak = 0;
            foreach (var c in a.Channels)
            {
                peak = Math.Max(peak, Math.Abs(c[i]));
            }
            need[i] = peak > ceiling ? ceiling / peak : 1;
            any |= need[i] < 1;
        }
        if (!any)
        {
            return;
        }
        var min = SlidingMin(need, w, circular);
        int h = Math.Max(1, w / 2);
        var gain = new double[n];
        double sum = 0;
        int count = 2 * h + 1;
        for (int k = -h; k <= h; k++)
        {
            sum += At(min, k, circular, 1);
        }
        for (int i = 0; i < n; i++)
        {
            gain[i] = Math.Min(sum / count, need[i]);
            sum += At(min, i + h + 1, circular, 1) - At(min, i - h, circular, 1);
        }
        foreach (var c in a.Channels)
        {
            for (int i = 0; i < n; i++)
            {
                c[i] = (float)(c[i] * gain[i]);
            }
        }
    }

    /// <summary>Minimum of <paramref name="v"/> over [i - w, i + w] for every i (monotonic deque).</summary>
    private static double[] SlidingMin(double[] v, int w, bool circular)
    {
        int n = v.Length;
        var result = new double[n];
        var deque = new LinkedList<(int Index, double Value)>();
        for (int j = -w; j < n + w; j++)
        {
            double x = At(v, j, circular, 1);
            while (deque.Count > 0 && deque.Last!.Value.Value >= x)
            {
                deque.RemoveLast();
            }
            deque.AddLast((j, x));
            int i = j - w;
            if (i < 0)
            {
                continue;
            }
            while (deque.First!.Value.Index < i - w)
            {
                deque.RemoveFirst();
            }
            result[i] = deque.First.Value.Value;
        }
        return result;
    }

    private static double At(double[] v, int i, bool circular, double outside)
    {
        if (i >= 0 && i < v.Length)
        {
            return v[i];
        }
        return circular ? v[((i % v.Length) + v.Length) % v.Length] : outside;
    }
}
