using System.Diagnostics;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Scene;

/// <summary>
/// Scenes by name. Each name maps to a builder that lays out the scene's objects. A load replaces the scene at the
/// end of the frame: every object not marked to survive is destroyed, then the builder runs.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action> Builders = new();
    private static string? _requested;

    public static string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built (name, build milliseconds).</summary>
    public static event Action<string, double>? Loaded;

    public static int LoadCount { get; private set; }

    public static void Register(string name, Action builder) => Builders[name] = builder;

    public static bool Exists(string name) => Builders.ContainsKey(name);

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>Asks for a scene; it replaces the current one at the end of the frame. The last request wins.</summary>
    public static void Load(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Diagnostics.Debug.LogError($"Scene '{name}' couldn't be loaded: it is not registered");
            return;
        }
        _requested = name;
    }

    public static bool LoadPending => _requested is not null;

    /// <summary>Carries out a pending load; called by the frame loop at the end of the frame.</summary>
    public static bool ApplyPendingLoad()
    {
        if (_requested is null)
        {
            return false;
        }
        var name = _requested;
        _requested = null;
        LoadNow(name);
        return true;
    }

    /// <summary>Replaces the scene at once (hosts use it for the first scene).</summary>
    public static void LoadNow(string name)
    {
        var sw = Stopwatch.StartNew();
        var world = World.Current;
        world.UnloadScene();
        ActiveSceneName = name;
        Time.LevelLoadTime = Time.TimeAsDouble;
        using (world.Build())
        {
            Builders[name]();
        }
        LoadCount++;
        sw.Stop();
        Loaded?.Invoke(name, sw.Elapsed.TotalMilliseconds);
    }

    /// <summary>Forgets builders and state; for tests and host restarts.</summary>
    public static void Reset(bool keepBuilders = false)
    {
        if (!keepBuilders)
        {
            Builders.Clear();
        }
        _requested = null;
        ActiveSceneName = "";
        LoadCount = 0;
        Loaded = null;
    }
}
