/*
 * Composes a pack's menu images from pictures that are already built: one icon showing a cover
 * picture, and a sheet of cards with a JSON file that names and locates them. Both builders paint
 * the background with DrawTile and then centre the picture on it with DrawFitted, which the
 * contact sheet shares. The strip along a tile's foot is looked up in the context's SpriteBitmaps,
 * so it has to be there beforehand or the tile is drawn without it. The pictures are read here and
 * not disposed.
 */
using System.Text.Json.Nodes;
using Partsy.ArtBuild.Output;
using SkiaSharp;

namespace Partsy.ArtBuild.Builders;

/// <summary>Pack icon tiles and item icon sheets, composed from the built pictures.</summary>
public static class MenuArtBuilder
{
    public const int PackIconSize = 512;
    public const int CardSize = 256;
    public const int SheetColumns = 4;

    /// <summary>Transparent pixels between cards of a sheet so filtering never bleeds into a neighbour.</summary>
    public const int SheetGap = 4;

    public static void BuildPackIcon(ArtContext ctx, string pack, PackStyle style, PictureResult cover)
    {
        var bmp = SpriteFiles.NewBitmap(PackIconSize, PackIconSize);
        using (var canvas = new SKCanvas(bmp))
        {
            var rect = SKRect.Create(8, 8, PackIconSize - 16, PackIconSize - 16);
            DrawTile(canvas, rect, 96, style, ctx, stripHeightShare: 0.26f);
            // The area is 416 x 376 px and ends 76 px above the tile's foot. The strip is about
            // 129 px high, so a tall picture stands in front of its upper part.
            var area = SKRect.Create(rect.Left + 40, rect.Top + 44, rect.Width - 80, rect.Height - 120);
            DrawFitted(canvas, cover.Assembled, area);
        }
        var path = ctx.Asset($"Sprites/PackIcons/{pack}.png");
        SpriteFiles.WritePng(path, bmp);
        SpriteFiles.WriteSidecar(path);
        bmp.Dispose();
    }

    public static void BuildIconSheet(ArtContext ctx, string pack, PackStyle style, IReadOnlyList<PictureResult> pictures)
    {
        // Needs at least one picture, because cols is the divisor below. Six pictures give 4
        // columns and 2 rows; three give a sheet just 3 cards wide.
        var cols = Math.Min(SheetColumns, pictures.Count);
        var rows = (pictures.Count + cols - 1) / cols;
        var step = CardSize + SheetGap;
        // The gap after the last card is taken off: 4 columns make 4 * 260 - 4 = 1036 px.
        var bmp = SpriteFiles.NewBitmap((cols * step) - SheetGap, (rows * step) - SheetGap);
        var sprites = new JsonArray();
        using (var canvas = new SKCanvas(bmp))
        {
            for (var i = 0; i < pictures.Count; i++)
            {
                var x = i % cols * step;
                var y = i / cols * step;
                // The painted tile is inset by 4 px, while the rect written to the JSON covers the
                // full 256 px card, measured from the sheet's top left.
                var card = SKRect.Create(x + 4, y + 4, CardSize - 8, CardSize - 8);
                DrawTile(canvas, card, 44, style, ctx, stripHeightShare: 0.22f);
                DrawFitted(canvas, pictures[i].Assembled, SKRect.Create(card.Left + 18, card.Top + 22, card.Width - 36, card.Height - 50));
                sprites.Add(new JsonObject
                {
                    ["name"] = pictures[i].Key,
                    ["rect"] = JsonText.Nums(x, y, CardSize, CardSize),
                    ["pivot"] = JsonText.Nums(0.5, 0.5),
                });
            }
        }
        var path = ctx.Asset($"Sprites/ItemsIcons/{pack}.png");
        SpriteFiles.WritePng(path, bmp);
        bmp.Dispose();
        var sheet = new JsonObject
        {
            ["pixelsPerUnit"] = JsonText.Num(SpriteFiles.PixelsPerUnit),
            ["sprites"] = sprites,
        };
        SpriteFiles.WriteText(ctx.Asset($"Sprites/ItemsIcons/{pack}.sheet.json"), JsonText.Format(sheet));
    }

    /// <summary>A rounded tile with the pack's gradient, a soft highlight, the pack's strip along its foot and an ink rim.</summary>
    private static void DrawTile(SKCanvas canvas, SKRect rect, float radius, PackStyle style, ArtContext ctx, float stripHeightShare)
    {
        // The first and last colours make the gradient, so a single entry gives a flat tile and
        // any between are ignored. The array must not be empty.
        var top = ArtStyle.Parse(style.Tile[0]);
        var bottom = ArtStyle.Parse(style.Tile[^1]);
        using var rr = new SKRoundRect(rect, radius);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(rect.MidX, rect.Top), new SKPoint(rect.MidX, rect.Bottom), [top, bottom], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
        {
            canvas.DrawRoundRect(rr, fill);
        }
        canvas.Save();
        // The clip holds the glow and strip inside the rounded corners. It is lifted before the
        // rim is drawn.
        canvas.ClipRoundRect(rr, SKClipOperation.Intersect, true);
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(rect.Left + (rect.Width * 0.3f), rect.Top + (rect.Height * 0.2f)), rect.Width * 0.6f,
            [new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp))
        using (var gp = new SKPaint { Shader = glow, IsAntialias = true })
        {
            canvas.DrawRect(rect, gp);
        }
        if (style.IconStrip.Length > 0 && ctx.SpriteBitmaps.TryGetValue(style.IconStrip, out var strip))
        {
            var h = rect.Height * stripHeightShare;
            // Scaling the width by the same factor keeps the strip's proportions; the last copy
            // may overhang and is clipped.
            var w = strip.Width * (h / strip.Height);
            for (var x = rect.Left; x < rect.Right; x += w)
            {
                ArtStyle.DrawBitmap(canvas, strip, SKRect.Create(x, rect.Bottom - h, w, h));
            }
        }
        canvas.Restore();
        using var rim = new SKPaint { Color = ArtStyle.Ink, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = radius > 60 ? 7 : 5 };
        using var inner = new SKRoundRect(rect, radius);
        // A stroke is centred on its path, so moving the path in by half the width puts the rim's
        // outer edge on the tile's edge.
        inner.Deflate(rim.StrokeWidth / 2, rim.StrokeWidth / 2);
        canvas.DrawRoundRect(inner, rim);
    }

    /// <summary>
    /// Uses the smaller of the two ratios, so the whole bitmap fits with its proportions kept.
    /// Small bitmaps are enlarged too: 100 x 50 in a 200 x 200 area becomes 200 x 100, centred.
    /// </summary>
    public static void DrawFitted(SKCanvas canvas, SKBitmap bitmap, SKRect area)
    {
        var scale = Math.Min(area.Width / bitmap.Width, area.Height / bitmap.Height);
        var w = bitmap.Width * scale;
        var h = bitmap.Height * scale;
        ArtStyle.DrawBitmap(canvas, bitmap, SKRect.Create(area.MidX - (w / 2), area.MidY - (h / 2), w, h));
    }
}
