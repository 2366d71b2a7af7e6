namespace Partsy.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite once, at its own size.</summary>
    Simple,

    /// <summary>The sprite repeated at its own size over <see cref="SpriteRenderer.Size"/>.</summary>
    Tiled,
}
