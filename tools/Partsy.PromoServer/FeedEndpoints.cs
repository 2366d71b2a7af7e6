/*
 * Answers a client's feed request according to the mode in the options. Map registers one route,
 * and AnswerAsync logs the query, waits out the latency and then either sends one of the canned
 * answers or has Build assemble a list from the catalogue. Build gathers key, type and value
 * entries first, with AddCreative adding the two house creatives, and writes the XML only if there
 * are entries. The lazily loaded catalogue is shared by all requests, while picture files are read
 * again for each one.
 */
using System.Text;
using System.Xml;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Partsy.PromoServer;

/// <summary>
/// The cross-promotion feed: one GET per launch at "/quorloBanner/", answered with a property list or "no". The
/// list holds the next promoted app (icon, link, name), the house banner and house interstitial (the Russian
/// pictures for lang=ru) and the interstitial frequency.
/// </summary>
public static class FeedEndpoints
{
    public const string Route = "/quorloBanner";

    public static void Map(WebApplication app, PromoServerOptions options)
    {
        // Read on the first request that needs it and then kept, a null result included, so later
        // edits to feed.json show only after a restart.
        var catalogue = new Lazy<FeedCatalogue?>(() => FeedCatalogue.Load(options.CreativesDir));
        app.MapGet(Route, (HttpContext http) => AnswerAsync(http, options, catalogue));
    }

    private static async Task AnswerAsync(HttpContext http, PromoServerOptions options, Lazy<FeedCatalogue?> catalogue)
    {
        // Logged before the delay, so a request whose client gives up while waiting is still
        // recorded.
        options.FeedLog.Add(http.Request.QueryString.Value ?? "");
        if (options.Latency > TimeSpan.Zero)
        {
            await Task.Delay(options.Latency, http.RequestAborted);
        }
        var response = http.Response;
        response.ContentType = "text/xml; charset=utf-8";
        switch (options.FeedMode)
        {
            case FeedMode.No:
                await response.WriteAsync("no", http.RequestAborted);
                return;
            case FeedMode.File:
                await response.SendFileAsync(options.FeedFile ?? throw new InvalidOperationException("FeedMode.File needs FeedFile"), http.RequestAborted);
                return;
            case FeedMode.Stall:
                await response.WriteAsync(PlistHead + "<key>image</key><string>iVBORw0KGgo", http.RequestAborted);
                // The flush pushes the unfinished list out to the client; the wait after it ends
                // only when the request is aborted.
                await response.Body.FlushAsync(http.RequestAborted);
                await Task.Delay(Timeout.Infinite, http.RequestAborted);
                return;
            case FeedMode.Flood:
                await FloodAsync(response, options.FloodBytes, http.RequestAborted);
                return;
        }
        var body = catalogue.Value is { } c && options.CreativesDir is { } dir
            ? Build(c, dir, http.Request.Query["image"], http.Request.Query["lang"] == "ru")
            : null;
        await response.WriteAsync(body ?? "no", http.RequestAborted);
    }

    private const string PlistHead = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n"
        + "<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n"
        + "<plist version=\"1.0\"><dict>";

    /// <summary>The property list for one request; null when there is nothing to promote.</summary>
    public static string? Build(FeedCatalogue catalogue, string folder, string? knownIconUrl, bool russian)
    {
        var entries = new List<(string Key, string Type, string Value)>();
        if (catalogue.Frequency is int f)
        {
            entries.Add(("ImageInterstitialFrequency", "integer", f.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        // The known value is matched against each app's Url: with three apps, a match at index 1
        // gives index 2, a match at 2 wraps to 0, and no match (-1) gives 0. If that app's icon
        // can't be read, all three of its keys are left out and no other app is tried.
        if (catalogue.Next(knownIconUrl) is { } app && FeedCatalogue.Image(folder, app.Icon) is { } icon)
        {
            entries.Add(("ImageText", "string", app.Name));
            entries.Add(("image", "string", Convert.ToBase64String(icon)));
            entries.Add(("actionUrl", "string", app.Url));
        }
        AddCreative(entries, catalogue.Banner, folder, russian, "imageSmall", "actionUrlSmall");
        AddCreative(entries, catalogue.Interstitial, folder, russian, "imageInterstitial", "actionUrlInterstitial");
        // A frequency alone is enough for a list. Stopping here when empty also means the writer
        // never produces a self-closed dict, which the slice below could not cut.
        if (entries.Count == 0)
        {
            return null;
        }
        var sb = new StringBuilder();
        // The declaration is omitted because PlistHead already has one. Disposing the writer
        // flushes it, so the builder is read only after this block.
        using (var w = XmlWriter.Create(sb, new XmlWriterSettings { OmitXmlDeclaration = true }))
        {
            w.WriteStartElement("dict");
            foreach (var (key, type, value) in entries)
            {
                w.WriteElementString("key", key);
                w.WriteElementString(type, value);
            }
            w.WriteEndElement();
        }
        var dict = sb.ToString();
        return PlistHead + dict["<dict>".Length..^"</dict>".Length] + "</dict></plist>\n";
    }

    private static void AddCreative(List<(string, string, string)> entries, FeedCatalogue.Creative? creative, string folder, bool russian, string imageKey, string urlKey)
    {
        if (creative is null)
        {
            return;
        }
        // A missing Russian name or file falls back to the default picture; if that is missing
        // too, neither the picture nor its link is added.
        var bytes = (russian ? FeedCatalogue.Image(folder, creative.ImageRu) : null) ?? FeedCatalogue.Image(folder, creative.Image);
        if (bytes is null)
        {
            return;
        }
        entries.Add((imageKey, "string", Convert.ToBase64String(bytes)));
        entries.Add((urlKey, "string", creative.Url));
    }

    /// <summary>One string value padded to the size asked, written in chunks with no length given ahead.</summary>
    private static async Task FloodAsync(HttpResponse response, long bytes, CancellationToken cancel)
    {
        await response.WriteAsync(PlistHead + "<key>ImageText</key><string>", cancel);
        var chunk = Encoding.ASCII.GetBytes(new string('A', 64 * 1024));
        // Whole chunks only, so the size rounds up to a multiple of 65,536: the default 52,428,800
        // bytes take 800 chunks, and 100 bytes would still send one.
        for (long sent = 0; sent < bytes; sent += chunk.Length)
        {
            await response.Body.WriteAsync(chunk, cancel);
        }
        await response.WriteAsync("</string></dict></plist>", cancel);
    }
}
