namespace Partsy.Engine.Rendering;

/// <summary>
/// The renderables of one pass with their sort keys, kept in an array that grows and is reused. Sorting is made
/// stable by the gathering index, so equal keys keep hierarchy order.
/// </summary>
internal sealed class RenderList(int capacity)
{
    internal struct Entry
    {
        public IRenderable Renderable;
        public int Layer;
        public int Order;
        public float Depth;
        public int Index;
    }

    private Entry[] _items = new Entry[Math.Max(4, capacity)];
    private int _highWater;

    public int Count { get; private set; }

    public Entry[] Items => _items;

    public void Clear() => Count = 0;

    public void Add(IRenderable r, bool withDepth)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        ref var e = ref _items[Count];
        e.Renderable = r;
        e.Layer = r.SortingLayerValue;
        e.Order = r.SortingOrder;
        e.Depth = withDepth ? r.Depth : 0;
        e.Index = Count;
        Count++;
        if (Count > _highWater)
        {
            _highWater = Count;
        }
    }

    public void SortWorld() => _items.AsSpan(0, Count).Sort(default(WorldOrder));

    public void SortScreen() => _items.AsSpan(0, Count).Sort(default(ScreenOrder));

    /// <summary>Drops references left beyond the current count so destroyed objects are not kept alive.</summary>
    public void ReleaseStale()
    {
        if (_highWater > Count)
        {
            Array.Clear(_items, Count, _highWater - Count);
            _highWater = Count;
        }
    }

    /// <summary>Back to front: sorting layer, order in layer, larger depth first, then hierarchy order.</summary>
    private readonly struct WorldOrder : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b)
        {
            if (a.Layer != b.Layer)
            {
                return a.Layer < b.Layer ? -1 : 1;
            }
            if (a.Order != b.Order)
            {
                return a.Order < b.Order ? -1 : 1;
            }
            if (a.Depth != b.Depth)
            {
                return a.Depth > b.Depth ? -1 : 1;
            }
            return a.Index.CompareTo(b.Index);
        }
    }

    private readonly struct ScreenOrder : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b)
        {
            if (a.Layer != b.Layer)
            {
                return a.Layer < b.Layer ? -1 : 1;
            }
            if (a.Order != b.Order)
            {
                return a.Order < b.Order ? -1 : 1;
            }
            return a.Index.CompareTo(b.Index);
        }
    }
}
