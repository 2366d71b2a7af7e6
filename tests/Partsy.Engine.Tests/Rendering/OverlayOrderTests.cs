/*
 * Runs whole frames through FrameLoop and checks which overlays the renderer calls, and in what
 * order. Each Layer adds its object's name to a shared list, which is compared after each tick.
 */
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.Rendering;

public sealed class OverlayOrderTests : IDisposable
{
    private readonly RenderFixture _f = new();
    /// <summary>
    /// Static because AddComponent creates the layers, which leaves no constructor to pass a list
    /// to; the test clears it before each frame.
    /// </summary>
    private static readonly List<string> Calls = new();

    public void Dispose() => _f.Dispose();

    private sealed class Layer : Behaviour, IOverlayGui
    {
        public void OnOverlayGui(Overlay gui) => Calls.Add(GameObject.Name);
    }

    [Fact]
    public void The_renderer_calls_each_active_overlay_once_a_frame_in_hierarchy_order_after_the_sprites()
    {
        Calls.Clear();
        _f.AddCamera();
        var loop = new FrameLoop { Render = Renderer.RenderFrame };
        var top = new GameObject("top");
        top.AddComponent<Layer>();
        new GameObject("top/child", top.Transform).AddComponent<Layer>();
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Layer>();
        new GameObject("hidden/child", hidden.Transform).AddComponent<Layer>();
        hidden.SetActive(false);
        var kept = new GameObject("kept");
        kept.AddComponent<Layer>();
        // Surviving objects come last, so "kept" follows "off" in the second frame although it was
        // made earlier.
        GameObject.DontDestroyOnLoad(kept);
        var off = new GameObject("off").AddComponent<Layer>();
        off.Enabled = false;
        _f.AddSprite("sprite");

        loop.Tick(1 / 60.0);
        // "hidden/child" is missing too: an inactive parent silences its children.
        Assert.Equal(["top", "top/child", "kept"], Calls);
        Assert.Single(Graphics.Recorded.ToArray());

        Calls.Clear();
        hidden.SetActive(true);
        off.Enabled = true;
        loop.Tick(1 / 60.0);
        Assert.Equal(["top", "top/child", "hidden", "hidden/child", "off", "kept"], Calls);
    }
}
