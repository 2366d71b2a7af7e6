using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Rendering;

/// <summary>
/// The cover over a scene change: a full-screen fade in the cover colour, and a rounded progress bar once the change
/// has lasted long enough to be noticed.
/// </summary>
public static class SceneCover
{
    /// <summary>Seconds a change lasts before its progress bar shows (the start's cover shows it at once).</summary>
    public const double BarAfterSeconds = 0.4;

    public static void Draw(int width, int height)
    {
        float alpha = Scenes.CoverAlpha;
        if (alpha <= 0 || width <= 0 || height <= 0)
        {
            return;
        }
        // The window's very first frame is the cover's colour alone, cleared by the renderer: the driver sets up its
        // first draw in the next frame, and the window shows the game's colour sooner.
        if (Scenes.StartCover && Scenes.LoadSeconds <= 0)
        {
            return;
        }
        var c = Scenes.CoverColor;
        Graphics.FillRect(0, 0, width, height, c with { A = c.A * alpha });
        if ((Scenes.LoadSeconds < BarAfterSeconds && !Scenes.StartCover) || alpha < 1)
        {
            return;
        }
        // A thick bar a third of the screen wide, low in the middle: readable at a glance, without text.
        float w = width / 3f, h = Math.Max(8f, height / 40f);
        float x = (width - w) / 2f, y = height * 0.72f;
        var track = Color.Lerp(c, Color.Black, 0.12f);
        var fill = Color.Lerp(c, new Color(0.2f, 0.55f, 0.95f), 0.9f);
        Bar(x, y, w, h, track);
        float p = Math.Clamp(Scenes.LoadProgress, 0, 1);
        if (p > 0)
        {
            Bar(x, y, Math.Max(h, w * p), h, fill);
        }
    }

    /// <summary>A bar with round ends: a middle rectangle and two end caps of stacked strips.</summary>
    private static void Bar(float x, float y, float w, float h, Color color)
    {
        float r = h / 2f;
        Graphics.FillRect(x + r, y, Math.Max(0, w - h), h, color);
        const int strips = 6;
        for (int i = 0; i < strips; i++)
        {
            float dy = (i + 0.5f) / strips * h - r;
            float dx = r - MathF.Sqrt(Math.Max(0, r * r - dy * dy));
            float sy = y + i * h / strips;
            Graphics.FillRect(x + dx, sy, r - dx, h / strips + 0.5f, color);
            Graphics.FillRect(x + w - r, sy, r - dx, h / strips + 0.5f, color);
        }
    }
}
