/*
 * Draws PNG sheets for looking over built art. Write gives a picture one row with three columns:
 * the assembled picture, its silhouette, and the finish scene that DrawFinish rebuilds from the
 * picture's world centre and placed strips. WriteSprites stands apart from that path and lays
 * loose bitmaps out in a grid. Both close their canvas before encoding, and the bitmaps passed in
 * are read but not disposed.
 */
using Partsy.ArtBuild.Output;
using SkiaSharp;

namespace Partsy.ArtBuild.Builders;

/// <summary>A review sheet per pack: each picture finished and as its silhouette, on the game's sky.</summary>
public static class ContactSheet
{
    private const int Cell = 420;

    public static void Write(string path, IReadOnlyList<PictureResult> pictures, SKBitmap? sky, IReadOnlyDictionary<string, SKBitmap> sprites)
    {
        // Rows are 280 px high, so two pictures give 1260 x 560. Max keeps one empty row for an
        // empty list, as a bitmap of zero height has nothing to encode.
        var bmp = SpriteFiles.NewBitmap(3 * Cell, Math.Max(1, pictures.Count) * (Cell * 2 / 3));
        var rowH = Cell * 2 / 3;
        using (var canvas = new SKCanvas(bmp))
        {
            if (sky is not null)
            {
                // The sky is stretched once over the whole sheet, not repeated per row.
                ArtStyle.DrawBitmap(canvas, sky, SKRect.Create(0, 0, bmp.Width, bmp.Height));
            }
            else
            {
                canvas.Clear(new SKColor(0xbf, 0xe6, 0xff));
            }
            using var line = new SKPaint { Color = new SKColor(255, 255, 255, 120), StrokeWidth = 2 };
            for (var i = 0; i < pictures.Count; i++)
            {
                var y = i * rowH;
                canvas.DrawLine(0, y, bmp.Width, y, line);
                MenuArtBuilder.DrawFitted(canvas, pictures[i].Assembled, SKRect.Create(10, y + 10, Cell - 20, rowH - 20));
                MenuArtBuilder.DrawFitted(canvas, pictures[i].Silhouette, SKRect.Create(Cell + 10, y + 10, Cell - 20, rowH - 20));
                DrawFinish(canvas, pictures[i], sprites, SKRect.Create((2 * Cell) + 6, y + 6, Cell - 12, rowH - 12));
            }
        }
        // GetFullPath comes first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(path);
        data.SaveTo(fs);
        bmp.Dispose();
    }

    /// <summary>The finished scene as the template describes it: a 10-unit-high view with the strips behind and in front.</summary>
    private static void DrawFinish(SKCanvas canvas, PictureResult picture, IReadOnlyDictionary<string, SKBitmap> sprites, SKRect cell)
    {
        // The cell height stands for 10 world units: 268 px gives 26.8 px per unit.
        var ppu = cell.Height / 10f;
        // World (0, 0) is the middle of the cell. World y points up and canvas y down, so the top
        // edge comes from centre.Y + h / 2.
        SKRect World(SKPoint centre, float w, float h) =>
            SKRect.Create(cell.MidX + ((centre.X - (w / 2)) * ppu), cell.MidY - ((centre.Y + (h / 2)) * ppu), w * ppu, h * ppu);
        void Strips(bool front)
        {
            foreach (var s in picture.Strips)
            {
                if (s.Front != front || !sprites.TryGetValue(s.Sprite, out var strip))
                {
                    continue;
                }
                var w = strip.Width / SpriteFiles.PixelsPerUnit;
                var h = strip.Height / SpriteFiles.PixelsPerUnit;
                // x is a tile's centre, so tiling starts a full cell width left of the middle,
                // though half a width is visible; the clip cuts the overhang.
                for (var x = -cell.Width / ppu; x < cell.Width / ppu; x += w)
                {
                    ArtStyle.DrawBitmap(canvas, strip, World(new SKPoint(x, s.Y), w, h));
                }
            }
        }
        canvas.Save();
        canvas.ClipRect(cell);
        using (var frame = new SKPaint { Color = new SKColor(0xdf, 0xf4, 0xff) })
        {
            canvas.DrawRect(cell, frame);
        }
        Strips(front: false);
        var a = picture.Assembled;
        ArtStyle.DrawBitmap(canvas, a, World(picture.AssembledCentre, a.Width / SpriteFiles.PixelsPerUnit, a.Height / SpriteFiles.PixelsPerUnit));
        Strips(front: true);
        canvas.Restore();
    }

    /// <summary>A grid of single sprites, each fitted into a square cell on a mid-tone background.</summary>
    public static void WriteSprites(string path, IEnumerable<SKBitmap> sprites, int cell = 220, int columns = 6)
    {
        var list = sprites.ToList();
        // Rounds up: 13 sprites in 6 columns need (13 + 5) / 6 = 3 rows.
        var rows = Math.Max(1, (list.Count + columns - 1) / columns);
        var bmp = SpriteFiles.NewBitmap(columns * cell, rows * cell);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(new SKColor(0x9c, 0xc9, 0xe8));
            for (var i = 0; i < list.Count; i++)
            {
                var area = SKRect.Create((i % columns * cell) + 10, (i / columns * cell) + 10, cell - 20, cell - 20);
                // The cap of 1 shrinks large sprites but leaves small ones at their own size.
                var scale = Math.Min(1f, Math.Min(area.Width / list[i].Width, area.Height / list[i].Height));
                var w = list[i].Width * scale;
                var h = list[i].Height * scale;
                ArtStyle.DrawBitmap(canvas, list[i], SKRect.Create(area.MidX - (w / 2), area.MidY - (h / 2), w, h));
            }
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(path);
        data.SaveTo(fs);
        bmp.Dispose();
    }
}
