namespace Partsy.Engine.Rendering;

/// <summary>What a renderable needs while it draws: the camera of the world pass and the screen size.</summary>
public sealed class RenderContext
{
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
}
