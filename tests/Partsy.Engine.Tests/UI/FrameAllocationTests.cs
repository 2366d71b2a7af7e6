/*
 * Measures that dragging through a populated scroll view, and then dragging a world object over
 * another collider, allocates no managed memory while frames are rendered. The scene is built once
 * and the same two drags are queued twice. The first round is played to warm up, and the second is
 * played between two readings of the thread's allocation counter.
 */
using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Physics2D;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Tests.Input;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.UI;

public class FrameAllocationTests
{
    [Fact]
    public void A_steady_drag_over_a_user_interface_allocates_nothing()
    {
        var rig = new PointerRig();
        var backend = new RecordingBackend { KeepTexts = false };
        Graphics.Backend = backend;
        PointerRig.AddCamera();
        // Spans 10 units to either side of the origin, so it lies under the part as the drag
        // begins.
        new GameObject("Under").AddComponent<BoxCollider2D>().Size = new Vector2(20, 20);
        var world = new GameObject("Part");
        world.Transform.Position = new Vector3(0, 3, 0);
        world.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        world.AddComponent<EventLogless>();
        var canvas = PointerRig.AddCanvas();
        var view = PointerRig.AddImage("View", canvas.Transform, 0, 0, 1280, 400);
        var content = new GameObject("Content", view.Transform).AddComponent<RectTransform>();
        content.SizeDelta = new Vector2(5000, 400);
        view.GameObject.AddComponent<ScrollRect>().Content = content;
        for (int i = 0; i < 10; i++)
        {
            var entry = PointerRig.AddImage("Entry", content, i * 300, 0, 250, 250);
            entry.Type = ImageType.Sliced;
            entry.Sprite = new Sprite(new Texture(2, 64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f)) { Border = new Vector4(8) };
            // A static lambda captures nothing, so the listener carries no closure.
            entry.GameObject.AddComponent<Button>().OnClick.AddListener(static () => { });
            var label = new GameObject("Label", entry.Transform).AddComponent<Text>();
            label.Value = "Entry number " + i;
        }
        var ctx = new RenderContext();
        rig.Loop.Render = () =>
        {
            Graphics.BeginFrame(Color.Black);
            canvas.Render(ctx);
            Overlay.RunFrame();
            Graphics.EndFrame();
        };
        // Through the scroll view, then a world object dragged over another collider: once to fill the caches of
        // first calls, then again measured.
        for (int round = 0; round < 2; round++)
        {
            content.AnchoredPosition = Vector2.Zero;
            world.Transform.Position = new Vector3(0, 3, 0);
            // The view covers the lowest 400 of 720 pixels, which is pointer y 320 to 720. So the
            // drag at 500 scrolls it, and the one at 144 passes above it and reaches the world
            // object.
            rig.Script.Drag(new Vector2(1200, 500), new Vector2(100, 500), frames: 60);
            rig.Script.Drag(new Vector2(640, 144), new Vector2(1000, 144), frames: 60);
            // The second round is queued but not played here, so what queuing allocates falls
            // before the first counter reading.
            if (round == 0)
            {
                rig.Play();
            }
        }

        // Counts this thread alone; work done on another thread would not show up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Play();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Zero bytes would mean little if nothing had happened, so these first show that text was
        // drawn, the content scrolled and the part was dragged.
        Assert.True(backend.TextCount > 0);
        Assert.NotEqual(0f, content.AnchoredPosition.X);
        Assert.True(world.Transform.Position.X > 2);
        Assert.Equal(0, allocated);
    }

    /// <summary>Follows the pointer without writing anything down.</summary>
    private sealed class EventLogless : Behaviour, Engine.Input.IPointerDownHandler, Engine.Input.IDragHandler
    {
        public void OnPointerDown(Engine.Input.PointerEventData e)
        {
        }

        public void OnDrag(Engine.Input.PointerEventData e)
        {
            var w = e.WorldPosition;
            Transform.Position = new Vector3(w.X, w.Y, 0);
        }
    }
}
