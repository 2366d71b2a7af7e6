namespace Partsy.Platform;

/// <summary>
/// An installed application's desktop entry: found by its id ("id.desktop") in the XDG application folders, its
/// Exec line split into the program and its arguments the way the desktop entry format quotes them, with the
/// field codes (%u, %f, …) left out.
/// </summary>
public sealed record DesktopEntry(string Path, string Program, IReadOnlyList<string> Arguments)
{
    /// <summary>The application folders, most personal first: $XDG_DATA_HOME (or ~/.local/share), then $XDG_DATA_DIRS.</summary>
    public static IEnumerable<string> ApplicationFolders(Func<string, string?> environment, string home)
    {
        var dataHome = environment("XDG_DATA_HOME");
        yield return System.IO.Path.Combine(string.IsNullOrWhiteSpace(dataHome) || !System.IO.Path.IsPathRooted(dataHome)
            ? System.IO.Path.Combine(home, ".local", "share") : dataHome, "applications");
        var dirs = environment("XDG_DATA_DIRS");
        foreach (var dir in (string.IsNullOrWhiteSpace(dirs) ? "/usr/local/share:/usr/share" : dirs).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (System.IO.Path.IsPathRooted(dir))
            {
                yield return System.IO.Path.Combine(dir, "applications");
            }
        }
    }

    /// <summary>True for an id that can name a desktop entry file (letters, digits, '.', '-', '_'; no path).</summary>
    public static bool IsValidId(string? id)
        => !string.IsNullOrEmpty(id) && id.Length <= 255 && id[0] != '.' && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    /// <summary>The first installed entry of <paramref name="id"/> that can be started; null when there is none.</summary>
    public static DesktopEntry? Find(string id, IEnumerable<string> folders)
    {
        if (!IsValidId(id))
        {
            return null;
        }
        foreach (var folder in folders)
        {
            var path = System.IO.Path.Combine(folder, id + ".desktop");
            if (File.Exists(path))
            {
                // The first entry of an id hides the ones after it, even when it cannot be started.
                return Parse(path, File.ReadAllLines(path));
            }
        }
        return null;
    }

    /// <summary>The entry's [Desktop Entry] group as a start command; null when it is hidden, not an application or has no Exec.</summary>
    public static DesktopEntry? Parse(string path, IEnumerable<string> lines)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        bool inGroup = false;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            if (line[0] == '[')
            {
                inGroup = line == "[Desktop Entry]";
                continue;
            }
            int eq = line.IndexOf('=');
            if (inGroup && eq > 0)
            {
                keys.TryAdd(line[..eq].Trim(), line[(eq + 1)..].Trim());
            }
        }
        if (keys.GetValueOrDefault("Type") != "Application" || keys.GetValueOrDefault("Hidden") == "true"
            || !keys.TryGetValue("Exec", out var exec))
        {
            return null;
        }
        var words = SplitExec(exec);
        if (words is null || words.Count == 0)
        {
            return null;
        }
        return new DesktopEntry(path, words[0], words.Skip(1).ToArray());
    }

    /// <summary>The Exec value's words: double quotes group, a backslash escapes inside them; field codes are dropped.</summary>
    internal static List<string>? SplitExec(string exec)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        bool quoted = false;
        bool any = false;
        for (int i = 0; i < exec.Length; i++)
        {
            char c = exec[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < exec.Length)
                {
                    word.Append(exec[++i]);
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    word.Append(c);
                }
                continue;
            }
            if (c == '"')
            {
                quoted = any = true;
            }
            else if (c == ' ' || c == '\t')
            {
                Flush();
            }
            else if (c == '%' && i + 1 < exec.Length)
            {
                char code = exec[++i];
                if (code == '%')
                {
                    word.Append('%');
                    any = true;
                }
            }
            else
            {
                word.Append(c);
                any = true;
            }
        }
        if (quoted)
        {
            return null;
        }
        Flush();
        return words;

        void Flush()
        {
            if (any)
            {
                words.Add(word.ToString());
            }
            word.Clear();
            any = false;
        }
    }
}
