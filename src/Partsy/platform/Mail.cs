using System.Globalization;
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Platform;
using Partsy.Engine.Storage;

namespace Partsy.Platform;

/// <summary>
/// The feedback e-mail: the data asset "Mail" (support address and build number) and the composer, which opens the
/// system's mail program with a mailto link holding a block of build and device details.
/// </summary>
public sealed class Mail
{
    public const string Path_to_Asset = "Mail";

    public const string Rule = "---------------------------------------";

    private const string DetailsBlock = "\nappName:{0}\nPlatform:{1}\nVersion:{2}\nBundleVersion:{3}\nModel:{4}\nOperation system:{5}\nMemorySize:{6}\n" + Rule + "\n";

    /// <summary>The support address.</summary>
    public string mail { get; set; } = "";

    /// <summary>The build number as stored in the asset.</summary>
    public int currentBundleVersion { get; set; }

    /// <summary>The asset, loaded on every read; null (logged) when it is missing.</summary>
    public static Mail? Instance => Resources.Exists(Path_to_Asset) ? Resources.LoadJson<Mail>(Path_to_Asset) : Missing();

    /// <summary>
    /// The game's own name. (The last segment of the application identifier names the kind of product on the
    /// desktop, "game", not the game.)
    /// </summary>
    public static string AppName => Product.Title;

    /// <summary>The subject in the player's language, naming the game.</summary>
    public static string Subject => "mailSubject".Localize();

    /// <summary>Composes the e-mail and hands it to the system; nothing happens without the asset or with a bad address.</summary>
    public static void Send()
    {
        var asset = Instance;
        if (asset is null)
        {
            return;
        }
        var link = MailtoLink.Build(asset.mail, Subject, Message(asset.currentBundleVersion));
        if (link is null)
        {
            Debug.LogError($"mail: '{asset.mail}' in the asset '{Path_to_Asset}' is not a plain e-mail address; nothing sent");
            return;
        }
        UrlOpener.Open(link);
    }

    /// <summary>The body: a rule, the keep-these-lines note, the details block, and the prompt for the message.</summary>
    public static string Message(int currentBundleVersion)
    {
        // Only the block is a format; the localized texts go in as they are, braces and all.
        var details = string.Format(CultureInfo.InvariantCulture, DetailsBlock,
            AppName, Application.Platform, Application.Version, currentBundleVersion,
            SystemInfo.DeviceModel, System.Runtime.InteropServices.RuntimeInformation.OSDescription, SystemInfo.SystemMemorySize);
        return "\n" + Rule + "\n" + "dontRemove".Localize() + details + "enterMessage".Localize() + ":\n";
    }

    private static Mail? Missing()
    {
        Debug.LogError($"mail: the asset '{Path_to_Asset}' is missing");
        return null;
    }
}
