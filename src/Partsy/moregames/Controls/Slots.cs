namespace Partsy.MoreGames;

/// <summary>How fed pictures enter a row of slots.</summary>
public static class Slots
{
    /// <summary>
    /// The row after <paramref name="fed"/> pictures (newest first, none where an icon is missing) arrive: with fewer
    /// fed than slots, the first current pictures move one slot onwards (the last slots keep theirs), as the queue
    /// moves when an app is added; then every fed picture present takes its slot. Nothing fed leaves the row as it is.
    /// </summary>
    public static T?[] Fill<T>(T?[] current, T?[] fed) where T : class
    {
        var row = current.ToArray();
        int n = fed.Length;
        int s = row.Length;
        if (n == 0)
        {
            return row;
        }
        if (n < s)
        {
            for (int j = s - n - 1; j >= 0; j--)
            {
                row[j + 1] = row[j];
            }
        }
        for (int i = 0; i < n && i < s; i++)
        {
            if (fed[i] is not null)
            {
                row[i] = fed[i];
            }
        }
        return row;
    }
}
