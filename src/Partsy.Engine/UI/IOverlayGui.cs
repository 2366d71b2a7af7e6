namespace Partsy.Engine.UI;

/// <summary>A behaviour that draws through the immediate-mode overlay once per frame, after the world and the canvases.</summary>
public interface IOverlayGui
{
    void OnOverlayGui(Overlay gui);
}
