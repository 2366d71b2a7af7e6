using System.Numerics;
using Partsy.Engine.Input;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.Input;

/// <summary>
/// A fresh world with a null screen, driven frame by frame through the real frame loop: the input script feeds
/// <see cref="InputSystem.Process"/>, then the world updates.
/// </summary>
internal sealed class PointerRig
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly InputFrame _frame = new();

    public PointerRig(int width = 1280, int height = 720)
    {
        World.Reset();
        Scenes.Reset();
        InputSystem.Reset();
        Backend = new NullRenderBackend(width, height);
        Graphics.Backend = Backend;
        Graphics.Recording = false;
        Loop.Input = () =>
        {
            _frame.Clear();
            Script.Poll(_frame);
            InputSystem.Process(_frame);
        };
    }

    public InputScript Script { get; } = new();
    public FrameLoop Loop { get; } = new();
    public NullRenderBackend Backend { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Loop.Tick(FrameSeconds);
        }
    }

    /// <summary>Runs until the script is played out, plus one frame.</summary>
    public void Play()
    {
        while (!Script.Idle)
        {
            Loop.Tick(FrameSeconds);
        }
        Loop.Tick(FrameSeconds);
    }

    public void Tap(Vector2 at)
    {
        Script.Tap(at);
        Play();
    }

    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Script.Drag(from, to, frames);
        Play();
    }

    /// <summary>A main camera at the origin showing <paramref name="halfHeight"/> units above and below.</summary>
    public static Camera AddCamera(float halfHeight = 5f)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = halfHeight;
        return cam;
    }

    /// <summary>An overlay canvas at one pixel per canvas unit.</summary>
    public static Canvas AddCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An image anchored at the canvas's lower-left corner covering the given pixels (y up).</summary>
    public static Image AddImage(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        var rt = image.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return image;
    }

    /// <summary>Screen pixels (y down) of a point given in y-up pixels of a 720-high screen.</summary>
    public Vector2 YUp(float x, float y) => new(x, Backend.ScreenHeight - y);
}

/// <summary>Writes every pointer event it receives into a shared log as "object:event".</summary>
internal sealed class EventLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Log { get; set; } = new();

    /// <summary>Moves the object with the pointer while dragged, like a draggable part.</summary>
    public bool Follow { get; set; }

    public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}:begin");
    public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}:end");
    public void OnPointerEnter(PointerEventData e) => Log.Add($"{Name}:enter");
    public void OnPointerExit(PointerEventData e) => Log.Add($"{Name}:exit");

    public void OnDrag(PointerEventData e)
    {
        Log.Add($"{Name}:drag");
        if (Follow)
        {
            var w = e.WorldPosition;
            Transform.Position = new Vector3(w.X, w.Y, Transform.Position.Z);
        }
    }

    /// <summary>The log without hover events.</summary>
    public static List<string> Presses(List<string> log) => log.FindAll(s => !s.EndsWith(":enter") && !s.EndsWith(":exit"));
}

/// <summary>A renderable with settable sort keys that draws nothing.</summary>
internal sealed class SortKey : Component, IRenderable
{
    public bool ScreenSpace => false;
    public int SortingLayerValue { get; set; }
    public int SortingOrder { get; set; }
    public float Depth => Transform.Position.Z;

    public void Render(RenderContext ctx)
    {
    }
}
