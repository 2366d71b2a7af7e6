/*
 * Exercises the immediate-mode overlay through one behaviour that draws a texture and asks for an
 * invisible button over the same rectangle. Each test builds a pointer rig whose render hook runs
 * the overlay, then adds the behaviour to a new object. Taps, drags or plain frames follow, and
 * the test reads the press count or the recorded draw commands.
 */
using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Tests.Input;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.UI;

public class OverlayTests
{
    private sealed class Banner : Behaviour, IOverlayGui
    {
        public Texture Picture = new(9, 640, 100);
        public Rect Area = new(60, 0, 960, 150);
        public int Presses;

        public void OnOverlayGui(Overlay gui)
        {
            gui.DrawTexture(Picture, Area);
            if (gui.Button(Area))
            {
                Presses++;
            }
        }
    }

    private static PointerRig Rig()
    {
        var rig = new PointerRig();
        // The overlay is run by this hook, between begin and end, so that its draws belong to a
        // frame.
        rig.Loop.Render = () =>
        {
            Graphics.BeginFrame(Color.Black);
            Overlay.RunFrame();
            Graphics.EndFrame();
        };
        return rig;
    }

    [Fact]
    public void An_invisible_button_fires_once_for_a_press_released_inside_it()
    {
        var rig = Rig();
        var banner = new GameObject("Banner").AddComponent<Banner>();

        rig.Tap(new Vector2(500, 75));
        Assert.Equal(1, banner.Presses);

        // Pressed outside and released inside, or pressed inside and released outside: nothing.
        rig.Drag(new Vector2(500, 300), new Vector2(500, 75), frames: 3);
        rig.Drag(new Vector2(500, 75), new Vector2(500, 300), frames: 3);
        // The area spans x 60 to 1020, so x = 30 misses it although y = 75 is within its height.
        rig.Tap(new Vector2(30, 75));
        Assert.Equal(1, banner.Presses);

        banner.Enabled = false;
        rig.Tap(new Vector2(500, 75));
        Assert.Equal(1, banner.Presses);
    }

    [Fact]
    public void Draw_texture_stretches_the_whole_texture_over_the_rectangle()
    {
        var rig = Rig();
        var banner = new GameObject("Banner").AddComponent<Banner>();
        rig.Frames(1);
        // Recording covers a single frame, so finding one command also shows that the button draws
        // nothing itself.
        Graphics.Recording = true;
        rig.Frames(1);
        Graphics.Recording = false;

        var c = Assert.Single(Graphics.Recorded.ToArray());
        Assert.Equal((9, 0f, 0f, 640f, 100f), (c.TextureId, c.SrcX, c.SrcY, c.SrcW, c.SrcH));
        Assert.Equal((60f, 0f, 960f, 150f), (c.DstX, c.DstY, c.DstW, c.DstH));
        _ = banner;
    }
}
