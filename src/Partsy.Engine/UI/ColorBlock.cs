/*
 * Picks a colour by selection state, then scales and caps it in one step, so callers get a ready
 * tint.
 */
using Partsy.Engine.Maths;

namespace Partsy.Engine.UI;

/// <summary>The colours of a colour-tint control, multiplied by <see cref="ColorMultiplier"/>.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f)
{
    /// <summary>
    /// The multiplier keeps its default of 1 here; a zero-initialised block has 0, which makes For
    /// return all zeros.
    /// </summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public readonly Color For(SelectionState s)
    {
        // Any state not listed falls back to Normal.
        var c = s switch
        {
            SelectionState.Highlighted => Highlighted,
            SelectionState.Pressed => Pressed,
            SelectionState.Selected => Selected,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
        // Alpha scales too: 0.5 with multiplier 2 becomes opaque. Only the upper end is capped.
        return new Color(
            Math.Min(c.R * ColorMultiplier, 1f),
            Math.Min(c.G * ColorMultiplier, 1f),
            Math.Min(c.B * ColorMultiplier, 1f),
            Math.Min(c.A * ColorMultiplier, 1f));
    }
}
