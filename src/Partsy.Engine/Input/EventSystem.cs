using System.Numerics;
using Partsy.Engine.Physics2D;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Engine.Input;

/// <summary>
/// Routes the primary pointer to scene objects. The target under the pointer is the topmost user-interface element
/// (a raycast-target graphic of a canvas; the one drawn last wins), else the world collider drawn in front (by the
/// sorting layer, the order in layer, then the depth of the renderable on the collider's object).
/// A press goes to the nearest handler up the hierarchy from the target; that press's drag, release and click go to
/// the objects chosen at the press, wherever the pointer goes.
/// </summary>
public static class EventSystem
{
    /// <summary>Pixels the held pointer must move from the press before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 5f;

    private static readonly PointerEventData Data = new();
    private static readonly List<Collider2D> Hits = new();
    private static GameObject? _hover;
    private static GameObject? _selected;
    private static World? _world;
    private static KeptHit _kept;

    /// <summary>True when the pointer is over a user-interface element (as of this frame's input).</summary>
    public static bool IsPointerOverUI { get; private set; }

    /// <summary>The object under the pointer this frame, user interface or world.</summary>
    public static GameObject? CurrentTarget { get; private set; }

    /// <summary>The selected control (the last pressed selectable), or null.</summary>
    public static GameObject? CurrentSelected => Alive(_selected) ? _selected : null;

    /// <summary>The event data of the current press, for code that polls.</summary>
    public static PointerEventData Current => Data;

    public static void SetSelected(GameObject? go)
    {
        if (_selected == go)
        {
            return;
        }
        var old = _selected;
        _selected = go;
        RefreshSelectable(old);
        RefreshSelectable(go);
    }

    /// <summary>The topmost object under a screen point (pixels, y down), and whether it is a user-interface element.</summary>
    public static GameObject? Raycast(Vector2 screen, out bool isUI)
    {
        var g = Canvas.RaycastTopmost(screen);
        if (g is not null)
        {
            isUI = true;
            return g.GameObject;
        }
        isUI = false;
        var cam = Camera.Main;
        if (cam is null)
        {
            return null;
        }
        var w = cam.ScreenToWorldPoint(screen);
        Physics2D.Physics2D.OverlapPointAll(new Vector2(w.X, w.Y), Hits);
        Collider2D? best = null;
        IRenderable? bestR = null;
        for (int i = 0; i < Hits.Count; i++)
        {
            var c = Hits[i];
            var r = c.GameObject.GetComponent<IRenderable>();
            if (best is null || InFront(r, bestR))
            {
                best = c;
                bestR = r;
            }
        }
        Hits.Clear();
        // A press beside every shape goes to the nearest collider that reaches that far (thin or small parts).
        best ??= Physics2D.Physics2D.NearestWithinGrabMargin(new Vector2(w.X, w.Y), cam.UnitsPerPixel);
        return best?.GameObject;
    }

    /// <summary>True when a is drawn over b (ties go to a, the later one); objects with no renderable come last.</summary>
    private static bool InFront(IRenderable? a, IRenderable? b)
    {
        if (a is null)
        {
            return b is null;
        }
        if (b is null)
        {
            return true;
        }
        if (a.SortingLayerValue != b.SortingLayerValue)
        {
            return a.SortingLayerValue > b.SortingLayerValue;
        }
        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder > b.SortingOrder;
        }
        return a.Depth <= b.Depth;
    }

    internal static void Process()
    {
        if (_world != World.Current)
        {
            Reset();
            _world = World.Current;
        }
        Canvas.UpdateAllLayouts();

        var pos = Pointer.Position;
        GameObject? hit = null;
        bool ui = false;
        if (Pointer.HasPosition)
        {
            hit = HitUnderPointer(pos, out ui);
        }
        IsPointerOverUI = ui;
        CurrentTarget = hit;
        var d = Data;
        d.Position = pos;
        d.Delta = Pointer.Delta;
        d.PointerCurrentRaycast = hit;
        d.OverUI = ui;

        HandleEnterExit(hit);

        // A press and a release in one frame are both delivered, in the order they happened: a quick tap is a click.
        if (Pointer.ReleasedBeforePressed)
        {
            Release(hit);
        }
        if (Pointer.Pressed)
        {
            Press(hit);
        }
        if (Pointer.Held)
        {
            ProcessDrag();
        }
        if (Pointer.Released && !Pointer.ReleasedBeforePressed)
        {
            Release(hit);
        }
    }

    /// <summary>
    /// The raycast under the pointer, kept from the frame before while the pointer neither moved nor pressed or
    /// released, the screen kept its size and nothing that could change the hit changed (<see cref="WorldChanges.HitCount"/>):
    /// a still mouse over a screen where only decorations move costs no walk over the canvases and colliders.
    /// </summary>
    private static GameObject? HitUnderPointer(Vector2 pos, out bool ui)
    {
        int w = Graphics.Backend.ScreenWidth, h = Graphics.Backend.ScreenHeight;
        bool edges = Pointer.Pressed || Pointer.Released || Pointer.ReleasedBeforePressed;
        var kept = _kept;
        if (kept.Valid && !edges && kept.Position == pos && kept.Changes == WorldChanges.HitCount
            && kept.Width == w && kept.Height == h && (kept.Hit is null || !kept.Hit.IsDestroyed))
        {
            ui = kept.UI;
            return kept.Hit;
        }
        var hit = Raycast(pos, out ui);
        _kept = new KeptHit(true, pos, WorldChanges.HitCount, w, h, hit, ui);
        return hit;
    }

    private readonly record struct KeptHit(bool Valid, Vector2 Position, int Changes, int Width, int Height, GameObject? Hit, bool UI);

    private static void Press(GameObject? hit)
    {
        var d = Data;
        d.PressPosition = d.Position;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.EligibleForClick = true;
        d.UseDragThreshold = true;

        var selectable = ExecuteEvents.GetEventHandler<Selectable>(hit);
        if (selectable != CurrentSelected)
        {
            SetSelected(null);
        }

        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, d, static (h, e) => h.OnPointerDown(e));
        press ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        d.PointerPress = press;
        d.RawPointerPress = hit;
        d.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (d.PointerDrag is not null)
        {
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(d.PointerDrag, d, static (h, e) => h.OnInitializePotentialDrag(e));
        }
    }

    private static void ProcessDrag()
    {
        var d = Data;
        if (!d.IsPointerMoving || !Alive(d.PointerDrag))
        {
            return;
        }
        if (!d.Dragging && (!d.UseDragThreshold || Vector2.DistanceSquared(d.Position, d.PressPosition) >= DragThreshold * DragThreshold))
        {
            ExecuteEvents.Execute<IBeginDragHandler>(d.PointerDrag, d, static (h, e) => h.OnBeginDrag(e));
            d.Dragging = true;
            // A drag taken by another object (a scroll view around a button) cancels the press.
            if (d.PointerPress != d.PointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
                d.EligibleForClick = false;
                d.PointerPress = null;
                d.RawPointerPress = null;
            }
        }
        if (d.Dragging)
        {
            ExecuteEvents.Execute<IDragHandler>(d.PointerDrag, d, static (h, e) => h.OnDrag(e));
        }
    }

    private static void Release(GameObject? hit)
    {
        var d = Data;
        ExecuteEvents.Execute<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (d.EligibleForClick && d.PointerPress is not null && d.PointerPress == clickTarget)
        {
            ExecuteEvents.Execute<IPointerClickHandler>(d.PointerPress, d, static (h, e) => h.OnPointerClick(e));
        }
        if (d.Dragging)
        {
            ExecuteEvents.Execute<IEndDragHandler>(d.PointerDrag, d, static (h, e) => h.OnEndDrag(e));
        }
        d.EligibleForClick = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
        d.Dragging = false;
    }

    /// <summary>Exits the objects the pointer left and enters the ones it came over, up to their common ancestor.</summary>
    private static void HandleEnterExit(GameObject? target)
    {
        var old = Alive(_hover) ? _hover : null;
        if (old == target)
        {
            return;
        }
        var d = Data;
        var common = CommonRoot(old, target);
        for (var t = old?.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute<IPointerExitHandler>(t.GameObject, d, static (h, e) => h.OnPointerExit(e));
        }
        _hover = target;
        d.PointerEnter = target;
        for (var t = target?.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute<IPointerEnterHandler>(t.GameObject, d, static (h, e) => h.OnPointerEnter(e));
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t.GameObject;
            }
        }
        return null;
    }

    private static void RefreshSelectable(GameObject? go)
    {
        if (Alive(go))
        {
            go!.GetComponent<Selectable>()?.RefreshState();
        }
    }

    private static bool Alive(GameObject? go) => go is not null && !go.IsDestroyed;

    public static void Reset()
    {
        Data.Clear();
        _hover = null;
        _selected = null;
        IsPointerOverUI = false;
        CurrentTarget = null;
        Hits.Clear();
        _world = null;
        _kept = default;
    }
}
