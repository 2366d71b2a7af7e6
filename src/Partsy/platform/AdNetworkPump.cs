using System.Collections.Concurrent;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Scene;

namespace Partsy.Platform;

/// <summary>
/// The ad networks' hand on the main thread: work finished on the thread pool posts its outcome here and it runs
/// in the next frame's update, on a surviving object, so network events never reach the game off the main thread.
/// </summary>
public sealed class AdNetworkPump : Behaviour
{
    public const string ObjectName = "AdNetwork";

    private static readonly ConcurrentQueue<Action> Posted = new();
    private static AdNetworkPump? _instance;
    private static World? _world;

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame (safe from any thread).</summary>
    public static void Post(Action action) => Posted.Enqueue(action);

    /// <summary>Makes sure the surviving object exists in the current world (main thread).</summary>
    public static void Ensure()
    {
        if (_instance is not null && !_instance.IsDestroyed && _world == World.Current)
        {
            return;
        }
        _world = World.Current;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        _instance = go.AddComponent<AdNetworkPump>();
        go.AddComponent<BannerViewOverlay>();
    }

    protected override void Update() => RunPosted();

    /// <summary>Runs what was posted so far (the pump's update; tests call it directly).</summary>
    public static void RunPosted()
    {
        // Nearly every frame has nothing posted: IsEmpty is a plain read, Count takes a snapshot of the queue.
        if (Posted.IsEmpty)
        {
            return;
        }
        int n = Posted.Count;
        while (n-- > 0 && Posted.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Debug.LogException(e, "ad network");
            }
        }
    }

    /// <summary>Drops everything posted (a new run).</summary>
    public static void Reset()
    {
        Posted.Clear();
        _instance = null;
        _world = null;
    }
}
