namespace Partsy.Engine.Platform;

/// <summary>Whether the game fills the screen; the desktop window, or a remembered flag where there is no window.</summary>
public interface IWindowMode
{
    bool Fullscreen { get; set; }

    /// <summary>
    /// While true the window keeps itself in front: minimised, hidden or left for another window, it comes back and
    /// takes the focus; made smaller than the screen while in full screen, it fills the screen again.
    /// </summary>
    bool KeepInFront { get => false; set { } }
}

/// <summary>A window mode without a window: remembers what it was told.</summary>
public sealed class RememberedWindowMode(bool fullscreen = false) : IWindowMode
{
    public bool Fullscreen { get; set; } = fullscreen;

    public bool KeepInFront { get; set; }
}
