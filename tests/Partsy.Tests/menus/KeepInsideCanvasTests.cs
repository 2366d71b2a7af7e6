using Partsy.Menus;

namespace Partsy.Tests.Menus;

public class KeepInsideCanvasTests
{
    [Theory]
    [InlineData(-330f, 170f, 2276f, -330f)] // a wide window keeps the designed place
    [InlineData(330f, 170f, 2276f, 330f)]
    [InlineData(-330f, 170f, 720f, -259f)] // an upright one brings the arrow in to the edge less the margin
    [InlineData(330f, 170f, 720f, 259f)]
    [InlineData(330f, 170f, 150f, 0f)] // a canvas narrower than the control centres it
    public void An_arrow_comes_in_only_as_far_as_the_canvas_needs(float designed, float width, float canvas, float expected)
        => Assert.Equal(expected, KeepInsideCanvas.FittedX(designed, width, canvas, 16f), 3);
}
