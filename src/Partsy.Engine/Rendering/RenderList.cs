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
    private Entry[] _scratch = new Entry[Math.Max(4, capacity)];
    private int _highWater;

    public int Count { get; private set; }

    public Entry[] Items => _items;

    public void Clear() => Count = 0;

    public void Add(IRenderable r, bool withDepth)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            _scratch = new Entry[_items.Length];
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

    public void SortWorld() => MergeSort(_items.AsSpan(0, Count), _scratch, default(WorldOrder));

    public void SortScreen() => MergeSort(_items.AsSpan(0, Count), _scratch, default(ScreenOrder));

    /// <summary>
    /// Stable bottom-up merge sort: short runs by insertion, then merges through the scratch array. The comparer is
    /// a struct type parameter, so nothing is boxed and nothing allocates.
    /// </summary>
    private static void MergeSort<TOrder>(Span<Entry> items, Entry[] scratch, TOrder order) where TOrder : struct, IComparer<Entry>
    {
        const int Run = 16;
        int n = items.Length;
        for (int start = 0; start < n; start += Run)
        {
            int end = Math.Min(start + Run, n);
            for (int i = start + 1; i < end; i++)
            {
                var x = items[i];
                int j = i - 1;
                while (j >= start && order.Compare(items[j], x) > 0)
                {
                    items[j + 1] = items[j];
                    j--;
                }
                items[j + 1] = x;
            }
        }
        var from = items;
        var to = scratch.AsSpan(0, n);
        bool inScratch = false;
        for (int width = Run; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi)
                {
                    // Taking from the left on ties keeps equal keys in their first order.
                    to[k++] = order.Compare(from[b], from[a]) < 0 ? from[b++] : from[a++];
                }
                while (a < mid)
                {
                    to[k++] = from[a++];
                }
                while (b < hi)
                {
                    to[k++] = from[b++];
                }
            }
            var t = from;
            from = to;
            to = t;
            inScratch = !inScratch;
        }
        if (inScratch)
        {
            from.CopyTo(items);
        }
    }

    /// <summary>Drops references left beyond the current count so destroyed objects are not kept alive.</summary>
    public void ReleaseStale()
    {
        if (_highWater > Count)
        {
            Array.Clear(_items, Count, _highWater - Count);
            Array.Clear(_scratch, Count, Math.Min(_highWater, _scratch.Length) - Count);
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
