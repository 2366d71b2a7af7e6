namespace Partsy.PrizeCars;

// The scroll view's motion keeps its lower-case name beside the pager's State.
#pragma warning disable CS8981
/// <summary>Motion of the garage's scroll view of pages.</summary>
public enum state
#pragma warning restore CS8981
{
    stop = 0,
    dragging = 1,

    /// <summary>Released: the fling slows down.</summary>
    dumping = 2,

    /// <summary>Gliding to the nearest page.</summary>
    moveToPos = 3,
}
