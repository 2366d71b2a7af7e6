/*
 * Covers two small text helpers: the Localize lookup, which works on static language tables, and
 * Wrapper.ArrayWrapper, which turns key and value items into JSON and back.
 */
using Partsy.Core;
using Partsy.Engine.Localization;

namespace Partsy.Tests.Core;

public class LocalizeAndWrapperTests
{
    /// <summary>
    /// An empty translation counts as a missing one. So 'emptyInRussian' gives the English text,
    /// and 'emptyEverywhere', empty in both tables, ends as its own key in square brackets.
    /// </summary>
    [Theory]
    [InlineData("ru", "shareText", "Привет")]
    [InlineData("ru", "onlyEnglish", "english")]
    [InlineData("ru", "emptyInRussian", "english too")]
    [InlineData("en", "missing", "[missing]")]
    [InlineData("en", "emptyEverywhere", "[emptyEverywhere]")]
    public void Localize_falls_back_to_english_then_to_the_key(string lang, string term, string expected)
    {
        Localization.Reset();
        Localization.SetTable("en", new() { ["shareText"] = "Hi", ["onlyEnglish"] = "english", ["emptyInRussian"] = "english too", ["emptyEverywhere"] = "" });
        Localization.SetTable("ru", new() { ["shareText"] = "Привет", ["emptyInRussian"] = "", ["emptyEverywhere"] = "" });
        Localization.SetLanguage(lang);
        Assert.Equal(expected, term.Localize());
    }

    [Fact]
    public void Wrapper_round_trips_in_its_exact_form()
    {
        var items = new[] { new Wrapper.Item("a", "1"), new Wrapper.Item("b", "2") };
        var json = Wrapper.ArrayWrapper.ToJson(items);
        // Compares the whole text, because a changed property name or order would no longer match
        // lists that are already stored.
        Assert.Equal("{\"_item\":[{\"Key\":\"a\",\"Value\":\"1\"},{\"Key\":\"b\",\"Value\":\"2\"}]}", json);
        var back = Wrapper.ArrayWrapper.FromJson(json);
        Assert.Equal(["a", "b"], back.Select(i => i.Key));
        Assert.Empty(Wrapper.ArrayWrapper.FromJson(""));
        Assert.Empty(Wrapper.ArrayWrapper.FromJson(null));
        var joined = Wrapper.ArrayWrapper.Join([], items);
        // Join keeps the item objects themselves, and with an empty first list the second list's
        // items keep their positions.
        Assert.Same(items[1], joined[1]);
    }
}
