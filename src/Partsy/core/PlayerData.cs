using Partsy.PrizeCars;

namespace Partsy.Core;

/// <summary>The player's state within a launch: prize count, current pack and picture, the car saves, the banner flag.</summary>
public sealed class PlayerData
{
    public const int COUNT_PRIZE = 5;

    private int _countPrize;
    private string? _currPackKey;
    private string? _currItemKey;
    private CarsSaves? _carSaves;

    public int CountPrize
    {
        get => _countPrize;
        set => _countPrize = value;
    }

    public string? CurrPackKey
    {
        get => _currPackKey;
        set => _currPackKey = value;
    }

    /// <summary>The picture played last; the empty string is a value distinct from unset (null).</summary>
    public string? CurrItemKey
    {
        get => _currItemKey;
        set => _currItemKey = value;
    }

    public bool ForbidBannerPack { get; set; }

    public bool IsPrizeFinish => CountPrize == COUNT_PRIZE;

    /// <summary>The saved prize cars, loaded on first read.</summary>
    public CarsSaves CarSaves
    {
        get
        {
            if (_carSaves is null)
            {
                _carSaves = new CarsSaves();
                _carSaves.Ini();
            }
            return _carSaves;
        }
    }
}
