using Partsy.Engine.Maths;

namespace Partsy.Engine.Rendering;

/// <summary>Draws the world's renderables, then the screen-space ones, once per frame.</summary>
public static class Renderer
{
    public static Color ClearColor { get; set; } = new(0.53f, 0.81f, 0.98f);

    public static void RenderFrame()
    {
        Graphics.BeginFrame(ClearColor);
        UI.Overlay.RunFrame();
        Graphics.EndFrame();
    }
}
