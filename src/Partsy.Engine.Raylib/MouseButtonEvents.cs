using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Engine.Raylib;

/// <summary>
/// The left mouse button's presses and releases as the window system delivers them. Raylib keeps only the button's
/// state, so a press and release that arrive between two frames (a touchpad's tap-to-click, a quick tap) would leave
/// no trace. Raylib's native library carries the window library inside it without exporting it; its symbol table
/// still names the window handle and the call that sets the mouse-button callback, so this class chains a callback of
/// its own in front of Raylib's. Where that table is missing or does not match what is expected (another build,
/// another system), nothing is installed and the button's state alone is used, as before.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Release = 0;

    private static readonly List<bool> Pending = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    public static bool Installed { get; private set; }

    private static readonly string[] Names = ["platform", "glfwSetMouseButtonCallback", "MouseButtonCallback"];

    /// <summary>Where the library lies in memory and its symbols; a zero base when the library was not found.</summary>
    private static Task<(nint Base, Dictionary<string, ElfSymbols.Symbol>? Symbols)>? _lookup;

    /// <summary>
    /// Starts reading the library's symbol table on the thread pool (it needs no window), so that
    /// <see cref="TryInstall"/> in the first frame finds it read.
    /// </summary>
    public static void ReadAhead() => _lookup ??= Task.Run(Lookup);

    private static (nint Base, Dictionary<string, ElfSymbols.Symbol>? Symbols) Lookup()
    {
        if (!OperatingSystem.IsLinux() || !FindLibrary(out nint baseAddress, out string path))
        {
            return (0, null);
        }
        return (baseAddress, ElfSymbols.Read(path, Names));
    }

    /// <summary>Hands over the left button's changes since the last call (true: down) and forgets them.</summary>
    public static void Drain(List<bool> into)
    {
        into.AddRange(Pending);
        Pending.Clear();
    }

    /// <summary>Puts the callback in place once the window is open; false (and a log line) when it cannot.</summary>
    public static bool TryInstall()
    {
        if (Installed)
        {
            return true;
        }
        try
        {
            var lookup = _lookup ?? Task.Run(Lookup);
            _lookup = null;
            var (baseAddress, symbols) = lookup.GetAwaiter().GetResult();
            if (baseAddress == 0)
            {
                return false;
            }
            if (symbols is null || symbols.Count != 3 || symbols["platform"].Size != (ulong)IntPtr.Size)
            {
                Debug.Log("Mouse button events: the window library's symbols were not found; using the button state");
                return false;
            }
            nint window = *(nint*)(baseAddress + (nint)symbols["platform"].Value);
            if (window == 0)
            {
                return false;
            }
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(baseAddress + (nint)symbols["glfwSetMouseButtonCallback"].Value);
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnMouseButton;
            nint previous = set(window, (nint)ours);
            if (previous != baseAddress + (nint)symbols["MouseButtonCallback"].Value)
            {
                // Not the layout this was written for: put back whatever was there and keep out of the way.
                set(window, previous);
                Debug.Log("Mouse button events: unexpected callback in place; using the button state");
                return false;
            }
            _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.Log("Mouse button events: " + e.Message + "; using the button state");
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        _raylibCallback(window, button, action, mods);
        if (button == LeftButton && Pending.Count < 64)
        {
            Pending.Add(action != Release);
        }
    }

    private static bool FindLibrary(out nint baseAddress, out string path)
    {
        baseAddress = 0;
        path = "";
        var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        nint probe = NativeLibrary.GetExport(lib, "IsMouseButtonDown");
        if (dladdr(probe, out var info) == 0 || info.dli_fname == 0)
        {
            return false;
        }
        baseAddress = info.dli_fbase;
        path = Marshal.PtrToStringUTF8(info.dli_fname) ?? "";
        return path.Length > 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint dli_fname;
        public nint dli_fbase;
        public nint dli_sname;
        public nint dli_saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out DlInfo info);

    /// <summary>Looks names up in the full symbol table of a 64-bit little-endian ELF file.</summary>
    internal static class ElfSymbols
    {
        public readonly record struct Symbol(ulong Value, ulong Size);

        /// <summary>The named symbols found (fewer when some are missing); null when the file is no such ELF file.</summary>
        public static Dictionary<string, Symbol>? Read(string path, params string[] names)
        {
            using var file = File.OpenRead(path);
            using var r = new BinaryReader(file);
            var ident = r.ReadBytes(16);
            if (ident.Length < 16 || ident[0] != 0x7f || ident[1] != (byte)'E' || ident[2] != (byte)'L' || ident[3] != (byte)'F'
                || ident[4] != 2 || ident[5] != 1)
            {
                return null;
            }
            file.Position = 0x28;
            ulong shoff = r.ReadUInt64();
            file.Position = 0x3A;
            ushort shentsize = r.ReadUInt16();
            ushort shnum = r.ReadUInt16();
            if (shentsize < 64 || shnum == 0)
            {
                return null;
            }
            var sections = new (uint Type, ulong Offset, ulong Size, uint Link, ulong EntSize)[shnum];
            for (int i = 0; i < shnum; i++)
            {
                file.Position = (long)shoff + i * shentsize;
                r.ReadUInt32();
                uint type = r.ReadUInt32();
                r.ReadUInt64();
                r.ReadUInt64();
                ulong offset = r.ReadUInt64();
                ulong size = r.ReadUInt64();
                uint link = r.ReadUInt32();
                r.ReadUInt32();
                r.ReadUInt64();
                ulong entsize = r.ReadUInt64();
                sections[i] = (type, offset, size, link, entsize);
            }
            const uint SymTab = 2;
            int symtab = Array.FindIndex(sections, s => s.Type == SymTab);
            if (symtab < 0 || sections[symtab].EntSize < 24 || sections[symtab].Link >= shnum)
            {
                return null;
            }
            var strings = sections[sections[symtab].Link];
            file.Position = (long)strings.Offset;
            var names8 = r.ReadBytes((int)strings.Size);
            var wanted = new HashSet<string>(names);
            var found = new Dictionary<string, Symbol>();
            ulong count = sections[symtab].Size / sections[symtab].EntSize;
            for (ulong i = 0; i < count && found.Count < wanted.Count; i++)
            {
                file.Position = (long)(sections[symtab].Offset + i * sections[symtab].EntSize);
                uint nameAt = r.ReadUInt32();
                r.ReadBytes(4);
                ulong value = r.ReadUInt64();
                ulong size = r.ReadUInt64();
                if (nameAt >= names8.Length || value == 0)
                {
                    continue;
                }
                int end = Array.IndexOf(names8, (byte)0, (int)nameAt);
                string name = Encoding.ASCII.GetString(names8, (int)nameAt, (end < 0 ? names8.Length : end) - (int)nameAt);
                if (wanted.Contains(name) && !found.ContainsKey(name))
                {
                    found[name] = new Symbol(value, size);
                }
            }
            return found;
        }
    }
}
