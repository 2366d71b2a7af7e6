using System.Diagnostics;
using System.Reflection;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Engine.Hosting;

/// <summary>
/// The start-up hooks of the game's code (<see cref="RuntimeInitializeAttribute"/>), run once each, in their order:
/// a hook starts only once every hook before it has ended. Those marked to run on the thread pool run there; the
/// others run on the main thread, spread over frames (<see cref="Step"/>: one at least a frame, more while the frame's
/// share holds them), so neither kind stalls a frame. A hook that throws is logged and the next one runs.
/// </summary>
public sealed class StartupHooks
{
    private readonly Task<MethodInfo[]> _found;
    private readonly int[] _next = new int[2];
    private Task? _running;
    private (MethodInfo[] Before, MethodInfo[] After)? _hooks;

    /// <param name="found">The hooks, found on the thread pool.</param>
    public StartupHooks(Task<MethodInfo[]> found) => _found = found;

    private readonly List<(string Name, double Ms, bool MainThread)> _ran = [];
    private double _mainThreadMs;

    /// <summary>Each hook that has ended: its name, milliseconds and whether it ran on the main thread (the bench's record).</summary>
    public IReadOnlyList<(string Name, double Ms, bool MainThread)> Ran()
    {
        lock (_ran)
        {
            return _ran.ToArray();
        }
    }

    /// <summary>The main thread's milliseconds in hooks since the last call.</summary>
    public double TakeMainThreadMs()
    {
        double ms = _mainThreadMs;
        _mainThreadMs = 0;
        return ms;
    }

    /// <summary>
    /// Starts, on the thread pool once <paramref name="ready"/> is over, the hooks before the first scene that lead
    /// the list and may run there (say while the window opens); the main thread's <see cref="Step"/> takes over from
    /// the first that may not.
    /// </summary>
    public void StartLeading(Task ready)
    {
        _running = Task.WhenAll(ready, _found).ContinueWith(_ =>
        {
            // A game that could not be set up runs no hook: its start fails.
            if (!ready.IsCompletedSuccessfully)
            {
                return;
            }
            var list = Hooks!.Value.Before;
            while (_next[0] < list.Length && OnThreadPool(list[_next[0]]))
            {
                Invoke(list[_next[0]], mainThread: false);
                _next[0]++;
            }
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Moves the hooks of <paramref name="when"/> on without blocking: true once all have ended. A hook on the main
    /// thread runs only if <paramref name="stop"/> says the frame still holds it; the first ask of a frame should
    /// always allow one.
    /// </summary>
    public bool Step(InitializeTime when, Func<bool> stop)
    {
        while (true)
        {
            if (_running is not null)
            {
                if (!_running.IsCompleted)
                {
                    return false;
                }
                _running = null;
            }
            if (Hooks is not { } hooks)
            {
                return false;
            }
            var list = when == InitializeTime.BeforeSceneLoad ? hooks.Before : hooks.After;
            ref int next = ref _next[(int)when];
            if (next >= list.Length)
            {
                return true;
            }
            var hook = list[next];
            if (OnThreadPool(hook))
            {
                next++;
                _running = Task.Run(() => Invoke(hook, mainThread: false));
                continue;
            }
            if (stop())
            {
                return false;
            }
            next++;
            Invoke(hook, mainThread: true);
        }
    }

    /// <summary>Runs the hooks of <paramref name="when"/> left to run to their end on this thread (a host with no frames to keep).</summary>
    public void RunAll(InitializeTime when)
    {
        _running?.Wait();
        _running = null;
        var hooks = Hooks ?? Split(_found.GetAwaiter().GetResult());
        _hooks = hooks;
        var list = when == InitializeTime.BeforeSceneLoad ? hooks.Before : hooks.After;
        for (ref int next = ref _next[(int)when]; next < list.Length; next++)
        {
            Invoke(list[next], mainThread: true);
        }
    }

    /// <summary>The hooks by time, once found (null before: the search is still under way).</summary>
    private (MethodInfo[] Before, MethodInfo[] After)? Hooks
    {
        get
        {
            if (_hooks is null && _found.IsCompleted)
            {
                _hooks = Split(_found.GetAwaiter().GetResult());
            }
            return _hooks;
        }
    }

    private static (MethodInfo[], MethodInfo[]) Split(MethodInfo[] all) =>
        (all.Where(m => TimeOf(m) == InitializeTime.BeforeSceneLoad).ToArray(),
         all.Where(m => TimeOf(m) == InitializeTime.AfterSceneLoad).ToArray());

    private static InitializeTime TimeOf(MethodInfo m) => m.GetCustomAttribute<RuntimeInitializeAttribute>()!.When;

    private static bool OnThreadPool(MethodInfo m) => m.GetCustomAttribute<RuntimeInitializeAttribute>()!.ThreadPool;

    private void Invoke(MethodInfo m, bool mainThread)
    {
        long started = Stopwatch.GetTimestamp();
        string name = $"{m.DeclaringType?.Name}.{m.Name}";
        try
        {
            m.Invoke(null, null);
        }
        catch (TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e, $"start-up hook {name}");
        }
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (mainThread)
        {
            _mainThreadMs += ms;
        }
        lock (_ran)
        {
            _ran.Add((name, ms, mainThread));
        }
    }

    /// <summary>The static methods without parameters marked as start-up hooks, in the order of their assemblies and types.</summary>
    public static MethodInfo[] Find(IEnumerable<Assembly> assemblies)
    {
        var found = new List<MethodInfo>();
        foreach (var asm in assemblies)
        {
            foreach (var type in asm.GetTypes())
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.GetCustomAttribute<RuntimeInitializeAttribute>() is not null && m.GetParameters().Length == 0)
                    {
                        found.Add(m);
                    }
                }
            }
        }
        return found.ToArray();
    }
}
