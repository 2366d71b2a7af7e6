using System.Numerics;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Partsy.Animation;
using Partsy.Engine.Scene;
using Partsy.Gameplay;

namespace Partsy.Tests.Art;

/// <summary>
/// Every picture against the wheel marks of its art: the parts that turn at the finish are exactly the parts its source
/// marks as wheels, the committed template carries the same marks, and every marked wheel is round.
/// </summary>
public class WheelMarkTests : GameFixture
{
    public static TheoryData<string, string> Templates() => PictureTemplateTests.Templates();

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_parts_that_turn_are_the_wheels_the_art_marks(string pack, string key)
    {
        var svg = XDocument.Load(Path.Combine(ArtFiles.Assets, "..", "art", "Pictures", pack, key + ".svg"));
        var marked = svg.Root!.Elements()
            .Where(e => Regex.IsMatch((string?)e.Attribute("id") ?? "", @"^part-\d+$") && (string?)e.Attribute("data-wheel") == "true")
            .Select(e => (string)e.Attribute("id")!)
            .Order(StringComparer.Ordinal)
            .ToList();
        var data = ItemTemplates.Read(pack, key)!;
        Assert.Equal(marked, data.Parts.Where(p => p.Wheel).Select(p => p.Name).Order(StringComparer.Ordinal));

        var root = ItemTemplates.Load(pack, key, null)!;
        var turning = root.GetComponentsInChildren<RotationAnim>(true).Select(r => r.Name).Order(StringComparer.Ordinal).ToList();
        bool drives = data.Finish.Kind == FinishClips.Drive;
        Assert.Equal(drives ? marked : [], turning);
        if (drives)
        {
            Assert.True(marked.Count >= 2, $"{pack}/{key} drives away on {marked.Count} wheels");
        }
        foreach (var wheel in data.Parts.Where(p => p.Wheel))
        {
            Assert.True(Roundness(wheel.Outline) >= 0.85f, $"{pack}/{key} {wheel.Name} is marked as a wheel but is not round");
        }
        EngineObject.Destroy(root);
    }

    /// <summary>Nearest over farthest point of the outer outline from its centre: 1 for a circle.</summary>
    private static float Roundness(float[][][] outline)
    {
        var pts = outline.MaxBy(ring => ring.Length)!.Select(p => new Vector2(p[0], p[1])).ToList();
        var c = pts.Aggregate(Vector2.Zero, (a, p) => a + p) / pts.Count;
        return pts.Min(p => Vector2.Distance(p, c)) / pts.Max(p => Vector2.Distance(p, c));
    }
}
