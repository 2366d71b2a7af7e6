using System.Numerics;
using Partsy.Audio;
using Partsy.Engine.Audio;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;
using Partsy.SceneBuilders;

namespace Partsy.Settings;

/// <summary>
/// The look shared by the game's windows: a canvas over the scene, a dimmed screen that catches every press, a
/// rounded panel, titles, and big round picture buttons with a caption under them.
/// </summary>
public static class WindowKit
{
    public static readonly Color Ink = Color.FromHex("#2d234a");
    public static readonly Color SoftInk = Color.FromHex("#5d5380");
    public static readonly Color LinkBlue = Color.FromHex("#1f5fd1");
    public static readonly Color Warning = Color.FromHex("#b3261e");

    /// <summary>Sorting orders of the window canvases, over every scene canvas.</summary>
    public const int SettingsOrder = 100;
    public const int ShareOrder = 150;
    public const int GateOrder = 200;

    /// <summary>Font for large text (titles, digits), rasterised big so it stays crisp.</summary>
    public static FontHandle? BigFont => Fonts.Get(Fonts.DefaultPath, BigFontSize);

    public const int BigFontSize = 96;

    /// <summary>The window's root: a canvas object carrying the window behaviour, with the open and close sounds.</summary>
    public static T Root<T>(string name, int order) where T : Component, new()
    {
        var canvas = UiKit.Canvas(name, order);
        var sound = canvas.GameObject.AddComponent<PlaySoundEnableDisable>();
        sound._enable = Clip("Sounds/UI/window_open");
        sound._disable = Clip("Sounds/UI/window_close");
        return canvas.GameObject.AddComponent<T>();
    }

    /// <summary>A translucent full-screen cover that takes every press meant for what lies behind.</summary>
    public static Image Dim(Transform parent, float alpha)
    {
        var rt = UiKit.Fill("Dim", parent);
        return UiKit.Image(rt, null, new Color(0.08f, 0.06f, 0.16f, alpha), raycast: true);
    }

    /// <summary>The rounded nine-slice panel, centred, tinted.</summary>
    public static RectTransform Panel(Transform parent, Vector2 size, Color? tint = null, Vector2 offset = default, string name = "Panel")
    {
        var rt = UiKit.Node(name, parent, new Vector2(0.5f, 0.5f), size, offset);
        var img = UiKit.Image(rt, UiKit.Load("Sprites/UI/panel"), tint ?? Color.White, raycast: true);
        img.Type = ImageType.Sliced;
        return rt;
    }

    /// <summary>
    /// A window's own panel: as <see cref="Panel"/>, shrunk to fit a screen too narrow or short for it, its close
    /// button on the corner included.
    /// </summary>
    public static RectTransform WindowPanel(Transform root, Vector2 size, Color? tint = null)
    {
        var rt = Panel(root, size, tint);
        rt.GameObject.AddComponent<FitInParent>().Overhang = CloseOverhang * CloseSize;
        return rt;
    }

    /// <summary>The close button's side, and the share of it that reaches out of the panel's corner.</summary>
    public const float CloseSize = 150;

    public const float CloseOverhang = 0.2f;

    /// <summary>A centred label with the big font.</summary>
    public static Text Title(Transform parent, string text, Vector2 offset, int size, Color color, float width = 1000, string name = "Title")
    {
        var rt = UiKit.Node(name, parent, new Vector2(0.5f, 0.5f), new Vector2(width, size * 1.5f), offset);
        var t = UiKit.Label(rt, text, size, color);
        t.Font = BigFont;
        t.WordWrap = false;
        return t;
    }

    /// <summary>A label of the regular font.</summary>
    public static Text Caption(Transform parent, string text, Vector2 offset, int size, Color color, float width = 320, string name = "Caption")
    {
        var rt = UiKit.Node(name, parent, new Vector2(0.5f, 0.5f), new Vector2(width, size * 2.6f), offset);
        var t = UiKit.Label(rt, text, size, color);
        t.BestFit = true;
        t.BestFitMaxSize = size;
        t.BestFitMinSize = Math.Max(12, size / 2);
        return t;
    }

    /// <summary>A round picture button with its caption beneath, narrow enough to leave a gap to a neighbour's.</summary>
    public static Button IconButton(Transform parent, string name, string sprite, string caption, Vector2 offset, float size, int captionSize, bool toggleSound = false)
    {
        var rt = UiKit.Node(name, parent, new Vector2(0.5f, 0.5f), new Vector2(size, size), offset);
        var btn = UiKit.Button(rt, UiKit.Load(sprite), null, clickSound: !toggleSound);
        if (toggleSound)
        {
            btn.GameObject.AddComponent<PlaySoundOnClickButton>()._sound = Clip("Sounds/UI/toggle");
        }
        Caption(parent, caption, offset + new Vector2(0, -size / 2 - captionSize * 0.9f), captionSize, Ink, size * 1.4f, name + "Caption");
        return btn;
    }

    /// <summary>The red round close button at a panel's top-right corner.</summary>
    public static Button CloseButton(RectTransform panel, float size = CloseSize)
    {
        var half = panel.SizeDelta / 2;
        var inset = size * (0.5f - CloseOverhang);
        var rt = UiKit.Node("Close", panel, new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2(half.X - inset, half.Y - inset));
        return UiKit.Button(rt, UiKit.Load("Sprites/Game/close"), null);
    }

    /// <summary>A wide key-shaped button with a text on it.</summary>
    public static (Button Button, Text Label) TextButton(Transform parent, string name, string text, Vector2 offset, Vector2 size, Color tint, int fontSize, bool clickSound = true)
    {
        var rt = UiKit.Node(name, parent, new Vector2(0.5f, 0.5f), size, offset);
        var btn = UiKit.Button(rt, UiKit.Load("Sprites/UI/key"), null, clickSound);
        var img = btn.GetComponent<Image>()!;
        img.PreserveAspect = false;
        img.Type = ImageType.Sliced;
        img.Color = tint;
        var inner = UiKit.Fill("Label", rt);
        // Room at the ends, so even a long caption keeps clear of the key's edges.
        float pad = MathF.Max(40, size.X * 0.1f);
        inner.OffsetMin = new Vector2(pad, 12);
        inner.OffsetMax = new Vector2(-pad, -12);
        var label = UiKit.Label(inner, text, fontSize, Ink);
        label.Font = BigFont;
        label.WordWrap = false;
        // Longer captions (other languages) shrink to fit the key.
        label.BestFit = true;
        label.BestFitMaxSize = fontSize;
        label.BestFitMinSize = Math.Max(12, fontSize / 2);
        return (btn, label);
    }

    private static readonly Dictionary<string, AudioClip?> Clips = new(StringComparer.Ordinal);
    private static IAudioBackend? _clipsBackend;

    /// <summary>
    /// A window sound, loaded once per audio device: windows are built on every opening, and their few short
    /// sounds would otherwise be decoded again each time and never let go.
    /// </summary>
    public static AudioClip? Clip(string path)
    {
        if (!ReferenceEquals(_clipsBackend, AudioSystem.Backend))
        {
            Clips.Clear();
            _clipsBackend = AudioSystem.Backend;
        }
        if (!Clips.TryGetValue(path, out var clip) || clip is { Released: true })
        {
            Clips[path] = clip = Resources.LoadClip(path);
        }
        return clip;
    }
}
