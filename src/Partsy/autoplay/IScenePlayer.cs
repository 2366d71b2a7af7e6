namespace Partsy.Autoplay;

/// <summary>
/// How the built-in player plays one scene: when the pointer script runs dry, <see cref="Plan"/> queues the next
/// few pointer steps (taps, drags, waits) through the real input path.
/// </summary>
public interface IScenePlayer
{
    /// <summary>The scene this player knows.</summary>
    string Scene { get; }

    /// <summary>Queues the next actions; called when the script is idle. Queue at least a wait.</summary>
    void Plan(AutoplayContext ctx);
}
