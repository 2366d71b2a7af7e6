/*
 * Checks how a notice's text is broken into lines, using a simple width function in place of a
 * font, and that the notice window can be shown twice in a row.
 */
namespace Partsy.Engine.Raylib.Tests;

public sealed class NoticeWindowTests
{
    // Each character is 10 pixels wide.
    [Theory]
    [InlineData("one two three", 70, new[] { "one two", "three" })]
    [InlineData("first line\nsecond", 200, new[] { "first line", "second" })]
    [InlineData("a enormousword b", 50, new[] { "a", "enormousword", "b" })]
    [InlineData("  spaced   out  ", 200, new[] { "spaced out" })]
    public void A_message_breaks_between_words_to_fit_and_keeps_its_own_line_breaks(string message, float width, string[] lines)
        => Assert.Equal(lines, NoticeWindow.Wrap(message, width, t => t.Length * 10f));

    [DisplayFact]
    public void The_notice_opens_closes_on_its_timeout_and_can_open_again()
    {
        // The second pass fails if the first left a window behind; the 300 ms timeout closes each
        // without a click.
        for (var i = 0; i < 2; i++)
        {
            Assert.True(NoticeWindow.Show("Partsy", "Partsy is already open.", "OK", fontPath: null, TimeSpan.FromMilliseconds(300)));
            Assert.False(RaylibWindow.IsOpen);
        }
    }
}
