namespace Partsy.MoreGames;

/// <summary>The three most recently promoted apps, newest first, kept in the settings store as JSON.</summary>
public sealed class MoreGamesQueue
{
    /// <summary>Raised with the entry after a link has been added or moved to the front.</summary>
    public static event Action<Data>? OnAddNewImg;

    private readonly SaveData _saveData;

    public MoreGamesQueue()
    {
        _saveData = new SaveData();
    }

    public SaveData Data => _saveData;

    internal static void Raise(Data entry) => OnAddNewImg?.Invoke(entry);

    internal static void ResetListeners() => OnAddNewImg = null;
}
