/*
 * Holds each picture template to the sprites it refers to. Templates lists the pack and key of
 * each JSON file, and the theories load that file again and check it on its own, while the plain
 * facts look at a pack as a whole. Several checks move between pixels, which count down from the
 * top left, and units, which count up from a centre, with ArtFiles.Ppu as the scale. Painted
 * pixels are compared with the outline and the silhouette by share, so a few soft or stray ones do
 * not fail a picture.
 */
using System.Numerics;
using System.Text.Json;
using Partsy.Animation;

namespace Partsy.Tests.Art;

/// <summary>Checks every committed picture template against its sprites.</summary>
public class PictureTemplateTests
{
    /// <summary>
    /// Also feeds WheelMarkTests, so both classes run over the same pictures.
    /// </summary>
    public static TheoryData<string, string> Templates()
    {
        var data = new TheoryData<string, string>();
        foreach (var pack in ArtFiles.Packs)
        {
            var dir = Path.Combine(ArtFiles.Assets, "Prefabs", pack);
            // A missing folder is passed over here so that building the test data does not throw.
            // Every_pack_has_five_pictures_or_more_keyed_from_zero reports it instead.
            if (!Directory.Exists(dir))
            {
                continue;
            }
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                data.Add(pack, Path.GetFileNameWithoutExtension(file));
            }
        }
        return data;
    }

    private static JsonElement Load(string pack, string key) =>
        ArtFiles.Json(Path.Combine(ArtFiles.Assets, "Prefabs", pack, key + ".json"));

    [Fact]
    public void Every_pack_has_five_pictures_or_more_keyed_from_zero()
    {
        foreach (var pack in ArtFiles.Packs)
        {
            var dir = Path.Combine(ArtFiles.Assets, "Prefabs", pack);
            Assert.True(Directory.Exists(dir), $"pack {pack} has no templates");
            // Keys are sorted as numbers, since as text 10 would come before 2. A file name that
            // is not a number fails in the parse.
            var keys = Directory.GetFiles(dir, "*.json").Select(f => int.Parse(Path.GetFileNameWithoutExtension(f))).Order().ToList();
            Assert.True(keys.Count >= 5, $"pack {pack} has {keys.Count} pictures");
            // The keys must run without a gap: 0, 1, 2, 3, 5 has five entries but fails.
            Assert.Equal(Enumerable.Range(0, keys.Count), keys);
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_names_its_place_and_has_four_to_ten_grabbable_parts(string pack, string key)
    {
        var t = Load(pack, key);
        // The template repeats its own folder and file name, so a file copied to another place
        // without editing is caught here.
        Assert.Equal(pack, t.GetProperty("pack").GetString());
        Assert.Equal(key, t.GetProperty("key").GetString());
        Assert.Equal(ArtFiles.Ppu, t.GetProperty("pixelsPerUnit").GetSingle());
        var parts = t.GetProperty("parts").EnumerateArray().ToList();
        Assert.InRange(parts.Count, 4, 10);
        // Names and orders must both be unique within the picture; a repeated value makes the
        // distinct count smaller than the part count.
        Assert.Equal(parts.Count, parts.Select(p => p.GetProperty("name").GetString()).Distinct().Count());
        Assert.Equal(parts.Count, parts.Select(p => p.GetProperty("order").GetInt32()).Distinct().Count());

        // Starting from the opposite extremes lets the first part set both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in parts)
        {
            var sprite = part.GetProperty("sprite").GetString()!;
            var (w, h) = ArtFiles.PngSize(ArtFiles.Png(sprite));
            // 0.6 units is 76.8 pixels, and one pixel is allowed for rounding, so the shorter side
            // must be at least 76.
            Assert.True(Math.Min(w, h) >= (0.6f * ArtFiles.Ppu) - 1, $"{sprite} is {w}x{h} px, too small to grab");
            var pos = ArtFiles.Vec(part.GetProperty("position"));
            // Half the sprite's size in units: 256 pixels give 1. Adding and subtracting it is
            // right only because the pivot is required to be the centre below.
            var half = new Vector2(w, h) / (2 * ArtFiles.Ppu);
            min = Vector2.Min(min, pos - half);
            max = Vector2.Max(max, pos + half);

            var sidecar = ArtFiles.Json(ArtFiles.Png(sprite) + ".sprite.json");
            Assert.Equal(ArtFiles.Ppu, sidecar.GetProperty("pixelsPerUnit").GetSingle());
            Assert.Equal(new Vector2(0.5f, 0.5f), ArtFiles.Vec(sidecar.GetProperty("pivot")));
        }
        var size = max - min;
        // The bounds come from whole sprite rectangles, clear margins included. At 128 pixels per
        // unit the limit is about 972 by 652 pixels.
        Assert.True(size.X <= 7.6f && size.Y <= 5.1f, $"picture spans {size.X:0.00} x {size.Y:0.00} units");
        Assert.True(File.Exists(ArtFiles.Png(t.GetProperty("silhouette").GetProperty("sprite").GetString()!)));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Outlines_lie_inside_their_sprite_and_cover_its_paint(string pack, string key)
    {
        foreach (var part in Load(pack, key).GetProperty("parts").EnumerateArray())
        {
            var sprite = part.GetProperty("sprite").GetString()!;
            var img = ArtFiles.Image(ArtFiles.Png(sprite));
            var half = new Vector2(img.Width, img.Height) / (2 * ArtFiles.Ppu);
            var rings = ArtFiles.Rings(part.GetProperty("outline"));
            Assert.NotEmpty(rings);
            foreach (var ring in rings)
            {
                // Fewer than three points enclose no area.
                Assert.True(ring.Count is >= 3 and <= 64, $"{sprite}: a ring has {ring.Count} points");
                foreach (var p in ring)
                {
                    // Outline points are measured from the sprite's centre, so half the size is
                    // the limit on each side. The tolerance is about an eighth of a pixel.
                    Assert.True(MathF.Abs(p.X) <= half.X + 1e-3f && MathF.Abs(p.Y) <= half.Y + 1e-3f, $"{sprite}: outline point {p} outside the sprite");
                }
            }

            // Painted pixels must lie inside the outline (read with y up around the sprite's centre),
            // and the outline must hug the paint: its bounds match the painted bounds.
            int painted = 0, paintedInside = 0;
            // These bounds stay at their extremes when nothing is painted, and the distance check
            // at the end then fails, so a blank sprite cannot pass.
            var paintMin = new Vector2(float.MaxValue);
            var paintMax = new Vector2(float.MinValue);
            for (var y = 0; y < img.Height; y++)
            {
                for (var x = 0; x < img.Width; x++)
                {
                    var a = ArtFiles.Alpha(img, x, y);
                    // Takes the middle of the pixel and flips y. In a sprite of 128 by 128, pixel
                    // (0, 0) becomes about (-0.496, 0.496).
                    var local = new Vector2((x + 0.5f - (img.Width / 2f)) / ArtFiles.Ppu, ((img.Height / 2f) - y - 0.5f) / ArtFiles.Ppu);
                    // The bounds use each pixel that is more than half opaque, as skipping some
                    // could miss the outermost ones.
                    if (a > 128)
                    {
                        paintMin = Vector2.Min(paintMin, local);
                        paintMax = Vector2.Max(paintMax, local);
                    }
                    // The inside test is costlier, so it takes one pixel in nine, and only nearly
                    // solid ones, which keeps soft edges out of the count.
                    if (a > 200 && x % 3 == 1 && y % 3 == 1)
                    {
                        painted++;
                        // A part may consist of several separate rings, and lying in one of them
                        // is enough.
                        paintedInside += rings.Any(r => ArtFiles.Inside(r, local)) ? 1 : 0;
                    }
                }
            }
            Assert.True(paintedInside >= painted * 0.97, $"{sprite}: only {paintedInside} of {painted} painted samples inside the outline");
            var outlineMin = rings.SelectMany(r => r).Aggregate(new Vector2(float.MaxValue), Vector2.Min);
            var outlineMax = rings.SelectMany(r => r).Aggregate(new Vector2(float.MinValue), Vector2.Max);
            // Three pixels in units. With the factor of 1.5 below, each corner of the bounds may
            // be off by 4.5 pixels, measured diagonally.
            const float slack = 3f / ArtFiles.Ppu;
            Assert.True(Vector2.Distance(outlineMin, paintMin) < slack * 1.5f && Vector2.Distance(outlineMax, paintMax) < slack * 1.5f,
                $"{sprite}: outline spans {outlineMin}..{outlineMax}, paint spans {paintMin}..{paintMax}");
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Parts_at_their_positions_fall_on_the_silhouette(string pack, string key)
    {
        var t = Load(pack, key);
        var sil = t.GetProperty("silhouette");
        var silImg = ArtFiles.Image(ArtFiles.Png(sil.GetProperty("sprite").GetString()!));
        var silPos = ArtFiles.Vec(sil.GetProperty("position"));
        foreach (var part in t.GetProperty("parts").EnumerateArray())
        {
            var sprite = part.GetProperty("sprite").GetString()!;
            var img = ArtFiles.Image(ArtFiles.Png(sprite));
            var pos = ArtFiles.Vec(part.GetProperty("position"));
            int painted = 0, onSilhouette = 0;
            // Samples every fourth pixel in both directions, which is plenty for a share and keeps
            // the decoding loop short.
            for (var y = 1; y < img.Height; y += 4)
            {
                for (var x = 1; x < img.Width; x += 4)
                {
                    // Only practically solid pixels count, since a soft edge may reach slightly
                    // past the silhouette.
                    if (ArtFiles.Alpha(img, x, y) < 250)
                    {
                        continue;
                    }
                    painted++;
                    // Places the pixel in the picture: its offset from the sprite's centre, with y
                    // turned upwards, plus the part's position.
                    var world = pos + new Vector2((x - (img.Width / 2f)) / ArtFiles.Ppu, ((img.Height / 2f) - y) / ArtFiles.Ppu);
                    // The same mapping backwards, into silhouette pixels. With the silhouette at 0
                    // and 1024 pixels wide, a world X of 1 gives 128 + 512 = 640.
                    var sx = (int)(((world.X - silPos.X) * ArtFiles.Ppu) + (silImg.Width / 2f));
                    var sy = (int)((silImg.Height / 2f) - ((world.Y - silPos.Y) * ArtFiles.Ppu));
                    // The bounds are tested before the alpha is read, so a part reaching beyond
                    // the silhouette image counts as a miss rather than reading a wrong pixel.
                    if (sx >= 0 && sy >= 0 && sx < silImg.Width && sy < silImg.Height && ArtFiles.Alpha(silImg, sx, sy) > 0)
                    {
                        onSilhouette++;
                    }
                }
            }
            // Without this, a blank sprite would pass the next check as 0 of 0.
            Assert.True(painted > 0, $"{sprite} is blank");
            Assert.True(onSilhouette >= painted * 0.98, $"{sprite}: {onSilhouette} of {painted} samples land on the silhouette");
        }
    }

    [Fact]
    public void Every_pack_repeats_a_part_kind_and_identical_kinds_share_their_sprite_size()
    {
        foreach (var pack in ArtFiles.Packs)
        {
            var repeated = false;
            foreach (var file in Directory.GetFiles(Path.Combine(ArtFiles.Assets, "Prefabs", pack), "*.json"))
            {
                var parts = ArtFiles.Json(file).GetProperty("parts").EnumerateArray().ToList();
                // Parts with the same id are of one kind; only kinds used at least twice within a
                // picture matter here.
                foreach (var kind in parts.GroupBy(p => p.GetProperty("id").GetInt32()).Where(g => g.Count() > 1))
                {
                    repeated = true;
                    var sizes = kind.Select(p => ArtFiles.PngSize(ArtFiles.Png(p.GetProperty("sprite").GetString()!))).Distinct().ToList();
                    Assert.True(sizes.Count == 1, $"{file}: parts of kind {kind.Key} have sprite sizes {string.Join(", ", sizes)}");
                }
            }
            // One picture with a repeated kind is enough for the pack, so the flag is kept across
            // its files.
            Assert.True(repeated, $"pack {pack} has no pair of identical parts");
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Finish_names_a_kind_and_built_strips(string pack, string key)
    {
        var finish = Load(pack, key).GetProperty("finish");
        Assert.Contains(finish.GetProperty("kind").GetString(), new[] { "sail", "fly", "drive", "float" });
        // Every pack of ours names its finish behaviour, one the game knows.
        Assert.Contains(finish.GetProperty("anim").GetString(),
            new[] { FinishAnims.Ship, FinishAnims.Boat, FinishAnims.Balloon, FinishAnims.Glider, FinishAnims.Train });
        // An empty list is accepted, but the property itself must be present or the lookup throws.
        // The same holds for decorations.
        foreach (var strip in finish.GetProperty("strips").EnumerateArray())
        {
            Assert.True(File.Exists(ArtFiles.Png(strip.GetProperty("sprite").GetString()!)));
            Assert.True(strip.GetProperty("sec").GetSingle() > 0);
        }
        foreach (var deco in Load(pack, key).GetProperty("decorations").EnumerateArray())
        {
            Assert.True(File.Exists(ArtFiles.Png(deco.GetProperty("sprite").GetString()!)));
        }
    }
}
