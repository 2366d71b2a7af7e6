using Partsy.Engine.Hosting;
using Partsy.Engine.Localization;
using Partsy.Engine.Platform;
using Partsy.Engine.Raylib;
using Partsy.Engine.Storage;

namespace Partsy.Platform;

/// <summary>
/// What a second launch shows while another run holds the data folder, besides its line on stderr: a launch from
/// the desktop's menu has no terminal, so an interactive launch with a display also gets a small window saying so in
/// the player's language. Headless, scripted and counted runs (tests, CI) get the line only.
/// </summary>
internal static class AlreadyRunningNotice
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    public static bool Wanted(HostOptions options, Func<string, string?> environment)
        => !options.Headless && !options.ScriptedInput && options.Frames == 0
           && DesktopHost.MissingDisplayMessage(environment) is null;

    public static void Show(HostOptions options)
    {
        if (!Wanted(options, Environment.GetEnvironmentVariable))
        {
            return;
        }
        SystemInfo.LanguageOption = options.Language;
        Localization.Load(Assets.FullPath("i18n"), SystemInfo.Language);
        NoticeWindow.Show(PartsyGame.DisplayTitle, Localization.Get("alreadyRunning") ?? PartsyGame.DisplayTitle + " is already open.",
            Localization.Get("ok") ?? "OK", Assets.FullPath("Fonts/DejaVuSans.ttf"), Timeout);
    }
}
