/*
 * Checks how the interface language is chosen and which of two language groups it falls into. The
 * first test passes an option and a lookup function straight to SystemInfo.ResolveLanguage, so the
 * real environment plays no part. The last test goes through the static LanguageOption, Language
 * and LanguageGroup members, and that shared state is why Dispose resets SystemInfo.
 */
using Partsy.Engine.Platform;
using Partsy.Engine.Tests.Storage;

namespace Partsy.Engine.Tests.Platform;

public sealed class SystemInfoTests : IDisposable
{
    public void Dispose() => SystemInfo.Reset();

    /// <summary>
    /// The first variable that is set decides, even when it names no language: LC_ALL "C" with LANG
    /// "ru_RU.UTF-8" gives "en", not "ru". An unusable option is skipped instead, so "not a
    /// language" falls through to LANG and gives "be".
    /// </summary>
    [Theory]
    // option, LC_ALL, LC_MESSAGES, LANG → language
    [InlineData("RU", "de_DE.UTF-8", null, "en_US.UTF-8", "ru")]
    [InlineData("uk-UA", null, null, null, "uk")]
    [InlineData("not a language", null, null, "be_BY.UTF-8", "be")]
    [InlineData(null, "de_AT.UTF-8", "fr_FR", "ru_RU.UTF-8", "de")]
    [InlineData(null, "", "fr_FR.UTF-8@euro", "ru_RU.UTF-8", "fr")]
    [InlineData(null, null, null, "ru_RU.UTF-8", "ru")]
    [InlineData(null, null, null, "sr@latin", "sr")]
    [InlineData(null, null, null, "fil_PH", "fil")]
    [InlineData(null, "C", null, "ru_RU.UTF-8", "en")]
    [InlineData(null, null, null, "C.UTF-8", "en")]
    [InlineData(null, null, null, "POSIX", "en")]
    [InlineData(null, null, null, "12_34", "en")]
    [InlineData(null, null, null, null, "en")]
    public void TheOptionWinsThenTheFirstSetLocaleVariable(string? option, string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        using var log = new LogCapture();

        Assert.Equal(expected, SystemInfo.ResolveLanguage(option, n => env.GetValueOrDefault(n)));
    }

    [Theory]
    [InlineData("be", LanguageGroup.Russian)]
    [InlineData("ru", LanguageGroup.Russian)]
    [InlineData("uk", LanguageGroup.Russian)]
    [InlineData("UK", LanguageGroup.Russian)]
    [InlineData("de", LanguageGroup.English)]
    [InlineData("kk", LanguageGroup.English)]
    [InlineData("en", LanguageGroup.English)]
    [InlineData(null, LanguageGroup.English)]
    public void Belarusian_russian_and_ukrainian_take_the_russian_variant(string? language, LanguageGroup group)
        => Assert.Equal(group, SystemInfo.GroupOf(language));

    [Fact]
    public void The_language_option_replaces_an_earlier_answer()
    {
        SystemInfo.LanguageOption = "uk";
        Assert.Equal(LanguageGroup.Russian, SystemInfo.LanguageGroup);
        // Language and group were already read for "uk", so a remembered answer must be dropped
        // when the option is set again.
        SystemInfo.LanguageOption = "de";
        Assert.Equal("de", SystemInfo.Language);
        Assert.Equal(LanguageGroup.English, SystemInfo.LanguageGroup);
    }
}
