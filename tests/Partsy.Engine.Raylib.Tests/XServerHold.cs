using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Partsy.Engine.Raylib.Tests;

/// <summary>
/// Holds one connection to the test's X server for the whole run. A bare Xvfb resets itself whenever its last
/// client leaves, and a window opened during that reset cannot reach the display; the tests close and open windows
/// one after another, so without a client that stays, an opening could fail at random.
/// </summary>
internal static partial class XServerHold
{
    private static nint _display;

    [ModuleInitializer]
    internal static void Connect()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }
        try
        {
            _display = XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            // No X library: the window tests are skipped or fail on their own terms.
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);
}
