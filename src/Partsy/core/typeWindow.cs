namespace Partsy.Core;

/// <summary>Window kinds; every window of the game registers as <see cref="neverMind"/>.</summary>
public enum typeWindow
{
    neverMind = 0,
    newItem = 1,
    lockAchive = 2,
}
