using Partsy.Engine.Rendering;

namespace Partsy.Engine.UI;

/// <summary>The pictures of a sprite-swap control; an empty one shows the image's own sprite.</summary>
public record struct SpriteState(Sprite? Highlighted = null, Sprite? Pressed = null, Sprite? Selected = null, Sprite? Disabled = null);
