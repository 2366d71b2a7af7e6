namespace Partsy.Engine.UI;

/// <summary>How a canvas maps its units to the screen.</summary>
public enum RenderMode
{
    /// <summary>Canvas world space is screen pixels with y up; drawn after the world.</summary>
    ScreenSpaceOverlay,

    /// <summary>
    /// The canvas fills the view of a camera: its world space is the camera's world, so element positions and corners
    /// are world units. It is sorted with the world by its sorting layer and order.
    /// </summary>
    ScreenSpaceCamera,
}
