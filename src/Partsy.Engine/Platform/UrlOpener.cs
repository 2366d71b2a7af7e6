using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Platform;

/// <summary>
/// Opens links with the system. Only absolute http, https, mailto and market links pass; anything else (file:,
/// javascript:, relative or malformed links, text with control characters or white space, links longer than
/// <see cref="MaxLength"/>) is refused with a log line that quotes at most the start of the link.
/// </summary>
public static class UrlOpener
{
    /// <summary>The longest link opened: far above any store or mail link, well below what browsers choke on.</summary>
    public const int MaxLength = 2048;

    /// <summary>How much of a refused link the log line quotes.</summary>
    public const int LoggedLength = 120;

    /// <summary>Who opens the links; the host installs a <see cref="RecordingUrlLauncher"/> for headless runs.</summary>
    public static IUrlLauncher Launcher { get; set; } = new SystemUrlLauncher();

    /// <summary>Checks the link and passes it on unchanged; false when it is refused or cannot be started.</summary>
    public static bool Open(string? url)
    {
        var problem = Check(url);
        if (problem is not null)
        {
            Debug.LogError($"url: refused '{Printable(url)}': {problem}");
            return false;
        }
        return Launcher.Launch(url!);
    }

    public static bool IsAllowed(string? url) => Check(url) is null;

    /// <summary>Why a link is refused, or null when it may be opened.</summary>
    public static string? Check(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return "empty";
        }
        if (url.Length > MaxLength)
        {
            return $"it is {url.Length} characters long, more than {MaxLength}";
        }
        foreach (char c in url)
        {
            if (char.IsControl(c))
            {
                return "it holds a control character";
            }
        }
        if (url.Trim().Length != url.Length)
        {
            return "it starts or ends with white space";
        }
        // A well-formed link escapes its spaces; raw ones mean text was glued onto it.
        foreach (char c in url)
        {
            if (char.IsWhiteSpace(c))
            {
                return "it holds white space";
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return "not an absolute link";
        }
        switch (uri.Scheme)
        {
            case "http" or "https":
                return uri.Host.Length == 0 || !url.Contains("://", StringComparison.Ordinal) ? "no host" : null;
            case "mailto" or "market":
                return url.Length <= uri.Scheme.Length + 1 ? "nothing after the scheme" : null;
            default:
                return $"the scheme '{uri.Scheme}' is not allowed";
        }
    }

    private static string Printable(string? url)
    {
        if (url is null)
        {
            return "";
        }
        bool cut = url.Length > LoggedLength;
        var chars = (cut ? url[..LoggedLength] : url).ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }
        return cut ? new string(chars) + "…" : new string(chars);
    }
}
