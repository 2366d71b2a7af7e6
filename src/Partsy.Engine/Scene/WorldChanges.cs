namespace Partsy.Engine.Scene;

/// <summary>
/// Counts of the changes that can move what lies under a screen point, how a canvas is laid out or what the
/// renderer draws: a transform's local values, parent or sibling order, an object's active flag, a component added,
/// enabled, disabled or destroyed, a raycast target, a collider's shape, a camera's size, a canvas's or a
/// renderer's sort. Work that depends only on these (the pointer's hit test, the canvases' layout, the renderer's
/// gathered lists) is kept while the count it depends on stands still.
/// </summary>
public static class WorldChanges
{
    /// <summary>Grows by one at every change; compare two readings for equality only.</summary>
    public static int Count { get; private set; }

    /// <summary>
    /// Grows at every change but a move (a transform's local values, a layout rectangle's shape): what is active,
    /// which components there are and how objects hang together. The renderer keeps its gathered lists by it.
    /// </summary>
    public static int Structure { get; private set; }

    /// <summary>
    /// Grows at every change but the move of a branch that holds nothing the pointer can hit (no raycast target,
    /// collider, canvas or camera): a drifting strip or a swaying decoration leaves the hit under a still pointer.
    /// </summary>
    public static int HitCount { get; private set; }

    /// <summary>Notes a change other than a move.</summary>
    public static void Bump()
    {
        Count++;
        Structure++;
        HitCount++;
    }

    /// <summary>Sets a field, noting a change other than a move when the value differs.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Bump();
        }
    }

    /// <summary>Notes a move of a transform's local values or shape; it can change the hit only through its branch.</summary>
    internal static void Moved(Transform t)
    {
        Count++;
        if (t.HoldsHitTargets)
        {
            HitCount++;
        }
    }
}
