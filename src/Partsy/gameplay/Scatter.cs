using System.Numerics;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;

namespace Partsy.Gameplay;

/// <summary>
/// The choice of a scatter zone for every part: parts that fit few zones choose first, a part that fits several takes
/// one of its best free zones at random, and no zone receives two parts.
/// </summary>
public static class Scatter
{
    /// <summary>Factors up to this count as a good fit.</summary>
    public const float GoodFit = 1.3f;

    /// <summary>Sorts by a uniform key in [0, 1] each; equal keys keep their order.</summary>
    public static T[] Shuffle<T>(T[] items)
    {
        var keys = new float[items.Length];
        var order = new int[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            keys[i] = Rng.Value;
            order[i] = i;
        }
        Array.Sort(order, (a, b) => keys[a] != keys[b] ? keys[a].CompareTo(keys[b]) : a.CompareTo(b));
        var result = new T[items.Length];
        for (int i = 0; i < order.Length; i++)
        {
            result[i] = items[order[i]];
        }
        return result;
    }

    /// <summary>The factor that shrinks a part of <paramref name="size"/> into <paramref name="zone"/>, at least 1.</summary>
    public static float Fit(Vector2 size, Rect zone) => MathF.Max(MathF.Max(size.X / zone.Width, size.Y / zone.Height), 1f);

    /// <summary>
    /// One zone per part (in the given part order), with the part's factor for it. With fewer zones than parts, the
    /// parts left over share the zone that shrinks them least.
    /// </summary>
    public static ScaleZone[] Assign(IReadOnlyList<Vector2> sizes, IReadOnlyList<Rect> zones)
    {
        int n = sizes.Count, m = zones.Count;
        var result = new ScaleZone[n];
        var candidates = new List<ScaleZone>[n];
        var counts = new int[n];
        var assigned = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var list = new List<ScaleZone>(m);
            for (int j = 0; j < m; j++)
            {
                list.Add(new ScaleZone(j, Fit(sizes[i], zones[j])));
            }
            // Equal factors keep the zone order (the zones were added in order).
            list.Sort(static (a, b) => a.scale != b.scale ? a.scale.CompareTo(b.scale) : a.indexZone.CompareTo(b.indexZone));
            var sorted = list;
            candidates[i] = sorted;
            int good = 0;
            foreach (var c in sorted)
            {
                if (c.scale <= GoodFit)
                {
                    good++;
                }
            }
            counts[i] = Math.Max(good, 1);
        }

        for (int pass = 0; pass < n; pass++)
        {
            int chosen = -1;
            int pick = 0;
            for (int k = 1; k <= m && chosen < 0; k++)
            {
                if (k == 1)
                {
                    for (int i = 0; i < n; i++)
                    {
                        if (!assigned[i] && counts[i] == 1 && candidates[i].Count > 0
                            && (chosen < 0 || candidates[i][0].scale > candidates[chosen][0].scale))
                        {
                            chosen = i;
                        }
                    }
                }
                else
                {
                    for (int i = 0; i < n; i++)
                    {
                        if (!assigned[i] && counts[i] == k)
                        {
                            chosen = i;
                            pick = Math.Min(Rng.Range(0, k), candidates[i].Count - 1);
                            break;
                        }
                    }
                }
            }
            if (chosen < 0)
            {
                break;
            }
            var taken = candidates[chosen][pick];
            result[chosen] = taken;
            assigned[chosen] = true;
            counts[chosen] = 0;
            for (int i = 0; i < n; i++)
            {
                if (assigned[i])
                {
                    continue;
                }
                var list = candidates[i];
                int at = list.FindIndex(c => c.indexZone == taken.indexZone);
                if (at < 0)
                {
                    continue;
                }
                list.RemoveAt(at);
                if (at < counts[i] && counts[i] > 1)
                {
                    counts[i]--;
                }
            }
        }

        bool warned = false;
        for (int i = 0; i < n; i++)
        {
            if (assigned[i])
            {
                continue;
            }
            if (!warned)
            {
                Debug.LogWarning($"scatter: {n} parts but only {m} zones; the parts left over share zones");
                warned = true;
            }
            int best = 0;
            float bestF = float.MaxValue;
            for (int j = 0; j < m; j++)
            {
                float f = Fit(sizes[i], zones[j]);
                if (f < bestF)
                {
                    bestF = f;
                    best = j;
                }
            }
            result[i] = m == 0 ? new ScaleZone(-1, 1f) : new ScaleZone(best, bestF);
        }
        return result;
    }
}
