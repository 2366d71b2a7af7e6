using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.SceneBuilders;

/// <summary>The message window as a template: a dimmed screen, a panel with the text, an OK button and a close button.</summary>
public static class MessageWndTemplate
{
    public static readonly Color Ink = new(0.176f, 0.137f, 0.29f);

    public const string Panel = "Sprites/UI/panel";
    public const string Key = "Sprites/UI/key";
    public const string CloseIcon = "Sprites/Game/close";

    /// <summary>Builds the template; objects made outside an authoring scope are live, so call it inside one.</summary>
    public static MessageWnd Build()
    {
        var root = new GameObject("MessageWnd").AddComponent<RectTransform>();
        root.Stretch();
        // The dim catches every tap, so nothing under the window reacts while it is open.
        UiKit.Image(root, null, new Color(0.08f, 0.06f, 0.2f, 0.5f), raycast: true);
        var wnd = root.GameObject.AddComponent<MessageWnd>();

        var panel = UiKit.Node("Panel", root, new Vector2(0.5f), new Vector2(1000, 620));
        UiKit.Image(panel, MenuKit.Sprite(Panel), raycast: true);

        var message = UiKit.Node("Message", panel, new Vector2(0.5f), new Vector2(820, 260), new Vector2(0, 70));
        wnd._message = UiKit.Label(message, "", 76, Ink);

        var ok = UiKit.Node("Ok", panel, new Vector2(0.5f, 0), new Vector2(340, 160), new Vector2(0, 150));
        wnd._okBtn = UiKit.Button(ok, MenuKit.Sprite(Key), null);
        var okImage = ok.GameObject.GetComponent<Image>()!;
        okImage.PreserveAspect = false;
        okImage.Color = new Color(0.56f, 0.9f, 0.47f);
        UiKit.Label(UiKit.Fill("Label", ok), "ok".Localize(), 72, Ink);

        var close = UiKit.Node("Close", panel, new Vector2(1, 1), new Vector2(150), new Vector2(-20, -20));
        wnd._closeBtn = UiKit.Button(close, MenuKit.Sprite(CloseIcon), null);
        return wnd;
    }
}
