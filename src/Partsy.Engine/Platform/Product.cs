namespace Partsy.Engine.Platform;

/// <summary>
/// Who the running program is: its short name (the data folder, the log file, the assets environment variable, the
/// prefix of messages on stderr, the web user agent) and its title (the window). The game sets it before a host
/// starts; the engine itself names no product.
/// </summary>
public static class Product
{
    public static string Name { get; private set; } = "game";

    public static string Title { get; private set; } = "Game";

    /// <summary>The assets folder override: the name in capitals with "_ASSETS".</summary>
    public static string AssetsVariable => Name.ToUpperInvariant() + "_ASSETS";

    /// <summary>The log file in the data folder.</summary>
    public static string LogFileName => Name + ".log";

    /// <summary>The prefix of a message on stderr.</summary>
    public static string Prefix => Name + ": ";

    public static void Set(string name, string title)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Any(c => !(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-')))
        {
            throw new ArgumentException($"a product name is lower-case letters, digits and dashes, not '{name}'", nameof(name));
        }
        Name = name;
        Title = title;
    }
}
