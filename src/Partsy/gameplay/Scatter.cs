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
    public static ScaleZone[] Assign(ReadOnlySpan<Vector2> sizes, ReadOnlySpan<Rect> zones)
    {
        var result = new ScaleZone[sizes.Length];
        var claims = Claims(sizes, zones);
        while (NextChoice(claims, zones.Length) is var (chosen, pick) && chosen >= 0)
        {
            var taken = claims[chosen].Zones[pick];
            result[chosen] = taken;
            claims[chosen].Assigned = true;
            claims[chosen].Good = 0;
            Withdraw(claims, taken.indexZone);
        }
        ShareLeftOvers(claims, sizes, zones, result);
        return result;
    }

    /// <summary>What one part may still take: its free zones from the best fit on, and how many of them fit well.</summary>
    private sealed class Claim(List<ScaleZone> zones, int good)
    {
        public readonly List<ScaleZone> Zones = zones;
        public int Good = good;
        public bool Assigned;
    }

    /// <summary>Every part's zones sorted by fit (equal factors keep the zone order), with at least one counted good.</summary>
    private static Claim[] Claims(ReadOnlySpan<Vector2> sizes, ReadOnlySpan<Rect> zones)
    {
        var claims = new Claim[sizes.Length];
        for (int i = 0; i < claims.Length; i++)
        {
            var list = new List<ScaleZone>(zones.Length);
            for (int j = 0; j < zones.Length; j++)
            {
                list.Add(new ScaleZone(j, Fit(sizes[i], zones[j])));
            }
            list.Sort(static (a, b) => a.scale != b.scale ? a.scale.CompareTo(b.scale) : a.indexZone.CompareTo(b.indexZone));
            int good = list.Count(static c => c.scale <= GoodFit);
            claims[i] = new Claim(list, Math.Max(good, 1));
        }
        return claims;
    }

    /// <summary>
    /// The part that chooses next and the index of its pick, or chosen −1 when none is left: of the parts with one
    /// good zone the one whose best zone shrinks it most takes that zone; else the first part with the fewest good
    /// zones takes one of them at random.
    /// </summary>
    private static (int Chosen, int Pick) NextChoice(Claim[] claims, int zoneCount)
    {
        int chosen = -1;
        for (int i = 0; i < claims.Length; i++)
        {
            var c = claims[i];
            if (!c.Assigned && c.Good == 1 && c.Zones.Count > 0
                && (chosen < 0 || c.Zones[0].scale > claims[chosen].Zones[0].scale))
            {
                chosen = i;
            }
        }
        if (chosen >= 0)
        {
            return (chosen, 0);
        }
        for (int k = 2; k <= zoneCount; k++)
        {
            for (int i = 0; i < claims.Length; i++)
            {
                if (!claims[i].Assigned && claims[i].Good == k)
                {
                    return (i, Math.Min(Rng.Range(0, k), claims[i].Zones.Count - 1));
                }
            }
        }
        return (-1, 0);
    }

    /// <summary>A taken zone is no longer free for the parts still choosing; one that counted as good counts no more.</summary>
    private static void Withdraw(Claim[] claims, int zone)
    {
        foreach (var c in claims)
        {
            if (c.Assigned)
            {
                continue;
            }
            int at = c.Zones.FindIndex(z => z.indexZone == zone);
            if (at < 0)
            {
                continue;
            }
            c.Zones.RemoveAt(at);
            if (at < c.Good && c.Good > 1)
            {
                c.Good--;
            }
        }
    }

    /// <summary>With fewer zones than parts, each part left over shares the zone that shrinks it least (logged once).</summary>
    private static void ShareLeftOvers(Claim[] claims, ReadOnlySpan<Vector2> sizes, ReadOnlySpan<Rect> zones, ScaleZone[] result)
    {
        bool warned = false;
        for (int i = 0; i < claims.Length; i++)
        {
            if (claims[i].Assigned)
            {
                continue;
            }
            if (!warned)
            {
                Debug.LogWarning($"scatter: {claims.Length} parts but only {zones.Length} zones; the parts left over share zones");
                warned = true;
            }
            int best = 0;
            float bestF = float.MaxValue;
            for (int j = 0; j < zones.Length; j++)
            {
                float f = Fit(sizes[i], zones[j]);
                if (f < bestF)
                {
                    bestF = f;
                    best = j;
                }
            }
            result[i] = zones.Length == 0 ? new ScaleZone(-1, 1f) : new ScaleZone(best, bestF);
        }
    }
}
