using System.Net;
using Partsy.Engine.Platform;

namespace Partsy.MoreGames.Feed;

/// <summary>The feed request's address: host, path and query, every value URL-escaped.</summary>
public static class FeedAddress
{
    public const string PathAndQuery = "/quorloBanner/?game={0}&os={1}&type=multiple&lang={2}&{3}";

    /// <summary>The language value: "ru" for Belarusian, Russian and Ukrainian, "eng" for every other language.</summary>
    public static string LanguageValue(string? language) => SystemInfo.GroupOf(language) == LanguageGroup.Russian ? "ru" : "eng";

    /// <summary>
    /// The saved links part: "smallBanner=…&amp;Interstitial=…&amp;image=…", each link escaped so that one holding
    /// "&amp;" or "#" cannot add keys to the query or cut it short.
    /// </summary>
    public static string SavedUrls(string? banner, string? interstitial, string? image)
        => "smallBanner=" + Escape(banner) + "&Interstitial=" + Escape(interstitial) + "&image=" + Escape(image);

    /// <summary>
    /// The whole address; null when the host setting is not a host name (with an optional port). Plain http is used
    /// only for loopback, so nothing leaves the machine unencrypted.
    /// </summary>
    public static string? Build(string host, string game, string os, string language, string savedUrls)
    {
        var authority = Authority(host);
        if (authority is null)
        {
            return null;
        }
        string scheme = IsLoopback(authority.Value.Host) ? "http" : "https";
        return scheme + "://" + authority.Value.Text + string.Format(System.Globalization.CultureInfo.InvariantCulture,
            PathAndQuery, Escape(game), Escape(os), Escape(language), savedUrls);
    }

    /// <summary>True for localhost and loopback addresses.</summary>
    public static bool IsLoopback(string host)
    {
        var h = host.Trim('[', ']');
        return h.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(h, out var ip) && IPAddress.IsLoopback(ip));
    }

    /// <summary>"host" or "host:port" (a scheme in front is dropped); null when it is anything else.</summary>
    internal static (string Host, string Text)? Authority(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting))
        {
            return null;
        }
        var s = setting.Trim();
        int scheme = s.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0)
        {
            s = s[(scheme + 3)..];
        }
        s = s.TrimEnd('/');
        if (!Uri.TryCreate("https://" + s + "/", UriKind.Absolute, out var uri) || uri.PathAndQuery != "/" || uri.UserInfo.Length > 0
            || uri.Host.Length == 0 || !string.IsNullOrEmpty(uri.Fragment))
        {
            return null;
        }
        return (uri.Host, uri.Authority);
    }

    private static string Escape(string? value) => Uri.EscapeDataString(value ?? "");
}
