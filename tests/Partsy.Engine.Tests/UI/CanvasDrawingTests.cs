/*
 * Checks the draw commands that a canvas emits for images, text and toggles. Each test constructs
 * a PointerRig before it adds a canvas, places elements in units that run up from the lower-left
 * corner, renders, and compares the recorded commands. Those commands use pixels that run down
 * from the top of a 720 high frame, so an unrotated box lands at 720 − y − height. Text is read
 * from a recording backend instead of the command list.
 */
using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Tests.Input;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.UI;

public class CanvasDrawingTests
{
    /// <summary>
    /// Renders the canvas afresh on each call, so a test can change a property and draw again to
    /// see its effect.
    /// </summary>
    private static List<DrawCommand> Draw(Canvas canvas) => RecordedFrame.Of(() => canvas.Render(new RenderContext()));

    /// <summary>
    /// The texture id comes back in the draw command, which shows whose sprite was drawn. The
    /// default border is zero.
    /// </summary>
    private static Sprite Cut(int textureId, Rect pixels, Vector4 border = default)
        => new(new Texture(textureId, 128, 128), pixels, new Vector2(0.5f), 100f, "cut") { Border = border };

    [Fact]
    public void Images_draw_in_hierarchy_order_in_y_down_pixels_with_the_sprite_rectangle()
    {
        _ = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var back = PointerRig.AddImage("Back", canvas.Transform, 100, 100, 200, 100);
        back.Sprite = Cut(3, new Rect(16, 8, 32, 32));
        PointerRig.AddImage("Child", back.Transform, 10, 10, 20, 20);
        var front = PointerRig.AddImage("Front", canvas.Transform, 0, 0, 50, 50);
        front.Color = new Color(1, 0, 0, 0.5f);
        PointerRig.AddImage("Hidden", canvas.Transform, 0, 0, 50, 50).GameObject.SetActive(false);
        PointerRig.AddImage("Off", canvas.Transform, 0, 0, 50, 50).Enabled = false;

        var cmds = Draw(canvas);

        // Five images were added, but the inactive and the disabled one emit nothing. A child is
        // drawn after its parent and before the parent's next sibling.
        Assert.Equal(3, cmds.Count);
        var b = cmds[0];
        Assert.Equal((3, 16f, 8f, 32f, 32f), (b.TextureId, b.SrcX, b.SrcY, b.SrcW, b.SrcH));
        // 720 − 100 − 100 = 520.
        Assert.Equal((100f, 520f, 200f, 100f, 0f), (b.DstX, b.DstY, b.DstW, b.DstH, b.Rotation));
        // The child's position counts from its parent's corner: x = 100 + 10, and y = 720 − 110 −
        // 20 = 590.
        Assert.Equal((110f, 590f, 20f, 20f), (cmds[1].DstX, cmds[1].DstY, cmds[1].DstW, cmds[1].DstH));
        // An image without a sprite draws with texture 0, and alpha 0.5 × 255 = 127.5 rounds to
        // 128.
        Assert.Equal((0, (byte)255, (byte)0, (byte)128), (cmds[2].TextureId, cmds[2].R, cmds[2].G, cmds[2].A));
    }

    [Fact]
    public void Rotated_and_scaled_elements_turn_about_their_pivot()
    {
        _ = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var image = PointerRig.AddImage("Spin", canvas.Transform, 640, 360, 100, 50);
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot now in the middle, the position is set again so that the pivot itself
        // lies at (640, 360).
        image.RectTransform.AnchoredPosition = new Vector2(640, 360);
        image.Transform.LocalRotation = 90;
        image.Transform.LocalScale = new Vector3(2, 2, 1);

        var c = Draw(canvas)[0];

        // A quarter turn counter-clockwise: the upper-left corner goes to the lower left, drawn turned −90°.
        Assert.Equal(-90f, c.Rotation, 3);
        // Scale 2 turns 100 × 50 into 200 × 100. Width and height are not swapped, because the
        // turn is carried by Rotation.
        Assert.Equal((200f, 100f), (c.DstW, c.DstH));
        // From the pivot the upper-left corner lies at (−100, 50) with y up. A quarter turn maps
        // (x, y) to (−y, x), giving (−50, −100): 50 to the left and, with y down, 100 below.
        Assert.Equal(640f - 50f, c.DstX, 3);
        Assert.Equal(360f + 100f, c.DstY, 3);
    }

    [Fact]
    public void Sliced_filled_and_tiled_images_cut_the_sprite()
    {
        _ = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var sliced = PointerRig.AddImage("Sliced", canvas.Transform, 0, 0, 300, 100);
        sliced.Sprite = Cut(4, new Rect(0, 0, 64, 64), border: new Vector4(10, 20, 10, 20));
        sliced.Type = ImageType.Sliced;

        var cmds = Draw(canvas);
        Assert.Equal(9, cmds.Count);
        // Corners keep their pixel size; the middle stretches.
        Assert.Equal((10f, 20f, 10f, 20f), (cmds[0].DstW, cmds[0].DstH, cmds[0].SrcW, cmds[0].SrcH));
        // Command 4 is the middle of the 3 × 3 grid: 300 − 10 − 10 = 280 by 100 − 20 − 20 = 60 on
        // screen, cut from 64 − 20 = 44 by 64 − 40 = 24 in the sprite.
        Assert.Equal((280f, 60f, 44f, 24f), (cmds[4].DstW, cmds[4].DstH, cmds[4].SrcW, cmds[4].SrcH));
        sliced.FillCenter = false;
        Assert.Equal(8, Draw(canvas).Count);

        sliced.Type = ImageType.Filled;
        // A quarter of 300 is 75, and the source is cut in the same share, 64 / 4 = 16, so the
        // picture is not squeezed.
        sliced.FillAmount = 0.25f;
        var f = Draw(canvas).Single();
        Assert.Equal((0f, 75f, 16f), (f.DstX, f.DstW, f.SrcW));
        // Origin 1 fills from the right: the strip starts at 300 − 75 = 225, and its source at 64
        // − 16 = 48.
        sliced.FillOrigin = 1;
        f = Draw(canvas).Single();
        Assert.Equal((225f, 75f, 48f, 16f), (f.DstX, f.DstW, f.SrcX, f.SrcW));

        // Tiles of 64 over 150 × 64: two whole tiles and a cut one.
        sliced.Type = ImageType.Tiled;
        sliced.RectTransform.SizeDelta = new Vector2(150, 64);
        var tiles = Draw(canvas);
        Assert.Equal(new[] { 64f, 64f, 22f }, tiles.Select(t => t.DstW));
        // The last tile's source is cut to 150 − 2 × 64 = 22 as well, so it keeps its scale.
        Assert.Equal(22f, tiles[2].SrcW, 3);
    }

    [Fact]
    public void Preserve_aspect_and_native_size_use_the_sprite_proportions()
    {
        _ = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var image = PointerRig.AddImage("Pic", canvas.Transform, 0, 0, 300, 100);
        image.Sprite = Cut(5, new Rect(0, 0, 40, 20));
        image.PreserveAspect = true;
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        image.RectTransform.AnchoredPosition = new Vector2(150, 50);

        var c = Draw(canvas).Single();
        // The 2:1 sprite fits the 300 × 100 box at 200 × 100, centred with 50 free on either side.
        Assert.Equal((50f, 620f, 200f, 100f), (c.DstX, c.DstY, c.DstW, c.DstH));

        image.SetNativeSize();
        Assert.Equal(new Vector2(40, 20), image.RectTransform.Size);
    }

    [Fact]
    public void Text_wraps_to_the_width_and_aligns_its_lines()
    {
        _ = new PointerRig();
        var backend = new RecordingBackend();
        Graphics.Backend = backend;
        var canvas = PointerRig.AddCanvas();
        var go = new GameObject("Label", canvas.Transform);
        var text = go.AddComponent<Text>();
        var rt = text.RectTransform;
        // With anchors and pivot at zero, the position is the lower-left corner: the label covers
        // x 100 to 200 and y 100 to 300.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 200);
        rt.AnchoredPosition = new Vector2(100, 100);
        // The null backend measures 0.55 of the size per character: 11 pixels at size 20.
        text.FontSize = 20;
        text.Value = "one two three four";
        text.Alignment = TextAnchor.MiddleCenter;

        Draw(canvas);

        // "one two" takes 7 × 11 = 77 of the 100 available; "three four" would take 110 and has to
        // break.
        Assert.Equal(new[] { "one two", "three", "four" }, backend.Texts.Select(t => t.Text));
        // Three lines of 20 centred in 200: the first starts 70 below the top (y down: 720 − 300 + 70).
        Assert.Equal(new[] { 490f, 510f, 530f }, backend.Texts.Select(t => t.Y));
        // The label's centre is x = 150, and half of 77 is 38.5. The last line is 44 wide, so its
        // half is 22.
        Assert.Equal(150f - 38.5f, backend.Texts[0].X, 3);
        Assert.Equal(150f - 22f, backend.Texts[2].X, 3);

        text.Alignment = TextAnchor.LowerRight;
        text.WordWrap = false;
        Draw(canvas);
        var only = Assert.Single(backend.Texts);
        // The unwrapped line has 18 characters, 198 wide, and ends at the right edge, 200, so it
        // starts at 2, outside the label. Its foot sits on the bottom edge, 720 − 100 = 620.
        Assert.Equal((200f - 198f, 620f - 20f), (only.X, only.Y));

        // Best fit shrinks until the words fit the width without cutting them.
        text.WordWrap = true;
        text.BestFit = true;
        text.BestFitMaxSize = 40;
        text.Value = "elephant";
        Assert.Equal(22, text.ResolvedFontSize); // 8 × 0.55 × 22 = 96.8 fits 100; 23 would not
        Assert.Equal(1, text.LineCount);
    }

    [Fact]
    public void Toggles_check_mark_is_not_drawn_while_off()
    {
        _ = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var bg = PointerRig.AddImage("Bg", canvas.Transform, 0, 0, 100, 100);
        var check = PointerRig.AddImage("Check", bg.Transform, 0, 0, 50, 50);
        var toggle = bg.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        // Switches off the toggle's transition, so the check mark is what changes between the two
        // draws.
        toggle.Transition = Transition.None;

        Assert.Single(Draw(canvas));
        // The toggle starts off, so only the background was drawn above; switching it on adds the
        // check mark.
        toggle.IsOn = true;
        Assert.Equal(2, Draw(canvas).Count);
    }
}
