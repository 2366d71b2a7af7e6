using Partsy.Engine.Scene;

namespace Partsy.Engine.UI;

/// <summary>
/// A canvas's tree in drawing order: the active objects below it that lead to an enabled graphic, each with the
/// place of its parent in the order and its graphics. It is kept while the world's structure stands still
/// (<see cref="WorldChanges.Structure"/>: what is active, which components there are and are enabled, how objects
/// hang together). A frame composes each object's map from its parent's and draws its graphics, without visiting
/// the objects' component and child lists; the maps and what each graphic draws are read afresh every frame, so
/// the frame draws what a walk over the tree draws, in the same order.
/// </summary>
internal sealed class CanvasWalk
{
    private Transform[] _nodes = new Transform[16];
    private int[] _parents = new int[16];
    // Node i's graphics are _graphics[_starts[i].._starts[i + 1]].
    private int[] _starts = new int[17];
    private Graphic[] _graphics = new Graphic[16];
    private UiAffine[] _maps = new UiAffine[16];
    private int _count;
    private int _graphicCount;
    private Transform? _root;
    private World? _builtIn;
    private int _builtAt;

    /// <summary>Objects in the kept order (those leading to a graphic).</summary>
    public int Count => _count;

    public void Draw(Canvas canvas, Transform root, in UiAffine start)
    {
        if (_root != root || _builtIn != World.Current || _builtAt != WorldChanges.Structure)
        {
            Build(root);
        }
        var nodes = _nodes;
        var parents = _parents;
        var starts = _starts;
        var graphics = _graphics;
        var maps = _maps;
        for (int i = 0; i < _count; i++)
        {
            int p = parents[i];
            var a = p < 0 ? start.Then(nodes[i]) : maps[p].Then(nodes[i]);
            maps[i] = a;
            for (int j = starts[i], end = starts[i + 1]; j < end; j++)
            {
                var g = graphics[j];
                if (g.Enabled && !g.IsDestroyed)
                {
                    g.Draw(a, canvas);
                }
            }
        }
    }

    private void Build(Transform root)
    {
        // The previous order's references go, so a dropped branch is not kept alive by it.
        Array.Clear(_nodes, 0, _count);
        Array.Clear(_graphics, 0, _graphicCount);
        _count = 0;
        _graphicCount = 0;
        _starts[0] = 0;
        Add(root, -1);
        _root = root;
        _builtIn = World.Current;
        _builtAt = WorldChanges.Structure;
    }

    /// <summary>Adds an active object and what lies below it; an object that leads to no graphic is left out.</summary>
    private void Add(Transform t, int parent)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }
        int index = _count, graphicsBefore = _graphicCount;
        Grow();
        _nodes[index] = t;
        _parents[index] = parent;
        _count++;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                if (_graphicCount == _graphics.Length)
                {
                    Array.Resize(ref _graphics, _graphics.Length * 2);
                }
                _graphics[_graphicCount++] = g;
            }
        }
        _starts[index + 1] = _graphicCount;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Add(children[i], index);
        }
        if (_graphicCount == graphicsBefore)
        {
            // Nothing below draws: the branch is dropped (it holds no graphic, so no node after it either).
            Array.Clear(_nodes, index, _count - index);
            _count = index;
        }
    }

    private void Grow()
    {
        if (_count < _nodes.Length)
        {
            return;
        }
        int n = _nodes.Length * 2;
        Array.Resize(ref _nodes, n);
        Array.Resize(ref _parents, n);
        Array.Resize(ref _maps, n);
        Array.Resize(ref _starts, n + 1);
    }
}
