namespace Partsy.PrizeCars;

/// <summary>The parts of a prize car that come in variants.</summary>
public enum CarPart
{
    Body = 0,
    Door = 1,
    Hood = 2,
    Wheel = 3,
}
