using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Input;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.Menus;
using Partsy.Settings;
using Partsy.Tests.Settings;

namespace Partsy.Tests.Menus;

public class TiltEndToEndTests
{
    [Fact]
    public void A_tilted_stick_moves_the_packs_carousel_only_once_the_settings_switch_is_turned_on()
    {
        var stick = new TestStick { Stick = new Vector2(0.6f, 0) };
        Accelerometer.Source = stick;
        using var run = new HostRun(scene: SceneNames.PacksScene);
        run.Frames(120);
        var scroll = GameObject.FindObjectOfType<PacksSceneController>()!._scroll!;
        var first = scroll[0];
        float x0 = first.LocalPosition.X;

        // A first launch: the switch shows off, and the carousel agrees.
        run.Frames(60);
        Assert.Equal(x0, first.LocalPosition.X, 1);
        Assert.False(AccelerationState.IsOn);

        var wnd = SettingsWnd.Open();
        run.Frames(2);
        wnd.GetComponentInChildren<AccelerationBtn>()!.GetComponent<Button>()!.Press();
        wnd.ClickClose();
        run.Frames(60);
        // A right tilt drifts the ring to the right, as a tablet tilted to the right would.
        float moved = scroll.Wrap(first.LocalPosition.X - x0);
        Assert.InRange(moved, 100f, 600f);

        stick.Stick = Vector2.Zero;
        run.Frames(400);
        Assert.Equal(StateOfMove.NotMove, scroll.state);
        Assert.InRange(MathF.Abs(scroll.SelectedItem!.LocalPosition.X), 0f, 10f);
    }
}
