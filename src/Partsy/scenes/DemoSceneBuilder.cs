/*
 * Builds a complete scene in one synchronous call: a camera, a few world sprites, a text line, a
 * music object and three canvas buttons. The pictures of the world sprites are computed rather
 * than loaded: Checker and Shape fill a byte buffer pixel by pixel through Put and hand it to
 * Graphics.CreateTexture, while Disc and RoundedSquare only supply Shape with a distance function.
 * After Build returns, Spin turns the red block, Label draws the text, and the sound button's
 * callback switches the state held by AudioController.
 */
using System.Numerics;
using Partsy.Audio;
using Partsy.Engine.Audio;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.Timing;
using Partsy.Engine.UI;

namespace Partsy.SceneBuilders;

/// <summary>A small scene that shows the engine at work until the menus exist.</summary>
public static class DemoSceneBuilder
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Background = new Color(0.53f, 0.81f, 0.98f);

        var ground = new GameObject("Ground").AddComponent<SpriteRenderer>();
        ground.Sprite = Sprite.Create(Checker(64, new Color(0.55f, 0.8f, 0.35f), new Color(0.47f, 0.72f, 0.3f)), 64f, "ground");
        ground.DrawMode = SpriteDrawMode.Tiled;
        ground.Size = new Vector2(40f, 4f);
        ground.SortingLayerName = "Background";
        ground.Transform.Position = new Vector3(0, -3f, 0);

        var sun = new GameObject("Sun").AddComponent<SpriteRenderer>();
        sun.Sprite = Sprite.Create(Disc(128, new Color(1f, 0.85f, 0.2f)), 64f, "sun");
        sun.SortingLayerName = "Background";
        sun.SortingOrder = 1;
        sun.Transform.Position = new Vector3(-5.5f, 2.8f, 0);

        var red = new GameObject("Red block").AddComponent<SpriteRenderer>();
        // Made in white so that one sprite can serve both blocks, each renderer giving it a hue
        // through its own Color.
        red.Sprite = Sprite.Create(RoundedSquare(128, Color.White), 64f, "block");
        red.Color = new Color(0.92f, 0.3f, 0.28f);
        red.Transform.Position = new Vector3(-1.5f, 0, 0);
        red.GameObject.AddComponent<Spin>().DegreesPerSecond = 45f;

        var blue = new GameObject("Blue block").AddComponent<SpriteRenderer>();
        blue.Sprite = red.Sprite;
        blue.Color = new Color(0.35f, 0.55f, 1f);
        blue.SortingLayerName = "Front";
        blue.Transform.Position = new Vector3(0.2f, -0.6f, 0);
        blue.Transform.LocalScale = new Vector3(1.4f, 0.8f, 1);

        var label = new GameObject("Label").AddComponent<Label>();
        label.Text = "Partsy — Привет!";

        // Music from a play-list, a button with the click sound, and the sound switch.
        var clips = new[] { Resources.LoadClip("Sounds/Music/lullaby"), Resources.LoadClip("Sounds/Music/marimba") };
        // OfType also drops null entries, so a clip that did not load is left out of the
        // play-list.
        new GameObject("Music").AddComponent<ListMusic>()._data = new ListMusicConfig(clips.OfType<AudioClip>().ToArray());
        var canvas = UiKit.Canvas("Canvas");
        UiKit.Button(UiKit.Node("PlayButton", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(220, 220), new Vector2(0, -260)),
            UiKit.Load("Sprites/UI/play"), null);
        var on = UiKit.Load("Sprites/UI/sound-on");
        var off = UiKit.Load("Sprites/UI/sound-off");
        // Declared before the button because the click callback captures this variable, yet the
        // Image exists only once the button is made. It must be assigned before the first click,
        // or the callback would dereference null.
        Image? icon = null;
        var sound = UiKit.Button(UiKit.Node("SoundButton", canvas.Transform, new Vector2(1, 1), new Vector2(160, 160), new Vector2(-120, -120)),
            AudioController.isSoundOn() ? on : off, () =>
            {
                AudioController.setSoundOn(!AudioController.isSoundOn());
                // Asks the controller again after the switch, so the icon shows the state it
                // reports.
                icon!.Sprite = AudioController.isSoundOn() ? on : off;
            });
        icon = sound.GetComponent<Image>();
        UiKit.Button(UiKit.Node(Settings.SettingsWnd.ButtonName, canvas.Transform, new Vector2(0, 1), new Vector2(170, 170), new Vector2(120, -120)),
            UiKit.Load("Sprites/UI/settings"), static () => Settings.SettingsWnd.Open());
    }

    private static Texture Checker(int size, Color a, Color b)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Equal halves on both axes give a, mixed ones b: at size 64, pixels (10, 10) and
                // (40, 40) get a, and (40, 10) gets b. The resulting two-by-two pattern continues
                // without a seam when tiled.
                Put(px, (y * size + x) * 4, (x < size / 2) == (y < size / 2) ? a : b);
            }
        }
        return Graphics.CreateTexture(size, size, px, "demo-checker");
    }

    private static Texture Disc(int size, Color c) => Shape(size, c, "demo-disc", (dx, dy) => MathF.Sqrt(dx * dx + dy * dy));

    private static Texture RoundedSquare(int size, Color c) => Shape(size, c, "demo-rounded", (dx, dy) =>
    {
        // Distance to a square of half-size 0.7 with corners rounded by 0.3.
        float qx = MathF.Max(MathF.Abs(dx) - 0.7f, 0), qy = MathF.Max(MathF.Abs(dy) - 0.7f, 0);
        // Adding 0.7 puts the edge at 1, as Shape expects: a side's middle (1, 0) gives 0.3 + 0.7
        // = 1, while the corner (1, 1) gives about 1.12 and stays transparent.
        return MathF.Sqrt(qx * qx + qy * qy) + 0.7f;
    });

    /// <summary>A shape given by a distance from the centre (1 at the edge), with a soft edge and a light top.</summary>
    private static Texture Shape(int size, Color c, string name, Func<float, float, float> distance)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres mapped to -1..1, which keeps the shape symmetric: at size
                // 128 the first and last columns fall at about -0.992 and 0.992.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = distance(dx, dy);
                // One pixel spans 2 / size, so alpha climbs from 0 at the edge to 1 a single pixel
                // inside it, whatever the size.
                float alpha = Math.Clamp((1f - d) * size / 2f, 0, 1);
                // Falls from about 1.1 in the buffer's first row to 0.6 in its last, so light
                // colours reach Put with components above 1 in the first rows.
                float shade = 1.1f - 0.25f * (dy + 1);
                Put(px, (y * size + x) * 4, new Color(c.R * shade, c.G * shade, c.B * shade, alpha));
            }
        }
        return Graphics.CreateTexture(size, size, px, name);
    }

    /// <summary>
    /// Writes one pixel as four bytes in R, G, B, A order; i is a byte offset, the pixel index
    /// times 4, not the pixel index itself.
    /// </summary>
    private static void Put(byte[] px, int i, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        px[i] = r;
        px[i + 1] = g;
        px[i + 2] = b;
        px[i + 3] = a;
    }

    /// <summary>Turns its object at a steady rate.</summary>
    private sealed class Spin : Behaviour
    {
        public float DegreesPerSecond;

        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate: at 45 degrees
        /// per second a full turn takes 8 seconds.
        /// </summary>
        protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
    }

    /// <summary>A line of text in the top-left corner of the screen.</summary>
    private sealed class Label : Component, IRenderable
    {
        public string Text = "";

        public bool ScreenSpace => true;
        public int SortingLayerValue => 0;
        public int SortingOrder => 0;
        public float Depth => 0;

        /// <summary>
        /// The height is read on every draw, so the text keeps its 72 units from the top when the
        /// screen size changes.
        /// </summary>
        public void Render(RenderContext ctx)
            => ctx.DrawTextScreen(Fonts.Default, Text, 24, ctx.ScreenHeight - 72, 48, Color.White);
    }
}
