namespace Partsy.PrizeCars;

/// <summary>How far the gift of the prize scene has come.</summary>
public enum CurrState
{
    /// <summary>The gift flies in.</summary>
    fly = 0,

    /// <summary>The paper is torn off, one tap at a time.</summary>
    clicks = 1,

    /// <summary>The box is knocked on.</summary>
    opening = 2,

    /// <summary>The box opens and the car comes out.</summary>
    showCar = 3,
}
