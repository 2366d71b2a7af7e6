using System.Text.Json;
using System.Text.Json.Serialization;

namespace Partsy.ArtBuild.Builders;

/// <summary>A moving strip played behind or in front of a finished picture.</summary>
public sealed record StripStyle
{
    /// <summary>Resource path of the tiled strip sprite.</summary>
    public string Sprite { get; init; } = "";

    /// <summary>Fixed world y of the strip's centre, when set.</summary>
    public float? Y { get; init; }

    /// <summary>When set: the strip's top edge lies this far above the picture's lowest point.</summary>
    public float? TopAbovePictureBottom { get; init; }

    /// <summary>Seconds to travel one tile.</summary>
    public float Sec { get; init; } = 6f;

    /// <summary>True: the strip moves towards +x.</summary>
    public bool Right { get; init; }

    /// <summary>True: drawn in front of the picture (water over a hull's keel).</summary>
    public bool Front { get; init; }
}

/// <summary>Per-pack settings read from art/Pictures/&lt;pack&gt;/pack.json.</summary>
public sealed record PackStyle
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The finish animation kind of the pack's pictures: sail, fly, drive, float…</summary>
    public string Finish { get; init; } = "float";

    /// <summary>
    /// The finish behaviour of the pack's pictures, written into every template: "ship", "boat", "balloon",
    /// "glider" or "train"; empty for the one of the finish kind.
    /// </summary>
    public string Anim { get; init; } = "";

    public StripStyle[] Strips { get; init; } = [];

    /// <summary>Top and bottom colours of the pack's icon tile and item cards.</summary>
    public string[] Tile { get; init; } = ["#8fd3ff", "#3a86ff"];

    /// <summary>Name of a Game sprite drawn along the bottom of the pack icon (water, clouds, rails), or empty.</summary>
    public string IconStrip { get; init; } = "";

    public static PackStyle Load(string path)
    {
        if (!File.Exists(path))
        {
            return new PackStyle();
        }
        try
        {
            return JsonSerializer.Deserialize<PackStyle>(File.ReadAllText(path), Options) ?? new PackStyle();
        }
        catch (JsonException e)
        {
            throw new ArtException(path, e.Message);
        }
    }
}
