using System.Numerics;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Engine.UI;

/// <summary>
/// The root of a user-interface tree. A canvas sizes its own <see cref="RectTransform"/> to the screen (divided by the
/// scale factor of a <see cref="CanvasScaler"/> on the same object) and draws the graphics below it in hierarchy order,
/// parents before children, so later siblings are drawn over earlier ones. A canvas below another canvas is drawn
/// as part of the outer one.
/// </summary>
public sealed class Canvas : Behaviour, IRenderable
{
    private static readonly List<Canvas> EnabledCanvases = new();
    private static World? _world;

    // The change count and screen size the layout was last made for.
    private bool _layoutKept;
    private int _layoutChanges;
    private int _layoutWidth, _layoutHeight;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set => WorldChanges.Set(ref _renderMode, value);
    }

    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    // Its moves and its layout move every raycast target drawn on it, and its depth orders it among canvases.
    internal override bool CatchesPointer => true;

    /// <summary>The camera of a camera-space canvas; the main camera when null.</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera;
        set => WorldChanges.Set(ref _worldCamera, value);
    }

    private Camera? _worldCamera;

    /// <summary>How far in front of its camera a camera-space canvas lies (its depth is the camera's plus this).</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set => WorldChanges.Set(ref _planeDistance, value);
    }

    private float _planeDistance = 10f;

    /// <summary>Order among canvases; higher is drawn later, over lower ones.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => WorldChanges.Set(ref _sortingOrder, value);
    }

    private int _sortingOrder;

    /// <summary>Sorting layer position of a camera-space canvas among world renderables.</summary>
    public int SortingLayer
    {
        get => _sortingLayer;
        set => WorldChanges.Set(ref _sortingLayer, value);
    }

    private int _sortingLayer;

    public bool ScreenSpace => RenderMode == RenderMode.ScreenSpaceOverlay || CameraOf(this) is null;

    public int SortingLayerValue => ScreenSpace ? SortingOrder : SortingLayer;

    public float Depth => Transform.Position.Z;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            if (scaler is null || !scaler.Enabled)
            {
                return 1f;
            }
            return scaler.ComputeScaleFactor(Graphics.Backend.ScreenWidth, Graphics.Backend.ScreenHeight);
        }
    }

    /// <summary>Sprite pixels per canvas unit for a sprite of 100 pixels per world unit.</summary>
    public float ReferencePixelsPerUnit
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            return scaler is null ? 100f : scaler.ReferencePixelsPerUnit;
        }
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    internal override void OnAttached()
    {
        if (GameObject.Transform is not UI.RectTransform)
        {
            GameObject.AddComponent(new UI.RectTransform());
        }
        UpdateLayout();
    }

    internal override void ResetAfterShallowCopy()
    {
        base.ResetAfterShallowCopy();
        _layoutKept = false;
        _targetsIn = null;
    }

    protected override void OnEnable()
    {
        var list = Live();
        list.Remove(this);
        list.Add(this);
        UpdateLayout();
    }

    protected override void OnDisable()
    {
        if (_world == World.Current)
        {
            EnabledCanvases.Remove(this);
        }
    }

    /// <summary>
    /// Sizes and places the canvas for the current screen and scale; it does so by itself every frame, and is kept
    /// as it is while the screen's size stays and nothing it depends on changed (<see cref="WorldChanges"/>).
    /// </summary>
    public void UpdateLayout()
    {
        if (IsDestroyed)
        {
            return;
        }
        int w = Graphics.Backend.ScreenWidth, h = Graphics.Backend.ScreenHeight;
        if (_layoutKept && _layoutChanges == WorldChanges.Count && _layoutWidth == w && _layoutHeight == h)
        {
            return;
        }
        LayOut(w, h);
        // Read after the layout: its own moves of the canvas are part of what it is kept for.
        _layoutChanges = WorldChanges.Count;
        _layoutWidth = w;
        _layoutHeight = h;
        _layoutKept = true;
    }

    private void LayOut(int w, int h)
    {
        if (!IsRootCanvas || w <= 0 || h <= 0)
        {
            return;
        }
        float sf = ScaleFactor;
        if (!(sf > 0))
        {
            sf = 1;
        }
        var rt = RectTransform;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(w / sf, h / sf);
        var cam = CameraOf(this);
        Vector3 pos, scale;
        if (cam is null)
        {
            pos = new Vector3(w / 2f, h / 2f, 0);
            scale = new Vector3(sf, sf, 1);
        }
        else
        {
            var c = cam.Transform.Position;
            float upp = cam.UnitsPerPixel;
            pos = new Vector3(c.X, c.Y, c.Z + PlaneDistance);
            scale = new Vector3(sf * upp, sf * upp, 1);
        }
        if (rt.Position != pos)
        {
            rt.Position = pos;
        }
        if (rt.Rotation != 0)
        {
            rt.Rotation = 0;
        }
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(
            parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
            parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
            1);
        if (rt.LocalScale != local)
        {
            rt.LocalScale = local;
        }
    }

    public void Render(RenderContext ctx)
    {
        if (!IsRootCanvas)
        {
            return;
        }
        UpdateLayout();
        var start = Transform.Parent is null ? WorldToScreen(this) : RectTransform.AffineOf(Transform.Parent, this);
        _walk.Draw(this, Transform, start);
    }

    private readonly CanvasWalk _walk = new();

    /// <summary>Objects the canvas's kept drawing order visits (those that lead to a graphic).</summary>
    internal int KeptWalkCount => _walk.Count;

    // The graphics below this canvas in hierarchy order, each with the transforms from the canvas down to it
    // (Paths[PathStarts[i]..PathStarts[i + 1]]), kept while the world's structure stands still: a raycast then
    // visits the targets and their chains only, not every object of the tree and its components.
    private readonly List<Graphic> _targets = new();
    private readonly List<int> _pathStarts = new();
    private readonly List<Transform> _paths = new();
    private readonly List<Transform> _chain = new();
    private World? _targetsIn;
    private int _targetsAt;

    /// <summary>The graphic drawn last under a screen point among this canvas's raycast targets.</summary>
    internal Graphic? Raycast(Vector2 screen)
    {
        if (!IsRootCanvas)
        {
            return null;
        }
        var start = Transform.Parent is null ? WorldToScreen(this) : RectTransform.AffineOf(Transform.Parent, this);
        if (_targetsIn != World.Current || _targetsAt != WorldChanges.Structure)
        {
            FindTargets();
        }
        Graphic? hit = null;
        for (int i = 0; i < _targets.Count; i++)
        {
            var g = _targets[i];
            if (!g.RaycastTarget || !g.Enabled || g.IsDestroyed)
            {
                continue;
            }
            // The same maps, composed in the same order from the canvas down, as a walk over the tree makes.
            var a = start;
            bool shown = true;
            for (int j = _pathStarts[i], end = _pathStarts[i + 1]; j < end; j++)
            {
                var t = _paths[j];
                if (!t.GameObject.ActiveSelf)
                {
                    shown = false;
                    break;
                }
                a = a.Then(t);
            }
            if (shown && a.TryInverse(screen, out var local) && g.Raycast(local))
            {
                hit = g;
            }
        }
        return hit;
    }

    private void FindTargets()
    {
        _targets.Clear();
        _pathStarts.Clear();
        _paths.Clear();
        _chain.Clear();
        FindTargets(Transform);
        _pathStarts.Add(_paths.Count);
        _chain.Clear();
        _targetsIn = World.Current;
        _targetsAt = WorldChanges.Structure;
    }

    private void FindTargets(Transform t)
    {
        // A branch with no raycast target below it cannot be hit: it is left out.
        if (!t.HoldsHitTargets)
        {
            return;
        }
        _chain.Add(t);
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g)
            {
                _targets.Add(g);
                _pathStarts.Add(_paths.Count);
                _paths.AddRange(_chain);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            FindTargets(children[i]);
        }
        _chain.RemoveAt(_chain.Count - 1);
    }

    /// <summary>The topmost raycast-target graphic under a screen point (pixels, y down) over all canvases.</summary>
    public static Graphic? RaycastTopmost(Vector2 screen)
    {
        var list = Live();
        Graphic? best = null;
        int bestIndex = -1;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            var g = c.Raycast(screen);
            if (g is not null && (best is null || DrawnAfter(c, i, list[bestIndex], bestIndex)))
            {
                best = g;
                bestIndex = i;
            }
        }
        return best;
    }

    /// <summary>Canvases screen-space on top of camera-space ones; then by layer, order, nearer depth and enabling order.</summary>
    private static bool DrawnAfter(Canvas a, int ai, Canvas b, int bi)
    {
        bool sa = a.ScreenSpace, sb = b.ScreenSpace;
        if (sa != sb)
        {
            return sa;
        }
        if (!sa && a.SortingLayer != b.SortingLayer)
        {
            return a.SortingLayer > b.SortingLayer;
        }
        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder > b.SortingOrder;
        }
        if (!sa && a.Depth != b.Depth)
        {
            return a.Depth < b.Depth;
        }
        return ai > bi;
    }

    /// <summary>Resizes every enabled root canvas to the screen; the event system calls it before hit tests.</summary>
    public static void UpdateAllLayouts()
    {
        var list = Live();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsActiveAndEnabled)
            {
                list[i].UpdateLayout();
            }
        }
    }

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> All => Live();

    /// <summary>World space of a canvas to screen pixels (y down).</summary>
    internal static UiAffine WorldToScreen(Canvas? canvas)
    {
        float h = Graphics.Backend.ScreenHeight;
        var cam = canvas is null ? null : CameraOf(canvas);
        if (cam is null)
        {
            return UiAffine.ScreenYUp(h);
        }
        float upp = cam.UnitsPerPixel;
        if (upp <= 0)
        {
            return UiAffine.ScreenYUp(h);
        }
        var c = cam.Transform.Position;
        float w = Graphics.Backend.ScreenWidth;
        return new UiAffine(new Vector2(w / 2f - c.X / upp, h / 2f + c.Y / upp), new Vector2(1 / upp, 0), new Vector2(0, -1 / upp));
    }

    private static Camera? CameraOf(Canvas c)
    {
        if (c.RenderMode != RenderMode.ScreenSpaceCamera)
        {
            return null;
        }
        var cam = c.WorldCamera ?? Camera.Main;
        return cam is not null && Alive(cam) ? cam : null;
    }

    private static List<Canvas> Live()
    {
        if (_world != World.Current)
        {
            EnabledCanvases.Clear();
            _world = World.Current;
        }
        return EnabledCanvases;
    }
}
