using Partsy.Engine.Net;

namespace Partsy.MoreGames.Feed;

/// <summary>
/// A feed answer read off the main thread, in the order its values are applied: the interstitial spacing, the
/// app's name, the icon, the house banner and the house interstitial. Reading stops at the first bad value;
/// <see cref="FailedStep"/> says where, so the values before it are still applied.
/// </summary>
public sealed class FeedAnswer
{
    public const string KeyFrequency = "ImageInterstitialFrequency";
    public const string KeyText = "ImageText";
    public const string KeyImage = "image";
    public const string KeyUrl = "actionUrl";
    public const string KeyImageSmall = "imageSmall";
    public const string KeyUrlSmall = "actionUrlSmall";
    public const string KeyImageInterstitial = "imageInterstitial";
    public const string KeyUrlInterstitial = "actionUrlInterstitial";

    public const string DefaultName = "appName";

    public int? Frequency { get; private set; }
    public string NameApp { get; private set; } = DefaultName;
    public FedImage? Icon { get; private set; }
    public FedImage? Banner { get; private set; }
    public FedImage? Interstitial { get; private set; }

    /// <summary>Links the answer carried that are not http or https, dropped.</summary>
    public List<string> DroppedLinks { get; } = new();

    public FeedStep FailedStep { get; private set; } = FeedStep.None;
    public string? Failure { get; private set; }

    /// <summary>Spacing of interstitials in seconds: values up to 59 are minutes, from 60 on seconds.</summary>
    public static float SpacingSeconds(int frequency) => frequency <= 59 ? frequency * 60f : frequency;

    /// <summary>Reads the answer's text; never throws.</summary>
    public static FeedAnswer Read(string text, FeedLimits limits)
    {
        var answer = new FeedAnswer();
        var step = FeedStep.Document;
        try
        {
            var doc = PlistReader.Parse(text, limits.MaxAnswerBytes);
            step = FeedStep.Frequency;
            if (doc.ContainsKey(KeyFrequency))
            {
                answer.Frequency = doc.GetInt(KeyFrequency);
            }
            step = FeedStep.Name;
            if (doc.ContainsKey(KeyText))
            {
                answer.NameApp = doc.GetString(KeyText);
            }
            step = FeedStep.Icon;
            answer.Icon = answer.ReadImage(doc, KeyImage, KeyUrl, limits);
            step = FeedStep.Banner;
            answer.Banner = answer.ReadImage(doc, KeyImageSmall, KeyUrlSmall, limits);
            step = FeedStep.Interstitial;
            answer.Interstitial = answer.ReadImage(doc, KeyImageInterstitial, KeyUrlInterstitial, limits);
        }
        catch (PlistException e)
        {
            answer.FailedStep = step;
            answer.Failure = e.Message;
        }
        return answer;
    }

    /// <summary>True for the links a feed may hand out: absolute http and https links with a host.</summary>
    public static bool IsWebLink(string link)
        => Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
           && link.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase);

    private FedImage? ReadImage(PlistDocument doc, string imageKey, string urlKey, FeedLimits limits)
    {
        if (!doc.ContainsKey(imageKey))
        {
            return null;
        }
        var bytes = DecodeBase64(doc.GetString(imageKey), imageKey);
        if (!ImageCodec.TryReadSize(bytes, out int w, out int h, out string problem))
        {
            throw new PlistException($"'{imageKey}' is not an image: {problem}");
        }
        if (w < limits.MinImageSide || h < limits.MinImageSide || w > limits.MaxImageSide || h > limits.MaxImageSide)
        {
            throw new PlistException($"'{imageKey}' is {w}x{h}; sides from {limits.MinImageSide} to {limits.MaxImageSide} are accepted");
        }
        var pixels = ImageCodec.Decode(bytes, imageKey) ?? throw new PlistException($"'{imageKey}' cannot be decoded");
        string? url = null;
        if (doc.ContainsKey(urlKey))
        {
            var link = doc.GetString(urlKey).Trim();
            if (IsWebLink(link))
            {
                url = link;
            }
            else
            {
                DroppedLinks.Add($"{urlKey} '{Printable(link)}'");
            }
        }
        return new FedImage(bytes, pixels, url);
    }

    private static byte[] DecodeBase64(string text, string key)
    {
        try
        {
            var bytes = Convert.FromBase64String(text);
            return bytes.Length > 0 ? bytes : throw new PlistException($"'{key}' is empty");
        }
        catch (FormatException)
        {
            throw new PlistException($"'{key}' is not Base64");
        }
    }

    private static string Printable(string s)
    {
        var t = s.Length > 120 ? s[..120] + "…" : s;
        return new string(t.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}

/// <summary>Where reading or applying a feed answer stopped.</summary>
public enum FeedStep
{
    None,
    Document,
    Frequency,
    Name,
    Icon,
    Banner,
    Interstitial,
}
