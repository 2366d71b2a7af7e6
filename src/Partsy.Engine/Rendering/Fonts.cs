namespace Partsy.Engine.Rendering;

/// <summary>Loaded fonts by file and size; <see cref="Default"/> is the game's UI font.</summary>
public static class Fonts
{
    public static FontHandle? Default { get; set; }
}
