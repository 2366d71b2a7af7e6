using System.Diagnostics;

namespace Partsy.Engine.Hosting;

/// <summary>
/// Milliseconds from the process's start to named points of the start-up (the runtime ready, the window opened, the
/// first frame shown), for the bench's "startup_parts_ms". Marks are kept in the order they were first reached.
/// </summary>
public static class StartupClock
{
    private static readonly List<(string Name, double Ms)> Marks = [];
    private static DateTime? _processStart;

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now
    {
        get
        {
            _processStart ??= Process.GetCurrentProcess().StartTime;
            return (DateTime.Now - _processStart.Value).TotalMilliseconds;
        }
    }

    /// <summary>Notes the time of a point; a point reached again keeps its first time.</summary>
    public static void Mark(string name)
    {
        lock (Marks)
        {
            if (Marks.Exists(m => m.Name == name))
            {
                return;
            }
            Marks.Add((name, Now));
        }
    }

    /// <summary>The time of a point, or null when it was not reached.</summary>
    public static double? At(string name)
    {
        lock (Marks)
        {
            int i = Marks.FindIndex(m => m.Name == name);
            return i < 0 ? null : Marks[i].Ms;
        }
    }

    /// <summary>Each point with the milliseconds since the one before (the first since the process started).</summary>
    public static IReadOnlyList<(string Name, double Ms)> Parts()
    {
        lock (Marks)
        {
            var parts = new List<(string, double)>(Marks.Count);
            double before = 0;
            foreach (var (name, ms) in Marks)
            {
                parts.Add((name, ms - before));
                before = ms;
            }
            return parts;
        }
    }

    /// <summary>Forgets every point (tests, a host started again in one process).</summary>
    public static void Reset()
    {
        lock (Marks)
        {
            Marks.Clear();
        }
    }
}
