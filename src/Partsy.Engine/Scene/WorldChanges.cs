namespace Partsy.Engine.Scene;

/// <summary>
/// A count of the changes that can move what lies under a screen point or how a canvas is laid out: a transform's
/// local values, parent or sibling order, an object's active flag, a component added, enabled, disabled or
/// destroyed, a raycast target, a collider's shape, a camera's size, a canvas's or a renderer's sort. Work that
/// depends only on these (the pointer's hit test, the canvases' layout) is kept while the count stands still.
/// </summary>
public static class WorldChanges
{
    /// <summary>Grows by one at every change; compare two readings for equality only.</summary>
    public static int Count { get; private set; }

    /// <summary>Notes a change.</summary>
    public static void Bump() => Count++;

    /// <summary>Sets a field, noting a change when the value differs.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Count++;
        }
    }
}
