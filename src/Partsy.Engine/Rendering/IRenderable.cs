namespace Partsy.Engine.Rendering;

/// <summary>
/// A component that draws. World renderables are sorted by sorting layer, then order in layer, then depth;
/// screen renderables (canvases, overlays) draw after the world, by their own order.
/// </summary>
public interface IRenderable
{
    bool ScreenSpace { get; }

    /// <summary>Sorting layer position (from <see cref="SortingLayers"/>), for world renderables; canvas order otherwise.</summary>
    int SortingLayerValue { get; }

    int SortingOrder { get; }

    /// <summary>World z; larger is further away and draws first among equals.</summary>
    float Depth { get; }

    void Render(RenderContext ctx);
}
