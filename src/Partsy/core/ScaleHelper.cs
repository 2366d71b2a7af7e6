using Partsy.Engine.Rendering;
using Partsy.Engine.UI;

namespace Partsy.Core;

/// <summary>Conversions between the canvas, the screen and the world camera.</summary>
public static class ScaleHelper
{
    /// <summary>Screen pixels per canvas unit for a scaler matching width or height, blended linearly by its match.</summary>
    public static float CanvasToScreen(CanvasScaler canvasScale)
        => CanvasToScreen(canvasScale.ReferenceResolution.X, canvasScale.ReferenceResolution.Y, canvasScale.MatchWidthOrHeight,
            Graphics.Backend.ScreenWidth, Graphics.Backend.ScreenHeight);

    public static float CanvasToScreen(float rx, float ry, float match, float screenWidth, float screenHeight)
    {
        float m = Math.Clamp(match, 0, 1);
        float reference = rx + (ry - rx) * m;
        float screen = screenWidth + (screenHeight - screenWidth) * m;
        return screen / reference;
    }

    /// <summary>Canvas units per world unit for an orthographic camera.</summary>
    public static float CamToCanvas(float canvasToScreenScale, Camera cam)
        => Graphics.Backend.ScreenHeight / canvasToScreenScale / (2 * cam.OrthographicSize);

    public static float CamToCanvas(CanvasScaler canvasScale, Camera cam) => CamToCanvas(CanvasToScreen(canvasScale), cam);
}
