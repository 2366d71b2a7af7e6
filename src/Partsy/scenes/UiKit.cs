using System.Numerics;
using Partsy.Audio;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;

namespace Partsy.SceneBuilders;

/// <summary>
/// Small builders shared by the scene builders: a camera, a canvas that scales with the screen height, and UI pieces
/// (images, big buttons with the click sound and a press dip, labels), so each scene reads as a list of its objects.
/// </summary>
public static class UiKit
{
    /// <summary>The reference resolution of every canvas; the UI scales with the screen height.</summary>
    public static readonly Vector2 Reference = new(1920, 1080);

    public const float Match = 1f;

    public const string ClickSound = PlaySoundDiffOnClickButton.DefaultClick;

    /// <summary>The scene camera: 10 world units of height, centred on the origin.</summary>
    public static Camera Camera(Color background, float halfHeight = 5f)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = halfHeight;
        cam.Background = background;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>A screen canvas with a scaler matching the screen height.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = Match;
        return canvas;
    }

    /// <summary>A UI node: anchored at <paramref name="anchor"/> of its parent, with a size and an offset in canvas units.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    /// <summary>A node that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = Node(name, parent, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    public static Image Image(RectTransform rt, Sprite? sprite, Color? color = null, bool raycast = false)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        if (sprite is not null && sprite.Border != Vector4.Zero)
        {
            img.Type = ImageType.Sliced;
        }
        return img;
    }

    /// <summary>A big button: the picture, a press dip, the click sound, and the action.</summary>
    public static Button Button(RectTransform rt, Sprite? sprite, Action? onClick, bool clickSound = true)
    {
        var img = Image(rt, sprite, raycast: true);
        img.PreserveAspect = true;
        var btn = rt.GameObject.AddComponent<Button>();
        btn.TargetGraphic = img;
        btn.PressedScale = 0.9f;
        if (onClick is not null)
        {
            btn.OnClick.AddListener(onClick);
        }
        if (clickSound)
        {
            rt.GameObject.AddComponent<PlaySoundDiffOnClickButton>()._pathSound = ClickSound;
        }
        return btn;
    }

    public static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A world sprite on a layer.</summary>
    public static SpriteRenderer Sprite(string name, Sprite? sprite, Vector3 position, string layer = "Default", int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>A sprite from the assets, logged when missing.</summary>
    public static Sprite? Load(string path) => Resources.LoadSprite(path);
}
