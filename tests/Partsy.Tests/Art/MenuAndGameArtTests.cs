/*
 * Compares the menu and gameplay sprites with the JSON that describes them. For each pack, the
 * icon sheet must agree with the picture templates on disk, so adding a picture without an icon
 * fails, and so does the reverse. Shared sprites are listed by hand and checked against their
 * sidecar files. The strips that repeat sideways are decoded and compared pixel by pixel at the
 * edges where two copies meet.
 */
using System.Text.Json;

namespace Partsy.Tests.Art;

/// <summary>Checks the menu art of every pack and the shared gameplay and UI sprites.</summary>
public class MenuAndGameArtTests
{
    [Fact]
    public void Every_pack_has_icon_background_and_a_sheet_with_an_icon_per_picture()
    {
        foreach (var pack in ArtFiles.Packs)
        {
            // Only the header is read, as sizes are enough here. A pack icon must be square and at
            // least 256 pixels wide.
            var (iw, ih) = ArtFiles.PngSize(ArtFiles.Png($"Sprites/PackIcons/{pack}"));
            Assert.True(iw >= 256 && iw == ih, $"pack icon {pack} is {iw}x{ih}");
            Assert.Equal((2048, 1024), ArtFiles.PngSize(ArtFiles.Png($"Sprites/BgsItemsMenu/{pack}")));

            var (sw, sh) = ArtFiles.PngSize(ArtFiles.Png($"Sprites/ItemsIcons/{pack}"));
            var sheet = ArtFiles.Json(Path.Combine(ArtFiles.Assets, "Sprites", "ItemsIcons", pack + ".sheet.json"));
            Assert.Equal(ArtFiles.Ppu, sheet.GetProperty("pixelsPerUnit").GetSingle());
            var names = new List<string>();
            var rects = new List<(int X, int Y, int W, int H)>();
            foreach (var s in sheet.GetProperty("sprites").EnumerateArray())
            {
                names.Add(s.GetProperty("name").GetString()!);
                var r = s.GetProperty("rect");
                var rect = (r[0].GetInt32(), r[1].GetInt32(), r[2].GetInt32(), r[3].GetInt32());
                // A rect is x, y, width, height, and may touch the right and bottom edges of the
                // sheet but not pass them.
                Assert.True(rect.Item1 >= 0 && rect.Item2 >= 0 && rect.Item1 + rect.Item3 <= sw && rect.Item2 + rect.Item4 <= sh, $"{pack} icon {names[^1]} rect outside the {sw}x{sh} sheet");
                // Compares with the rects accepted so far, which covers each pair once. Strict
                // comparisons let neighbours touch: a rect from 0 to 64 and one starting at 64 do
                // not overlap.
                Assert.DoesNotContain(rects, o => o.X < rect.Item1 + rect.Item3 && rect.Item1 < o.X + o.W && o.Y < rect.Item2 + rect.Item4 && rect.Item2 < o.Y + o.H);
                rects.Add(rect);
            }
            var keys = Directory.GetFiles(Path.Combine(ArtFiles.Assets, "Prefabs", pack), "*.json").Select(Path.GetFileNameWithoutExtension).Order();
            // Both lists are sorted the same way, so file order does not matter, while a missing,
            // extra or doubled name breaks the match.
            Assert.Equal(keys, names.Order());
        }
    }

    /// <summary>
    /// The flag marks sprites that are stretched in nine slices and so need a border in their
    /// sidecar. A new shared sprite is checked only once it is added here.
    /// </summary>
    public static TheoryData<string, bool> SharedSprites() => new()
    {
        { "Sprites/Game/balloon-red", false }, { "Sprites/Game/balloon-orange", false }, { "Sprites/Game/balloon-yellow", false },
        { "Sprites/Game/balloon-green", false }, { "Sprites/Game/balloon-blue", false }, { "Sprites/Game/balloon-purple", false },
        { "Sprites/Game/burst", false }, { "Sprites/Game/sparkle", false }, { "Sprites/Game/hint-hand", false },
        { "Sprites/Game/close", false }, { "Sprites/Game/gift", false }, { "Sprites/Game/star-filled", false },
        { "Sprites/Game/star-empty", false }, { "Sprites/Game/clouds", false }, { "Sprites/Game/water", false },
        { "Sprites/Game/sky", false }, { "Sprites/Game/rails", false },
        { "Sprites/UI/back", false }, { "Sprites/UI/settings", false }, { "Sprites/UI/arrow-left", false },
        { "Sprites/UI/arrow-right", false }, { "Sprites/UI/play", false }, { "Sprites/UI/panel", true },
        { "Sprites/UI/sound-on", false }, { "Sprites/UI/sound-off", false }, { "Sprites/UI/key", true },
    };

    [Theory]
    [MemberData(nameof(SharedSprites))]
    public void Shared_sprite_exists_with_its_sidecar(string resourcePath, bool nineSlice)
    {
        var png = ArtFiles.Png(resourcePath);
        var (w, h) = ArtFiles.PngSize(png);
        var sidecar = ArtFiles.Json(png + ".sprite.json");
        Assert.Equal(ArtFiles.Ppu, sidecar.GetProperty("pixelsPerUnit").GetSingle());
        // The pivot is a fraction of the sprite's size, so both parts must lie between 0 and 1.
        var pivot = ArtFiles.Vec(sidecar.GetProperty("pivot"));
        Assert.InRange(pivot.X, 0f, 1f);
        Assert.InRange(pivot.Y, 0f, 1f);
        if (nineSlice)
        {
            // Entries 0 and 2 are taken from the width, 1 and 3 from the height. Borders of 20 and
            // 20 on a sprite 40 wide fail, since no column is left to stretch.
            var b = sidecar.GetProperty("border");
            Assert.Equal(4, b.GetArrayLength());
            Assert.True(b[0].GetSingle() + b[2].GetSingle() < w && b[1].GetSingle() + b[3].GetSingle() < h, $"{resourcePath}: border leaves no middle");
        }
    }

    [Theory]
    [InlineData("Sprites/Game/clouds")]
    [InlineData("Sprites/Game/water")]
    [InlineData("Sprites/Game/rails")]
    public void Strips_tile_without_a_seam(string resourcePath)
    {
        // Where two tiles meet, the step from the last column to the first must look like any step
        // between neighbouring columns inside the strip, and the edge columns must look like the
        // columns just inside them (a line drawn along an edge shows as a seam too).
        var img = ArtFiles.Image(ArtFiles.Png(resourcePath));
        var w = img.Width;
        var seamRows = 0;
        for (var y = 0; y < img.Height; y++)
        {
            // Reads one channel of a pixel in the current row.
            int Px(int x, int c) => img.Data[(((y * w) + x) * 4) + c];
            for (var c = 0; c < 4; c++)
            {
                // The last column of one tile lies next to the first column of the following tile,
                // so this is the step seen at the join.
                var across = Math.Abs(Px(w - 1, c) - Px(0, c));
                // The larger of the two steps just inside the edges sets how much change is normal
                // for this row.
                var inside = Math.Max(Math.Abs(Px(0, c) - Px(1, c)), Math.Abs(Px(w - 2, c) - Px(w - 1, c)));
                var edgeLine = Math.Min(Math.Abs(Px(0, c) - Px(4, c)), Math.Abs(Px(w - 1, c) - Px(w - 5, c)));
                // The limit grows with the detail in the row: with an inside step of 10, a join
                // step up to 44 passes. On a flat row the limit is 24.
                if (across > (2 * inside) + 24 || edgeLine > 64)
                {
                    // A row counts once, however many of its channels jump.
                    seamRows++;
                    break;
                }
            }
        }
        // Whole-number division allows one bad row in fifty: 5 for a height of 256, and none below
        // 50.
        Assert.True(seamRows <= img.Height / 50, $"{resourcePath}: {seamRows} of {img.Height} rows jump where tiles meet");
    }
}
