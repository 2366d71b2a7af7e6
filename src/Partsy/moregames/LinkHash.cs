namespace Partsy.MoreGames;

/// <summary>
/// The 32-bit hash of a link that names its icon file: two interleaved multiply-by-33 XOR hashes over the link's
/// UTF-16 units, combined; every step wraps. Fixed, because the names of files already on disk depend on it.
/// </summary>
public static class LinkHash
{
    public static int Of(string? link)
    {
        unchecked
        {
            int h1 = 5381;
            int h2 = 5381;
            var s = link ?? "";
            for (int i = 0; i < s.Length; i += 2)
            {
                char a = s[i];
                if (a == '\0')
                {
                    break;
                }
                h1 = (h1 * 33) ^ a;
                if (i + 1 >= s.Length || s[i + 1] == '\0')
                {
                    break;
                }
                h2 = (h2 * 33) ^ s[i + 1];
            }
            return h1 + h2 * 1566083941;
        }
    }
}
