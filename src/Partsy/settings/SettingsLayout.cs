using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.SceneBuilders;
using Partsy.Settings.Calculator;

namespace Partsy.Settings;

/// <summary>
/// The settings window's look: a cream panel with the child's switches and the garage on top, and a blue strip
/// "For grown-ups" below with rate, share, write to us and the child lock.
/// </summary>
public static class SettingsLayout
{
    public static readonly Vector2 PanelSize = new(1280, 860);

    public const float KidButton = 230;
    public const float GrownUpButton = 168;

    /// <summary>The window's icons, read ahead with the menu that opens it so that opening decodes nothing.</summary>
    public static readonly string[] Icons =
    [
        "Sprites/UI/sound-on", "Sprites/UI/sound-off", "Sprites/UI/tilt-on", "Sprites/UI/tilt-off", "Sprites/UI/garage",
        "Sprites/UI/rate", "Sprites/UI/share", "Sprites/UI/mail", "Sprites/UI/lock-off", "Sprites/UI/lock-on",
    ];

    public static SettingsWnd Build()
    {
        var wnd = WindowKit.Root<SettingsWnd>("SettingsWnd", WindowKit.SettingsOrder);
        var root = wnd.Transform;
        WindowKit.Dim(root, 0.5f);
        var panel = WindowKit.WindowPanel(root, PanelSize);
        WindowKit.Title(panel, "settings".Localize(), new Vector2(0, 340), 84, WindowKit.Ink, 900, "SettingsTitle");

        // The child's row.
        const float kidY = 120;
        var sound = WindowKit.IconButton(panel, "Sound", "Sprites/UI/sound-on", "sound".Localize(), new Vector2(-380, kidY), KidButton, 50, toggleSound: true);
        Swap<SounBtn>(sound, "Sprites/UI/sound-on", "Sprites/UI/sound-off");
        var tilt = WindowKit.IconButton(panel, "Tilt", "Sprites/UI/tilt-off", "tilt".Localize(), new Vector2(0, kidY), KidButton, 50, toggleSound: true);
        Swap<AccelerationBtn>(tilt, "Sprites/UI/tilt-on", "Sprites/UI/tilt-off")._caption = panel.Find("TiltCaption")?.GetComponent<Text>();
        var garage = WindowKit.IconButton(panel, "Garage", "Sprites/UI/garage", "garage".Localize(), new Vector2(380, kidY), KidButton, 50);

        // The grown-ups' strip.
        var strip = WindowKit.Panel(panel, new Vector2(1160, 330), Color.FromHex("#cfe3ff"), new Vector2(0, -235), "GrownUps");
        WindowKit.Caption(strip, "gateTitle".Localize(), new Vector2(0, 118), 40, WindowKit.SoftInk, 600, "GrownUpsCaption");
        const float adultY = 0;
        var rate = WindowKit.IconButton(strip, "Rate", "Sprites/UI/rate", "rate".Localize(), new Vector2(-405, adultY), GrownUpButton, 38);
        var share = WindowKit.IconButton(strip, "Share", "Sprites/UI/share", "share".Localize(), new Vector2(-135, adultY), GrownUpButton, 38);
        var mail = WindowKit.IconButton(strip, "Mail", "Sprites/UI/mail", "feedback".Localize(), new Vector2(135, adultY), GrownUpButton, 38);
        var gate = GateLayout.Template();
        LockSwitch(strip, new Vector2(405, adultY), gate);
        // Small, in the grown-ups' strip: shown only while the settings store cannot be written.
        var notSaving = WindowKit.Caption(strip, "notSaving".Localize(), new Vector2(395, 118), 28, WindowKit.Warning, 340, "NotSaving");

        wnd._close = WindowKit.CloseButton(panel);
        wnd._rate = rate;
        wnd._cupBtn = garage;
        wnd._shareBtn = share;
        wnd._mailBtn = mail;
        wnd._calculatePref = gate;
        wnd._notSaving = notSaving;
        return wnd;
    }

    private static T Swap<T>(Button button, string on, string off) where T : SwapBtn, new()
    {
        var swap = button.GameObject.AddComponent<T>();
        swap._onUp = UiKit.Load(on);
        swap._onPress = swap._onUp;
        swap._offUp = UiKit.Load(off);
        swap._offPress = swap._offUp;
        return swap;
    }

    /// <summary>The child lock: an open padlock to lock, a closed one to unlock, one caption for both.</summary>
    private static void LockSwitch(Transform parent, Vector2 at, CalcualteWnd gate)
    {
        var node = UiKit.Node("ChildLock", parent, new Vector2(0.5f, 0.5f), new Vector2(GrownUpButton, GrownUpButton), at);
        var lockOn = WindowKit.IconButton(node, "Lock", "Sprites/UI/lock-off", "childLock".Localize(), Vector2.Zero, GrownUpButton, 38);
        var lockOff = WindowKit.IconButton(node, "Unlock", "Sprites/UI/lock-on", "", Vector2.Zero, GrownUpButton, 38);
        var sw = node.GameObject.AddComponent<ChildLockSwitch>();
        sw.on = lockOn;
        sw.off = lockOff;
        sw._calculatePref = gate;
    }
}
