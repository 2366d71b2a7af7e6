namespace Partsy.Engine.Platform;

/// <summary>The game's screen mode: full screen or a window.</summary>
public static class Screen
{
    public static IWindowMode Mode { get; set; } = new RememberedWindowMode();

    public static bool FullScreen
    {
        get => Mode.Fullscreen;
        set => Mode.Fullscreen = value;
    }

    /// <summary>See <see cref="IWindowMode.KeepInFront"/>: the child lock's hold on the window.</summary>
    public static bool KeepInFront
    {
        get => Mode.KeepInFront;
        set
        {
            if (Mode.KeepInFront != value)
            {
                Mode.KeepInFront = value;
            }
        }
    }
}
