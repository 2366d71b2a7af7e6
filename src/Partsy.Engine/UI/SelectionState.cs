namespace Partsy.Engine.UI;

/// <summary>The visual state of a control.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>How a control shows its state on its target graphic.</summary>
public enum Transition
{
    None,

    /// <summary>Multiplies the graphic's colour by the state's colour.</summary>
    ColorTint,

    /// <summary>Shows the state's sprite from <see cref="SpriteState"/> over the image's own sprite.</summary>
    SpriteSwap,
}
