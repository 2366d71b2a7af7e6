/*
 * Checks that a tapped ad opens its link at once without the child lock, and only after a right
 * answer at the gate with it.
 */
using Partsy.Ads;
using Partsy.Engine.Scene;
using Partsy.Settings;
using Partsy.Settings.Calculator;

namespace Partsy.Tests.Settings;

public class AdLinksTests : SettingsFixture
{
    private const string Link = "https://partsy.example/app";

    [Fact]
    public void Under_the_child_lock_a_tapped_creative_opens_its_link_only_after_a_right_answer()
    {
        ChildLock.Start(kiosk: true);
        AdLinks.Open(Link);
        Tick();
        Assert.Empty(Links.Opened);
        var gate = GameObject.FindObjectOfType<CalcualteWnd>()!;
        AdLinks.Open(Link); // a second tap while the gate is up opens no second gate
        Tick();
        Assert.Single(GameObject.FindObjectsOfType<CalcualteWnd>());
        // Types the answer as tens and units: 12 is keyed as 1, then 2.
        Keys(gate, gate.res / 10, gate.res % 10);
        Assert.Equal([Link], Links.Opened);
    }

    [Theory]
    [InlineData(Link, 1)]
    [InlineData("javascript:alert(1)", 0)]
    [InlineData("", 0)]
    public void Without_the_lock_a_tapped_creative_opens_an_allowed_link_at_once(string url, int opened)
    {
        // A refused link opens nothing and raises no gate either.
        ChildLock.Start(kiosk: false);
        AdLinks.Open(url);
        Assert.Equal(opened, Links.Opened.Count);
        Assert.Null(GameObject.FindObjectOfType<CalcualteWnd>());
    }
}
