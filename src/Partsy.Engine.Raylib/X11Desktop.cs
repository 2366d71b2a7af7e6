using System.Runtime.InteropServices;

namespace Partsy.Engine.Raylib;

/// <summary>
/// The one thing of the X11 desktop that the window cannot see for itself: "show desktop" (the window manager's
/// _NET_SHOWING_DESKTOP), which hides every window without minimising it. Through a connection of its own to the
/// display it reads the root window's property and asks the window manager to end the mode. Where there is no X11
/// (Wayland, other systems) it does nothing.
/// </summary>
internal static partial class X11Desktop
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33;
    private const nint SubstructureNotifyMask = 1 << 19;
    private const nint SubstructureRedirectMask = 1 << 20;

    private static nint _display;
    private static nuint _root;
    private static nuint _showingDesktop;
    private static nuint _cardinal;
    private static bool _unavailable;

    /// <summary>True while the window manager shows the desktop (every window hidden).</summary>
    public static bool ShowingDesktop()
    {
        if (!Connect())
        {
            return false;
        }
        int status = XGetWindowProperty(_display, _root, _showingDesktop, 0, 1, 0, _cardinal,
            out _, out int format, out nuint items, out _, out nint data);
        try
        {
            return status == 0 && format == 32 && items == 1 && data != 0 && Marshal.ReadIntPtr(data) != 0;
        }
        finally
        {
            if (data != 0)
            {
                _ = XFree(data);
            }
        }
    }

    /// <summary>Asks the window manager to show the windows again.</summary>
    public static void EndShowingDesktop()
    {
        if (!Connect())
        {
            return;
        }
        var e = new ClientMessageEvent
        {
            Type = ClientMessage,
            SendEvent = 1,
            Display = _display,
            Window = _root,
            MessageType = _showingDesktop,
            Format = 32,
        };
        _ = XSendEvent(_display, _root, 0, SubstructureRedirectMask | SubstructureNotifyMask, ref e);
        _ = XFlush(_display);
    }

    private static bool Connect()
    {
        if (_display != 0)
        {
            return true;
        }
        if (_unavailable || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }
        try
        {
            _display = XOpenDisplay(0);
            if (_display == 0)
            {
                _unavailable = true;
                return false;
            }
            _root = XDefaultRootWindow(_display);
            _showingDesktop = XInternAtom(_display, "_NET_SHOWING_DESKTOP", 0);
            _cardinal = XInternAtom(_display, "CARDINAL", 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    /// <summary>Closes the connection (the window closes).</summary>
    public static void Disconnect()
    {
        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    // XClientMessageEvent as the 64-bit Xlib lays it out, padded to the size of an XEvent (24 longs).
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nuint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
    }

    [LibraryImport(Lib)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Lib)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(Lib)]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, ref ClientMessageEvent e);

    [LibraryImport(Lib)]
    private static partial int XFlush(nint display);

    [LibraryImport(Lib)]
    private static partial int XFree(nint data);
}
