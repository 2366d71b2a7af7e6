using Partsy.Engine.Storage;

namespace Partsy.Settings.Like;

/// <summary>Whether the player has once gone to rate the game (settings key "IlikeClick": 1 yes, anything else no).</summary>
public static class IlikeData
{
    public const string PrefKey = "IlikeClick";

    public static bool IsClicked
    {
        get => Prefs.GetInt(PrefKey, 0) == 1;
        set
        {
            Prefs.SetInt(PrefKey, value ? 1 : 0);
            Prefs.Save();
        }
    }
}
