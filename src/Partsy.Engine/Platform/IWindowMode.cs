namespace Partsy.Engine.Platform;

/// <summary>Whether the game fills the screen; the desktop window, or a remembered flag where there is no window.</summary>
public interface IWindowMode
{
    bool Fullscreen { get; set; }
}

/// <summary>A window mode without a window: remembers what it was told.</summary>
public sealed class RememberedWindowMode(bool fullscreen = false) : IWindowMode
{
    public bool Fullscreen { get; set; } = fullscreen;
}
