namespace Partsy.Gameplay;

/// <summary>A picture template as the art build writes it (world units, y up, around the picture's origin).</summary>
public sealed class ItemTemplateData
{
    public string Pack { get; set; } = "";
    public string Key { get; set; } = "";
    public float PixelsPerUnit { get; set; } = 128;

    /// <summary>xMin, yMin, width, height of the assembled parts.</summary>
    public float[] Bounds { get; set; } = [];

    public SpriteAt? Silhouette { get; set; }
    public PartData[] Parts { get; set; } = [];
    public SpriteAt[] Decorations { get; set; } = [];
    public FinishData Finish { get; set; } = new();

    /// <summary>A sprite at a place: a decoration or the silhouette.</summary>
    public sealed class SpriteAt
    {
        public string Name { get; set; } = "";
        public string Sprite { get; set; } = "";
        public float[] Position { get; set; } = [];
        public int Order { get; set; }
    }

    public sealed class PartData
    {
        public int Id { get; set; }
        public string Name { get; set; } = "";
        public string Sprite { get; set; } = "";
        public float[] Position { get; set; } = [];
        public int Order { get; set; }

        /// <summary>Marked as a wheel in the art: it turns when the picture drives away.</summary>
        public bool Wheel { get; set; }

        /// <summary>Closed outlines around the part's centre, each a list of [x, y].</summary>
        public float[][][] Outline { get; set; } = [];
    }

    public sealed class FinishData
    {
        public string Kind { get; set; } = "float";

        /// <summary>The finish behaviour named by the pack's art folder (<see cref="Animation.FinishAnims"/>); empty: the one of the kind.</summary>
        public string Anim { get; set; } = "";
        public StripData[] Strips { get; set; } = [];
    }

    public sealed class StripData
    {
        public string Sprite { get; set; } = "";
        public float Y { get; set; }
        public float Sec { get; set; } = 10;
        public bool Right { get; set; }
        public bool Front { get; set; }
    }
}
