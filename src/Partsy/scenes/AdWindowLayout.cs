using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.Settings;

namespace Partsy.SceneBuilders;

/// <summary>
/// The look of every full-screen ad: a deep blue screen, the creative in the middle (a button), the small "Ad" mark at
/// the creative's top-left corner (for creatives without one of their own), and at the screen's top-right corner a
/// countdown and the round close button.
/// </summary>
public static class AdWindowLayout
{
    /// <summary>Over the settings window, under the parental gate (which a tap on the creative may open).</summary>
    public const int Order = 180;

    public const float CloseSize = 170f;
    public const string AdMarkSprite = "Sprites/Ads/ad-mark";

    public static readonly Color Backdrop = new(0.07f, 0.1f, 0.28f, 1f);

    public sealed record Parts(GameObject Root, Image Creative, Button CreativeButton, GameObject Mark, Text Countdown, Button Close);

    /// <summary>Sizes the creative to fill its parent in one dimension, keeping its proportions.</summary>
    public static void FitCreative(Image image, Sprite? sprite)
    {
        if (sprite is null || image.RectTransform.Parent is not RectTransform screen)
        {
            return;
        }
        var size = screen.Rect.Size;
        var pixels = sprite.PixelRect.Size;
        if (pixels.X > 0 && pixels.Y > 0)
        {
            float s = MathF.Min(size.X / pixels.X, size.Y / pixels.Y);
            image.RectTransform.SizeDelta = new Vector2(pixels.X * s, pixels.Y * s);
        }
    }

    /// <summary>Builds the window live over the current scene; its behaviours wake when the caller's build scope ends.</summary>
    public static Parts Build(string name)
    {
        var canvas = UiKit.Canvas(name, Order);
        var root = canvas.RectTransform;
        UiKit.Image(UiKit.Fill("Backdrop", root), null, Backdrop, raycast: true);

        var creative = UiKit.Node("Creative", root, new Vector2(0.5f), new Vector2(1600, 900));
        var image = UiKit.Image(creative, null, raycast: true);
        var button = creative.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;

        var mark = UiKit.Node("AdMark", creative, new Vector2(0, 1), new Vector2(96, 56), new Vector2(64, -44));
        UiKit.Image(mark, UiKit.Load(AdMarkSprite));

        var count = UiKit.Node("Countdown", root, new Vector2(1, 1), new Vector2(150, 150), new Vector2(-(CloseSize * 1.5f + 70), -(CloseSize / 2 + 30)));
        UiKit.Image(count, UiKit.Load("Sprites/UI/panel"), new Color(1, 1, 1, 0.9f));
        var label = UiKit.Label(UiKit.Fill("Digits", count), "", 90, WindowKit.Ink);
        label.Font = WindowKit.BigFont;
        count.GameObject.SetActive(false);

        var close = UiKit.Node("Close", root, new Vector2(1, 1), new Vector2(CloseSize, CloseSize), new Vector2(-(CloseSize / 2 + 30), -(CloseSize / 2 + 30)));
        var closeBtn = UiKit.Button(close, UiKit.Load("Sprites/Game/close"), null);
        close.GameObject.SetActive(false);
        return new Parts(canvas.GameObject, image, button, mark.GameObject, label, closeBtn);
    }
}
