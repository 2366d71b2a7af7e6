/*
 * Checks the two layers that keep unplayable pictures out of the game. PictureCheck.Problem gives
 * a reason for one template, or null when it can be played, and DataCheck.Clean takes such
 * pictures, and packs left without any, out of a Data object and logs why. Damaged templates and a
 * stub check cover the rules, and the last test runs the real file check over the shipped data.
 */
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Gameplay;

namespace Partsy.Tests.Core;

/// <summary>Pictures and packs that cannot be played are found at load and left out of the data, each with a log line.</summary>
public class DataCheckTests : GameFixture
{
    /// <summary>
    /// A small template that passes the check: one part with a three-point outline. It is built
    /// anew on each call, so a case can damage its copy without touching the others.
    /// </summary>
    private static ItemTemplateData Playable() => new()
    {
        PixelsPerUnit = 128,
        Bounds = [-1, -1, 2, 2],
        Parts = [new ItemTemplateData.PartData { Id = 0, Sprite = "s", Position = [0, 0], Outline = [[[0, 0], [1, 0], [0, 1]]] }],
    };

    /// <summary>
    /// Each row holds a label, the damage done to a playable template and a fragment of the
    /// expected reason, with null for no problem. Empty bounds pass because they can be worked out
    /// from the parts, while [0, 0, 2, 0] has no height and fails.
    /// </summary>
    public static TheoryData<string, Action<ItemTemplateData>, string?> Templates => new()
    {
        { "as built", _ => { }, null },
        { "no bounds (taken from the parts)", d => d.Bounds = [], null },
        { "zero scale", d => d.PixelsPerUnit = 0, "pixelsPerUnit is 0" },
        { "scale not a number", d => d.PixelsPerUnit = float.NaN, "pixelsPerUnit is NaN" },
        { "no parts", d => d.Parts = [], "no parts" },
        { "flat bounds", d => d.Bounds = [0, 0, 2, 0], "bounds" },
        { "part without a place", d => d.Parts[0].Position = [1], "part 0 has no position" },
        { "outline of two points", d => d.Parts[0].Outline = [[[0, 0], [1, 1]]], "part 0 has an outline" },
        { "outline point at infinity", d => d.Parts[0].Outline[0][1] = [float.PositiveInfinity, 0], "part 0 has an outline" },
        { "strip that never moves", d => d.Finish.Strips = [new ItemTemplateData.StripData { Sprite = "sea", Sec = 0 }], "'sea' has no positive time" },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_that_cannot_be_played_says_why(string what, Action<ItemTemplateData> damage, string? expected)
    {
        // The label only names the case in the test results, so it is discarded here.
        _ = what;
        var d = Playable();
        damage(d);

        var problem = PictureCheck.Problem(d);

        if (expected is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.Contains(expected, problem);
        }
    }

    [Fact]
    public void Bad_pictures_and_packs_leave_the_data_with_a_line_naming_the_file()
    {
        var lines = new List<string>();
        void Listen(LogLine l) => lines.Add(l.Text);
        Debug.LineWritten += Listen;
        var data = new Data
        {
            _packDatas =
            [
                new PackData { nameID = "ships", _items = [new() { name = "0" }, new() { name = "flat" }, new() { name = "0" }, new() { name = "" }] },
                new PackData { nameID = "empty", _items = [] },
                new PackData { nameID = "ships", _items = [new() { name = "1" }] },
                new PackData { nameID = "", _items = [new() { name = "1" }] },
                new PackData { nameID = "boats", _items = [new() { name = "flat" }] },
            ],
        };
        int removed;
        try
        {
            // The stub stands in for the file check, so no picture files are needed: anything
            // named 'flat' is bad and all else is fine.
            removed = DataCheck.Clean(data, "Data.json", (_, item) => item == "flat" ? "pixelsPerUnit is 0" : null);
        }
        finally
        {
            // LineWritten is static, so a listener left behind would go on collecting lines from
            // later tests, even after a failure in Clean.
            Debug.LineWritten -= Listen;
        }

        var ships = Assert.Single(data.PackDatas);
        Assert.Equal("ships", ships.PackId);
        Assert.Equal(["0"], ships.Items.Select(i => i.name));
        // The first 'ships' pack loses three pictures: 'flat', the second '0' and the one without
        // a name. The packs 'empty', the second 'ships' and the nameless one add three, and
        // 'boats' adds two, its only picture and then itself. A pack dropped for its name counts
        // once, without its pictures.
        Assert.Equal(8, removed);
        Assert.Contains("data: picture 'Prefabs/ships/flat.json' of pack 'ships' is left out: pixelsPerUnit is 0", lines);
        Assert.Contains("data: pack 'empty' in 'Data.json' is left out: it has no pictures that can be played", lines);
        Assert.Contains("data: pack 'boats' in 'Data.json' is left out: it has no pictures that can be played", lines);

        // Nothing playable at all: the menus stay empty and the log says so.
        var none = new Data { _packDatas = [] };
        DataCheck.Clean(none, "Data.json", (_, _) => null);
        Assert.Empty(none.PackDatas);
        // Each of the 8 removals logged one error, so taking them off leaves the single error for
        // data with no packs. This relies on ErrorCount being zero when the test starts.
        Assert.Equal(1, Debug.ErrorCount - removed);
    }

    [Fact]
    public async Task Every_picture_of_the_shipped_data_can_be_played()
    {
        GameController.Reset();
        var data = Engine.Storage.Resources.LoadJson<Data>(GameController.pathToData)!;
        int pictures = data.PackDatas.Sum(p => p.Items.Length);

        var bad = await DataCheck.CheckPicturesAhead(data, PictureCheck.ProblemOfFile);

        // Without this, data that loaded with no pictures would pass, since an empty list has no
        // bad ones.
        Assert.True(pictures > 10);
        Assert.Empty(bad);
    }
}
