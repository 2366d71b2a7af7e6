namespace Partsy.Engine.Audio;

/// <summary>A decoded sound; <see cref="Handle"/> belongs to the backend that loaded it.</summary>
public sealed class AudioClip(string name, float length, int handle)
{
    public string Name { get; } = name;

    /// <summary>Length in seconds.</summary>
    public float Length { get; } = length;

    public int Handle { get; } = handle;

    public bool Released { get; internal set; }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
