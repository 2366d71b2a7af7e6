namespace Partsy.Engine.Raylib.Tests;

/// <summary>A test that opens a real window: it runs only where a display is reachable (CI runs it under Xvfb).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "needs a display (DISPLAY or WAYLAND_DISPLAY)";
        }
    }
}
