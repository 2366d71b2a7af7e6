namespace Partsy.Engine.Raylib;

/// <summary>
/// Device storage of released large textures, kept for the next picture of the same size. Making a texture's storage
/// is the dearest part of an upload on a software device (it clears fresh memory), and scenes keep releasing and
/// reading back pictures of the same few sizes (the menus' backgrounds, the full-screen ads), so a new picture takes
/// a kept storage and only its rows go up. At most <see cref="CapBytes"/> are kept; the oldest go first.
/// </summary>
internal sealed class TextureStoragePool(long capBytes)
{
    private readonly List<(uint Id, int Width, int Height)> _kept = new();

    public long CapBytes { get; } = capBytes;

    /// <summary>Bytes of storage kept.</summary>
    public long KeptBytes { get; private set; }

    public int Count => _kept.Count;

    /// <summary>A kept storage of exactly this size (taken out of the pool), or 0.</summary>
    public uint Take(int width, int height)
    {
        for (int i = _kept.Count - 1; i >= 0; i--)
        {
            var k = _kept[i];
            if (k.Width == width && k.Height == height)
            {
                _kept.RemoveAt(i);
                KeptBytes -= Bytes(width, height);
                return k.Id;
            }
        }
        return 0;
    }

    /// <summary>
    /// Keeps a released texture's storage; hands to <paramref name="free"/> the storages that no longer fit (the oldest,
    /// or this one when it alone is over the cap).
    /// </summary>
    public void Keep(uint id, int width, int height, Action<uint> free)
    {
        long bytes = Bytes(width, height);
        if (id == 0 || bytes > CapBytes)
        {
            if (id != 0)
            {
                free(id);
            }
            return;
        }
        while (KeptBytes + bytes > CapBytes)
        {
            var oldest = _kept[0];
            _kept.RemoveAt(0);
            KeptBytes -= Bytes(oldest.Width, oldest.Height);
            free(oldest.Id);
        }
        _kept.Add((id, width, height));
        KeptBytes += bytes;
    }

    /// <summary>Hands every kept storage to <paramref name="free"/> (the device is going away).</summary>
    public void Clear(Action<uint> free)
    {
        foreach (var k in _kept)
        {
            free(k.Id);
        }
        _kept.Clear();
        KeptBytes = 0;
    }

    private static long Bytes(int width, int height) => (long)width * height * 4;
}
