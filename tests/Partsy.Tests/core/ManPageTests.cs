/*
 * Compares the man page with the program in both directions: options found in the usage text must
 * be described, and described options must exist. Both sides are collected with regular
 * expressions, so the layout of the page matters as well as its words.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Partsy.Tests.Core;

/// <summary>The package's man page (packaging/partsy.6) against the command line the game really takes.</summary>
public partial class ManPageTests
{
    /// <summary>
    /// The page writes hyphens as an escaped pair, and undoing that lets '--kiosk' match as plain
    /// text.
    /// </summary>
    private static readonly string Page = File.ReadAllText(Path.Combine(Path.GetDirectoryName(Art.ArtFiles.Assets)!, "packaging", "partsy.6"))
        .Replace("\\-", "-", StringComparison.Ordinal);

    [Fact]
    public void Every_option_of_the_usage_is_described_in_the_man_page()
    {
        var options = OptionName().Matches(GameCommandLine.Usage).Select(m => m.Value).Distinct().ToList();
        // One known option proves that the pattern finds something; two empty lists would
        // otherwise agree.
        Assert.Contains("--kiosk", options);
        // The slice needs the OPTIONS heading to come before FILES, and throws if either is
        // missing.
        var section = Page[Page.IndexOf(".SH OPTIONS", StringComparison.Ordinal)..Page.IndexOf(".SH FILES", StringComparison.Ordinal)];
        var described = ItemOption().Matches(section).Select(m => m.Groups[1].Value).ToHashSet();
        Assert.Equal([], options.Except(described));
        // The short '-h' is exempt because the usage pattern only picks up names with two dashes.
        Assert.Equal([], described.Except(options).Except(["-h"]));
    }

    [Fact]
    public void The_man_page_names_the_version_the_game_reports()
    {
        // Build details may follow a plus sign in this version, so '1.2.3+abc' is compared as
        // '1.2.3'.
        var version = typeof(GameCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];
        // Without the multiline option '^' matches only the start of the text, so the .TH line
        // must come first in the page.
        Assert.Matches($"^\\.TH PARTSY 6 \"[^\"]+\" \"Partsy {Regex.Escape(version)}\"", Page);
    }

    [GeneratedRegex("--[a-z][a-z-]*")]
    private static partial Regex OptionName();

    // An option that starts an item, or the second one of a pair (".BI --bench-baseline OUT --replay DRAWS").
    [GeneratedRegex("(?:^\\.B[IR]? |\" |, )(--?[a-z][a-z-]*)", RegexOptions.Multiline)]
    private static partial Regex ItemOption();
}
