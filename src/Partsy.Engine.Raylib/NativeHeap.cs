using System.Runtime.InteropServices;

namespace Partsy.Engine.Raylib;

/// <summary>
/// Keeps memory ready in the C heap for new textures. A software GL driver keeps textures in that heap and clears
/// their storage when it makes them: on memory fresh from the system every page faults in first, which makes a
/// 2048-px texture cost several milliseconds of its frame, against a fraction of one on memory already in use. So the
/// heap keeps what released textures give back (by default the C library hands large blocks straight back to the
/// system), and room for the first scenes' textures is faulted in ahead on the thread pool. Only where the C library
/// is glibc; elsewhere nothing changes.
/// </summary>
internal static class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>Blocks up to this size come from the heap and go back to it when freed.</summary>
    public const int HeapBlockMax = 64 << 20;

    /// <summary>Free memory at the heap's top that is kept rather than handed back.</summary>
    public const int KeptFreeMax = 512 << 20;

    /// <summary>Room faulted in at the start, about the first scene changes' new textures.</summary>
    public const long Headroom = 96L << 20;

    /// <summary>The heap grows by blocks of this size.</summary>
    public const int Block = 16 << 20;

    private static bool _glibc;
    private static Task? _faulting;

    /// <summary>Sets the C library up to keep freed memory (once).</summary>
    public static void KeepFreedMemory()
    {
        if (_glibc || !OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _glibc = Mallopt(MmapThreshold, HeapBlockMax) == 1 && Mallopt(TrimThreshold, KeptFreeMax) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own way of keeping memory stands.
        }
    }

    /// <summary>
    /// Grows the heap so that about <see cref="Headroom"/> bytes of it are free, and faults the new pages in on the
    /// thread pool before freeing them back into the heap. Later the textures that scenes release keep the room
    /// ready. Cheap on the calling thread (a few calls that move the heap's end); once per process.
    /// </summary>
    public static unsafe void Reserve()
    {
        if (!_glibc || _faulting is not null)
        {
            return;
        }
        var blocks = new List<nint>();
        try
        {
            long free = (long)MallInfo2().FordBlks;
            for (long n = free; n < Headroom; n += Block)
            {
                nint p = Malloc(Block);
                if (p == 0)
                {
                    break;
                }
                blocks.Add(p);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _glibc = false;
            return;
        }
        if (blocks.Count == 0)
        {
            return;
        }
        _faulting = Task.Run(() =>
        {
            foreach (var p in blocks)
            {
                byte* b = (byte*)p;
                for (int i = 0; i < Block; i += 4096)
                {
                    b[i] = 0;
                }
            }
            // Freed from the top down, so each joins the free room at the heap's top.
            for (int i = blocks.Count - 1; i >= 0; i--)
            {
                Free(blocks[i]);
            }
        });
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct HeapInfo
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern HeapInfo MallInfo2();

    [DllImport("libc", EntryPoint = "malloc")]
    private static extern nint Malloc(nint size);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(nint p);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);
}
