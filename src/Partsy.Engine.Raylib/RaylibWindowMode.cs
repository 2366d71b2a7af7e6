/*
 * Forwards both settings to the static RaylibWindow in each direction and keeps no state, so all
 * instances act on one window.
 */
using Partsy.Engine.Platform;

namespace Partsy.Engine.Raylib;

/// <summary>Full screen as the window's borderless mode.</summary>
public sealed class RaylibWindowMode : IWindowMode
{
    public bool Fullscreen
    {
        get => RaylibWindow.Fullscreen;
        set => RaylibWindow.Fullscreen = value;
    }

    public bool KeepInFront
    {
        get => RaylibWindow.KeepInFront;
        set => RaylibWindow.KeepInFront = value;
    }
}
