namespace Partsy.Engine.Routines;

/// <summary>
/// Work under way on the thread pool that the main thread may wait for between frames (file reads, decodes, the
/// assets' listing), and the main-thread steps that take up its results a little at a time.
/// </summary>
public static class BackgroundWork
{
    private static readonly List<Task> Tasks = new();
    private static readonly List<Func<Func<bool>, bool>> Adopters = new();

    /// <summary>Tracks a task until it completes.</summary>
    public static void Track(Task task)
    {
        lock (Tasks)
        {
            Tasks.Add(task);
        }
    }

    /// <summary>
    /// Adds a main-thread step that takes up one finished result, then more while <c>stop()</c> is false, and
    /// returns true once nothing finished is left to take up.
    /// </summary>
    public static void AddAdopter(Func<Func<bool>, bool> adopt)
    {
        if (!Adopters.Contains(adopt))
        {
            Adopters.Add(adopt);
        }
    }

    /// <summary>True while a tracked task is still running.</summary>
    public static bool Busy
    {
        get
        {
            lock (Tasks)
            {
                Tasks.RemoveAll(static t => t.IsCompleted);
                return Tasks.Count > 0;
            }
        }
    }

    /// <summary>Tracked tasks still running.</summary>
    public static int PendingCount
    {
        get
        {
            lock (Tasks)
            {
                Tasks.RemoveAll(static t => t.IsCompleted);
                return Tasks.Count;
            }
        }
    }

    /// <summary>Waits up to the given time for the running tasks to complete (hosts call it between frames).</summary>
    public static void Wait(TimeSpan timeout)
    {
        Task[] running;
        lock (Tasks)
        {
            Tasks.RemoveAll(static t => t.IsCompleted);
            if (Tasks.Count == 0)
            {
                return;
            }
            running = Tasks.ToArray();
        }
        try
        {
            Task.WaitAll(running, timeout);
        }
        catch (AggregateException)
        {
            // A failed task is reported by whoever takes up its result.
        }
    }

    /// <summary>Runs the adopters until <paramref name="stop"/> says the frame's time is spent; true when all are done.</summary>
    public static bool AdoptReady(Func<bool> stop)
    {
        // Every adopter takes up one result at least before it asks: no kind of result can be starved.
        bool done = true;
        foreach (var adopt in Adopters)
        {
            done &= adopt(stop);
        }
        return done;
    }

    /// <summary>Forgets tracked tasks (hosts and tests start clean); adopters stay.</summary>
    public static void Reset()
    {
        lock (Tasks)
        {
            Tasks.Clear();
        }
    }
}
