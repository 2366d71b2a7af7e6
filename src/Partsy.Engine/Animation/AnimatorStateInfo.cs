namespace Partsy.Engine.Animation;

/// <summary>
/// What an animator is playing: the state's name, its normalized time (0 at the start, 1 after one pass; it keeps
/// growing, 2.5 is halfway through the third loop or 1.5 passes past the end of a clip that holds), the length of
/// one pass in seconds and the effective speed.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
