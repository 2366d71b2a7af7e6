using System.Globalization;
using Partsy.Engine.Storage;

namespace Partsy.Gameplay;

/// <summary>
/// Whether a picture template can be played to its end: a positive scale, at least one part, every place and
/// outline point a finite pair, outlines of three points or more, positive bounds, moving strips with a positive
/// time. A template that fails is left out of the game rather than trapping a child in a picture that cannot be
/// finished.
/// </summary>
public static class PictureCheck
{
    /// <summary>Why the template cannot be played, or null when it can.</summary>
    public static string? Problem(ItemTemplateData d)
    {
        if (!float.IsFinite(d.PixelsPerUnit) || d.PixelsPerUnit <= 0)
        {
            return $"pixelsPerUnit is {Text(d.PixelsPerUnit)}, not a positive number";
        }
        if (d.Bounds.Length != 0 && (d.Bounds.Length != 4 || !d.Bounds.All(float.IsFinite) || d.Bounds[2] <= 0 || d.Bounds[3] <= 0))
        {
            return "bounds are not [xMin, yMin, width, height] with a positive width and height";
        }
        if (d.Parts.Length == 0)
        {
            return "it has no parts";
        }
        if (d.Silhouette is { } sil && !IsPoint(sil.Position))
        {
            return "the silhouette's position is not a pair of numbers";
        }
        foreach (var p in d.Parts)
        {
            if (string.IsNullOrWhiteSpace(p.Sprite))
            {
                return $"part {p.Id.ToString(CultureInfo.InvariantCulture)} has no sprite";
            }
            if (!IsPoint(p.Position))
            {
                return $"part {p.Id.ToString(CultureInfo.InvariantCulture)} has no position of two numbers";
            }
            foreach (var outline in p.Outline)
            {
                if (outline is null || outline.Length < 3 || !outline.All(IsPoint))
                {
                    return $"part {p.Id.ToString(CultureInfo.InvariantCulture)} has an outline that is not three points or more";
                }
            }
        }
        foreach (var s in d.Finish.Strips)
        {
            if (!float.IsFinite(s.Sec) || s.Sec <= 0 || !float.IsFinite(s.Y))
            {
                return $"the finish strip '{s.Sprite}' has no positive time";
            }
        }
        return null;
    }

    /// <summary>"its file does not exist" when the picture has no template file, else null (a cheap check for start-up).</summary>
    public static string? MissingFile(string pack, string picture)
        => File.Exists(Assets.FullPath(ItemTemplates.PathOf(pack, picture) + ".json")) ? null : "its file does not exist";

    /// <summary>
    /// Why the picture <paramref name="picture"/> of <paramref name="pack"/> cannot be played (its file is missing,
    /// not a template, or fails <see cref="Problem(ItemTemplateData)"/>), or null when it can.
    /// </summary>
    public static string? ProblemOfFile(string pack, string picture)
    {
        var path = ItemTemplates.PathOf(pack, picture);
        var file = Assets.FullPath(path + ".json");
        string text;
        try
        {
            if (!File.Exists(file))
            {
                return "its file does not exist";
            }
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "its file cannot be read: " + e.Message;
        }
        var data = Json.Parse<ItemTemplateData>(text, path);
        return data is null ? "its file is not a picture template" : Problem(data);
    }

    private static bool IsPoint(float[]? p) => p is { Length: 2 } && float.IsFinite(p[0]) && float.IsFinite(p[1]);

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
