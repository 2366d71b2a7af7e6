using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Platform;
using Partsy.Gameplay;

namespace Partsy.Tests.Gameplay;

/// <summary>
/// A thin bar (an oar's shaft: 2 × 0.04 units, about 3 pixels high) and a square, laid side by side in the open. One
/// world unit is 72 pixels; at 96 dots per inch the grab reach is about 17 pixels, 0.24 units.
/// </summary>
public class GrabAreaTests : GameplayRig
{
    private readonly ItemPart _bar;
    private readonly ItemPart _square;

    public GrabAreaTests()
    {
        SystemInfo.Dpi = SystemInfo.DefaultDpi;
        var item = Item(
            [(1, new Vector2(-2, 3), new Vector2(2, 0.04f)), (2, new Vector2(2, 3), new Vector2(0.6f, 0.6f))],
            [new Rect(-7, -4.5f, 3, 2), new Rect(4, -4.5f, 3, 2)]);
        Tick();
        _bar = item.Parts.Single(p => p.Id == 1);
        _square = item.Parts.Single(p => p.Id == 2);
        // Lay them out by hand at their real size: the bar along y = 0 from x = −1 to 1, the square's left edge at x = 1.3.
        foreach (var p in item.Parts)
        {
            p.SetRealSize();
        }
        _bar.Transform.Position = Vector3.Zero;
        _square.Transform.Position = new Vector3(1.6f, 0, 0);
    }

    public static TheoryData<float, float, int> Presses() => new()
    {
        // a press at (x, y) and the part it grabs: 1 the bar, 2 the square, 0 none
        { 0, 0.15f, 1 },
        { 0, -0.2f, 1 },
        { -1.15f, 0, 1 },
        { 0, 0.4f, 0 },
        // Between the two, within reach of both: each press goes to the nearer outline.
        { 1.12f, 0, 1 },
        { 1.18f, 0, 2 },
        { 1.6f, 0.45f, 2 },
        // Inside the square's outline but within reach of the bar: the square is hit.
        { 1.35f, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_beside_a_thin_part_grabs_it_unless_a_neighbour_lies_closer(float x, float y, int grabbed)
    {
        Press(new Vector2(x, y));

        Assert.Equal(grabbed == 1, _bar.DragPart.IsDrag);
        Assert.Equal(grabbed == 2, _square.DragPart.IsDrag);
    }

    [Fact]
    public void A_placed_part_takes_no_press_beside_its_outline()
    {
        _bar.DragPart.Enabled = false;

        Press(new Vector2(0, 0.15f));

        Assert.False(_bar.DragPart.IsDrag);
        Assert.False(_square.DragPart.IsDrag);
    }
}
