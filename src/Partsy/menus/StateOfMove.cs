namespace Partsy.Menus;

/// <summary>Motion state of a carousel.</summary>
public enum StateOfMove
{
    /// <summary>At rest after a completed snap; nothing moves the ring by itself.</summary>
    NotMove = 0,

    /// <summary>The user is dragging the ring.</summary>
    Drag = 1,

    /// <summary>Free motion: the throw decays and the ring drifts.</summary>
    SlizeMove = 2,

    /// <summary>A snap to the nearest element has been started by the physics step.</summary>
    MoveToIndex = 3,
}

/// <summary>Listener of a carousel's state changes.</summary>
public delegate void ChangeState(StateOfMove stateBefore, StateOfMove stateNow, bool move);
