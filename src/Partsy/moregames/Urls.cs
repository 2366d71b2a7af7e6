namespace Partsy.MoreGames;

/// <summary>The rows of the link table, looked up by key (the first row of a key wins).</summary>
public sealed class Urls
{
    private URl[] _urls = [];

    public URl[] All
    {
        get => _urls;
        set => _urls = value ?? [];
    }

    /// <summary>The Android link of the first row with the key; null when there is none.</summary>
    public string? Get(keys key)
    {
        foreach (var u in _urls)
        {
            if (u.key == key)
            {
                return u.Andval;
            }
        }
        return null;
    }

    /// <summary>Replaces the first row with the record's key; does nothing when there is no such row.</summary>
    public void Set(URl rec)
    {
        for (int i = 0; i < _urls.Length; i++)
        {
            if (_urls[i].key == rec.key)
            {
                _urls[i] = rec;
                return;
            }
        }
    }
}
