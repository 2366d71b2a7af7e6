using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;
using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Platform;

/// <summary>What the game asks of the device: language, screen density, network, identity, model and memory.</summary>
public static class SystemInfo
{
    public const string DefaultIdentifier = "com.partsy.game";
    public const float DefaultDpi = 96f;
    public const string DefaultLanguage = "en";

    private static string? _languageOption;
    private static string? _language;
    private static string? _version;
    private static bool _warnedNetwork;

    /// <summary>The --lang option; when set it wins over the environment.</summary>
    public static string? LanguageOption
    {
        get => _languageOption;
        set
        {
            _languageOption = value;
            _language = null;
        }
    }

    /// <summary>The lower-case language code ("ru", "en", "uk"…).</summary>
    public static string Language => _language ??= ResolveLanguage(_languageOption, Environment.GetEnvironmentVariable);

    public static LanguageGroup LanguageGroup => GroupOf(Language);

    /// <summary>Screen density in dots per inch; the desktop host may set the monitor's.</summary>
    public static float Dpi { get; set; } = DefaultDpi;

    /// <summary>Replaces the network check (tests, offline demos); null uses the interfaces of the machine.</summary>
    public static Func<bool>? NetworkCheck { get; set; }

    /// <summary>True when some network interface other than loopback is up. Not free: do not poll every frame.</summary>
    public static bool IsNetworkReachable => NetworkCheck is { } check ? check() : AnyInterfaceUp();

    /// <summary>The application's bundle identifier.</summary>
    public static string ApplicationIdentifier { get; set; } = DefaultIdentifier;

    /// <summary>The entry assembly's informational version without its build suffix.</summary>
    public static string Version => _version ??= ReadVersion();

    public static string DeviceModel => "Desktop " + RuntimeInformation.OSDescription;

    /// <summary>Memory available to the process, in megabytes.</summary>
    public static int SystemMemorySize => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>
    /// The language: the option if it names one, else the first set of LC_ALL, LC_MESSAGES, LANG (C and POSIX mean
    /// English), else English.
    /// </summary>
    public static string ResolveLanguage(string? option, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(option))
        {
            var code = LanguageOfLocale(option);
            if (code is not null)
            {
                return code;
            }
            Debug.LogWarning($"language: '{option}' is not a language code; using the system's");
        }
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return LanguageOfLocale(value) ?? DefaultLanguage;
            }
        }
        return DefaultLanguage;
    }

    /// <summary>"ru_RU.UTF-8" → "ru", "de-AT" → "de", "C" → "en"; null when it names no language.</summary>
    public static string? LanguageOfLocale(string? locale)
    {
        if (locale is null)
        {
            return null;
        }
        var s = locale.Trim();
        if (s is "C" or "POSIX" || s.StartsWith("C.", StringComparison.Ordinal))
        {
            return DefaultLanguage;
        }
        int end = 0;
        while (end < s.Length && char.IsAsciiLetter(s[end]))
        {
            end++;
        }
        bool clean = end == s.Length || s[end] is '_' or '-' or '.' or '@';
        return clean && end is 2 or 3 ? s[..end].ToLowerInvariant() : null;
    }

    public static LanguageGroup GroupOf(string? language) => language?.ToLowerInvariant() switch
    {
        "be" or "ru" or "uk" => LanguageGroup.Russian,
        _ => LanguageGroup.English,
    };

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        LanguageOption = null;
        Dpi = DefaultDpi;
        NetworkCheck = null;
        ApplicationIdentifier = DefaultIdentifier;
    }

    internal static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return true;
                }
            }
            return false;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            if (!_warnedNetwork)
            {
                _warnedNetwork = true;
                Debug.LogWarning($"network: cannot list the interfaces ({e.Message}); assuming a network");
            }
            return true;
        }
    }

    private static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus < 0 ? info : info[..plus];
        }
        return asm?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
