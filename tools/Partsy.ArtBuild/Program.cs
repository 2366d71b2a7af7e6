/*
 * Runs the build in a fixed order: cars and prize sprites, the single-sprite folders, promo art,
 * the app icon, then each picture pack. The steps share one ArtContext, whose sprite table the
 * early steps fill and the contact sheets read, so moving a step can leave a reader without its
 * sprites. With --pack the cars and the app icon are skipped, and --cars ends the run before the
 * other folders. The exit code is 0 on success, 1 for an ArtException and 2 for wrong usage.
 */
using Partsy.ArtBuild;
using Partsy.ArtBuild.Builders;
using Partsy.ArtBuild.Output;

// Turns the SVG sources under art/ into the sprites, sheets and templates under assets/.
// Usage: partsy-artbuild <repo root> [--contact-sheets DIR] [--pack NAME | --cars]
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: partsy-artbuild <repo root> [--contact-sheets DIR] [--pack NAME | --cars]");
    // Asking for help is a success; giving no arguments is a usage error.
    return args.Length == 0 ? 2 : 0;
}
string? sheets = null;
string? onlyPack = null;
var onlyCars = false;
for (var i = 1; i < args.Length; i++)
{
    switch (args[i])
    {
        // When the option comes last without its value, the guard fails and it is reported as an
        // unknown argument.
        case "--contact-sheets" when i + 1 < args.Length:
            sheets = args[++i];
            break;
        case "--pack" when i + 1 < args.Length:
            onlyPack = args[++i];
            break;
        case "--cars":
            onlyCars = true;
            break;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]}");
            return 2;
    }
}

try
{
    var ctx = new ArtContext(args[0]);
    if (onlyPack is null)
    {
        BuildCars(ctx, sheets);
    }
    if (onlyCars)
    {
        Console.WriteLine($"wrote {SpriteFiles.FilesWritten} PNGs, {SpriteFiles.BytesWritten / 1024} KiB");
        return 0;
    }
    SingleSpriteBuilder.BuildFolder(ctx, Path.Combine(ctx.ArtDir, "Game"), "Sprites/Game");
    SingleSpriteBuilder.BuildFolder(ctx, Path.Combine(ctx.ArtDir, "UI"), "Sprites/UI");
    SingleSpriteBuilder.BuildFolder(ctx, Path.Combine(ctx.ArtDir, "Ads"), "Sprites/Ads");
    SingleSpriteBuilder.BuildFolder(ctx, Path.Combine(ctx.ArtDir, "Backgrounds"), "Sprites/BgsItemsMenu");
    PromoArtBuilder.Build(ctx);
    if (onlyPack is null)
    {
        AppIconBuilder.Build(ctx);
    }
    // Has to follow the Game folder, which produces this sprite. sky stays null when there is
    // none, and the context keeps ownership of the bitmap.
    ctx.SpriteBitmaps.TryGetValue("Sprites/Game/sky", out var sky);
    if (sheets is not null)
    {
        // Backgrounds are left out here and get their own sheet with larger cells in two columns.
        ContactSheet.WriteSprites(Path.Combine(sheets, "sheet-sprites.png"), ctx.SpriteBitmaps.Where(kv => !kv.Key.StartsWith("Sprites/BgsItemsMenu/", StringComparison.Ordinal)).Select(kv => kv.Value));
        ContactSheet.WriteSprites(Path.Combine(sheets, "sheet-backgrounds.png"), ctx.SpriteBitmaps.Where(kv => kv.Key.StartsWith("Sprites/BgsItemsMenu/", StringComparison.Ordinal)).Select(kv => kv.Value), cell: 1040, columns: 2);
    }

    var picturesDir = Path.Combine(ctx.ArtDir, "Pictures");
    foreach (var packDir in Directory.GetDirectories(picturesDir).Order(StringComparer.Ordinal))
    {
        var pack = Path.GetFileName(packDir);
        if (onlyPack is not null && pack != onlyPack)
        {
            continue;
        }
        var style = PackStyle.Load(Path.Combine(packDir, "pack.json"));
        var results = new List<PictureResult>();
        // Counts up from 0 and stops at the first missing number. With 0, 1 and 3.svg it builds
        // two pictures, and the check below finds 3 - 2 = 1 stray file and fails the build instead
        // of silently losing a picture.
        for (var key = 0; File.Exists(Path.Combine(packDir, $"{key}.svg")); key++)
        {
            var svg = Path.Combine(packDir, $"{key}.svg");
            results.Add(PictureBuilder.Build(ctx, pack, key.ToString(System.Globalization.CultureInfo.InvariantCulture), svg, style));
        }
        var stray = Directory.GetFiles(packDir, "*.svg").Length - results.Count;
        if (stray > 0)
        {
            throw new ArtException(packDir, $"{stray} SVG files are not numbered 0, 1, 2… without gaps");
        }
        // Guards the results[0] used for the pack icon below.
        if (results.Count == 0)
        {
            throw new ArtException(packDir, "a pack needs at least one picture");
        }
        MenuArtBuilder.BuildPackIcon(ctx, pack, style, results[0]);
        MenuArtBuilder.BuildIconSheet(ctx, pack, style, results);
        if (sheets is not null)
        {
            ContactSheet.Write(Path.Combine(sheets, $"sheet-{pack}.png"), results, sky, ctx.SpriteBitmaps);
        }
        Console.WriteLine($"{pack}: {results.Count} pictures, {string.Join(" ", results.Select(r => r.PartCount))} parts");
        // The icon, icon sheet and contact sheet all read the results, so they are released only
        // now, before the next pack loads its own.
        foreach (var r in results)
        {
            r.Dispose();
        }
    }
    Console.WriteLine($"wrote {SpriteFiles.FilesWritten} PNGs, {SpriteFiles.BytesWritten / 1024} KiB");
    return 0;
}
catch (ArtException e)
{
    Console.Error.WriteLine($"art build failed: {e.Message}");
    return 1;
}

// The prize cars with their wheels, and the sprites of the prize scene and the garage.
static void BuildCars(ArtContext ctx, string? sheets)
{
    // These two folders put their sprites in the context under the prefixes that the prize sheet
    // below selects by.
    SingleSpriteBuilder.BuildFolder(ctx, Path.Combine(ctx.ArtDir, "Prize"), "Sprites/Prize");
    SingleSpriteBuilder.BuildFolder(ctx, Path.Combine(ctx.ArtDir, "Garage"), "Sprites/Garage");
    var models = CarArtBuilder.Build(ctx);
    try
    {
        if (sheets is not null)
        {
            CarArtBuilder.WriteSheets(sheets, models);
            ContactSheet.WriteSprites(Path.Combine(sheets, "sheet-prize.png"), ctx.SpriteBitmaps.Where(kv => kv.Key.StartsWith("Sprites/Prize/", StringComparison.Ordinal) || kv.Key.StartsWith("Sprites/Garage/", StringComparison.Ordinal)).Select(kv => kv.Value));
        }
        foreach (var m in models)
        {
            Console.WriteLine($"{m.Model}: body {m.Bodies}, door {m.Doors}, hood {m.Hoods}");
        }
    }
    finally
    {
        // Runs even when writing a sheet throws, so the models are released either way.
        foreach (var m in models)
        {
            m.Dispose();
        }
    }
}
