namespace Partsy.PrizeCars;

/// <summary>Motion of the garage's arrow paging; only <see cref="stop"/> and <see cref="move"/> are ever set.</summary>
public enum State
{
    stop = 0,
    move = 1,
    drag = 2,
    damping = 3,
}
