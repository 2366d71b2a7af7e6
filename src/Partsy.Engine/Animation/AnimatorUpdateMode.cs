namespace Partsy.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Advances by game time, so the time scale slows or stops it.</summary>
    Normal,

    /// <summary>Advances by real time, whatever the time scale.</summary>
    UnscaledTime,
}
