using Partsy.ArtBuild.Output;
using Partsy.ArtBuild.Svg;
using SkiaSharp;

namespace Partsy.ArtBuild.Builders;

/// <summary>
/// The cross-promotion's art: the game's own promo sprites (art/Promo → Sprites/Promo), and the creatives our promo
/// server hands out (the promoted apps' icons from those sprites, and art/PromoFeed rendered as plain PNGs into
/// tools/Partsy.PromoServer/creatives, beside the server's feed.json).
/// </summary>
public static class PromoArtBuilder
{
    public const string SpriteDir = "Sprites/Promo";

    public static void Build(ArtContext ctx)
    {
        SingleSpriteBuilder.BuildFolder(ctx, Path.Combine(ctx.ArtDir, "Promo"), SpriteDir);
        var outDir = Path.Combine(ctx.Root, "tools", "Partsy.PromoServer", "creatives");
        Directory.CreateDirectory(outDir);
        foreach (var (path, bmp) in ctx.SpriteBitmaps.Where(kv => kv.Key.StartsWith(SpriteDir + "/game-", StringComparison.Ordinal)))
        {
            SpriteFiles.WritePng(Path.Combine(outDir, "icon-" + path[(SpriteDir.Length + "/game-".Length)..] + ".png"), bmp);
        }
        var feedArt = Path.Combine(ctx.ArtDir, "PromoFeed");
        foreach (var file in Directory.GetFiles(feedArt, "*.svg").Order(StringComparer.Ordinal))
        {
            var src = ctx.LoadSvg(file);
            using var art = VectorArt.FromText(file, src.Text(), withShape: false);
            using var bmp = SpriteFiles.NewBitmap((int)MathF.Round(src.Width), (int)MathF.Round(src.Height));
            using (var canvas = new SKCanvas(bmp))
            {
                canvas.DrawPicture(art.Picture);
            }
            SpriteFiles.WritePng(Path.Combine(outDir, Path.GetFileNameWithoutExtension(file) + ".png"), bmp);
        }
    }
}
