using System.Runtime.CompilerServices;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Rendering;

/// <summary>
/// Draws the world's renderables through the main camera, then the screen-space ones, then the diagnostics
/// overlay, once per frame. Renderables and the overlay's behaviours are gathered in one walk over the active
/// objects (scene roots, then surviving roots, depth first); the walk's finds are kept while the world's structure
/// stands still (<see cref="WorldChanges.Structure"/>), and each frame only asks them whether they draw and where
/// they sort.
/// </summary>
public static class Renderer
{
    private static readonly RenderContext Context = new();
    private static readonly RenderContext TargetContext = new();
    private static readonly HashSet<object> Failed = new(ReferenceEqualityComparer.Instance);
    private static readonly List<IRenderable> TargetList = new();
    private static readonly List<UI.IOverlayGui> OverlayGuis = new();

    // The walk's finds in hierarchy order, and the world and structure count they were found for.
    private static readonly List<Component> FoundRenderables = new();
    private static readonly List<Component> FoundOverlayGuis = new();
    private static World? _foundIn;
    private static int _foundAt;
    private static RenderList _world = new(256);
    private static RenderList _screen = new(32);
    private static RenderList _target = new(64);

    public static Color ClearColor { get; set; } = new(0.53f, 0.81f, 0.98f);

    /// <summary>World renderables drawn by the last frame.</summary>
    public static int LastWorldCount { get; private set; }

    /// <summary>Screen-space renderables drawn by the last frame.</summary>
    public static int LastScreenCount { get; private set; }

    public static void RenderFrame()
    {
        var backend = Graphics.Backend;
        int width = backend.ScreenWidth, height = backend.ScreenHeight;
        var camera = Camera.Main;
        bool hasCamera = camera is not null && !camera.IsDestroyed && camera.IsActiveAndEnabled;

        Gather();
        FrameParts.End(FramePart.Gather);

        Graphics.UploadBudgetMs = Scenes.UploadBudgetMs();
        // Under an opaque cover the screen is cleared in the cover's colour: the window's first frame shows it without a draw.
        Graphics.BeginFrame(Scenes.CoverOpaque ? Scenes.CoverColor : hasCamera ? camera!.Background : ClearColor);
        LastWorldCount = 0;
        LastScreenCount = 0;
        // Under the opaque cover of a scene change nothing of the scene shows: drawing it would only make the
        // change's frames slower and the change longer.
        if (Scenes.CoverOpaque)
        {
            UI.Overlay.RunFrame(OverlayGuis);
            SceneCover.Draw(width, height);
            DiagnosticsOverlay.Render(Context);
            Graphics.EndFrame();
            OverlayGuis.Clear();
            return;
        }
        if (hasCamera)
        {
            Context.Begin(width, height, camera);
            _world.SortWorld();
            DrawAll(_world, Context);
            LastWorldCount = _world.Count;
        }
        Context.Begin(width, height, null);
        _screen.SortScreen();
        DrawAll(_screen, Context);
        LastScreenCount = _screen.Count;

        UI.Overlay.RunFrame(OverlayGuis);
        SceneCover.Draw(width, height);
        DiagnosticsOverlay.Render(Context);
        Graphics.EndFrame();
        OverlayGuis.Clear();
        _world.ReleaseStale();
        _screen.ReleaseStale();
    }

    /// <summary>
    /// Draws world renderables into a render texture through a camera, sorted as on screen, on a cleared target.
    /// With <paramref name="renderables"/> null every active world renderable is drawn.
    /// </summary>
    public static void RenderToTexture(RenderTexture target, Camera camera, IReadOnlyList<IRenderable>? renderables, Color clear)
    {
        _target.Clear();
        if (renderables is null)
        {
            TargetList.Clear();
            var world = World.Current;
            GatherInto(world.Roots, TargetList);
            GatherInto(world.PersistentRoots, TargetList);
            renderables = TargetList;
        }
        for (int i = 0; i < renderables.Count; i++)
        {
            var r = renderables[i];
            if (!r.ScreenSpace)
            {
                _target.Add(r, true);
            }
        }
        TargetList.Clear();
        Graphics.BeginTarget(target, clear);
        try
        {
            TargetContext.Begin(target.Width, target.Height, camera);
            _target.SortWorld();
            DrawAll(_target, TargetContext);
        }
        finally
        {
            Graphics.EndTarget();
            _target.Clear();
            _target.ReleaseStale();
        }
    }

    /// <summary>
    /// Runs a drawing callback into a cleared render texture. The context's view maps world units through
    /// <paramref name="camera"/> when one is given; screen helpers use the target's pixels.
    /// </summary>
    public static void RenderToTexture(RenderTexture target, Color clear, Action<RenderContext> draw, Camera? camera = null)
    {
        Graphics.BeginTarget(target, clear);
        try
        {
            TargetContext.Begin(target.Width, target.Height, camera);
            draw(TargetContext);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "drawing into a render texture");
        }
        finally
        {
            Graphics.EndTarget();
        }
    }

    /// <summary>The pixels of a render texture, RGBA with the top row first.</summary>
    public static byte[] ReadPixels(RenderTexture target) => Graphics.Backend.ReadPixels(target);

    /// <summary>
    /// This frame's renderables and overlay behaviours, in hierarchy order. Which components sit on active objects,
    /// and in what order, changes only with the structure, so the walk runs again only then; whether each one
    /// draws (enabled, started) and its sort keys are read every frame.
    /// </summary>
    private static void Gather()
    {
        _world.Clear();
        _screen.Clear();
        OverlayGuis.Clear();
        var world = World.Current;
        if (_foundIn != world || _foundAt != WorldChanges.Structure)
        {
            FoundRenderables.Clear();
            FoundOverlayGuis.Clear();
            Find(world.Roots);
            Find(world.PersistentRoots);
            _foundIn = world;
            _foundAt = WorldChanges.Structure;
        }
        for (int i = 0; i < FoundOverlayGuis.Count; i++)
        {
            if (UI.Overlay.Takes(FoundOverlayGuis[i], out var gui))
            {
                OverlayGuis.Add(gui);
            }
        }
        for (int i = 0; i < FoundRenderables.Count; i++)
        {
            var c = FoundRenderables[i];
            if (!IsDrawable(c))
            {
                continue;
            }
            var r = Unsafe.As<IRenderable>(c);
            if (r.ScreenSpace)
            {
                _screen.Add(r, false);
            }
            else
            {
                _world.Add(r, true);
            }
        }
    }

    private static void Find(IReadOnlyList<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            Visit(roots[i]);
        }
    }

    private static void Visit(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // The overlay's behaviours are found on the same walk, in the same hierarchy order.
            if (c.IsOverlayGui && c is Behaviour)
            {
                FoundOverlayGuis.Add(c);
            }
            if (c.IsRenderable)
            {
                FoundRenderables.Add(c);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject);
        }
    }

    private static void GatherInto(IReadOnlyList<GameObject> roots, List<IRenderable> into)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveInHierarchy)
            {
                roots[i].GetComponentsInChildren(into);
            }
        }
        into.RemoveAll(static r => r is Component c && !IsDrawable(c));
    }

    private static bool IsDrawable(Component c) => !c.IsDestroyed && c switch
    {
        Behaviour b => b.Enabled,
        SpriteRenderer s => s.Enabled,
        _ => true,
    };

    private static void DrawAll(RenderList list, RenderContext ctx)
    {
        var items = list.Items;
        for (int i = 0; i < list.Count; i++)
        {
            var r = items[i].Renderable;
            try
            {
                r.Render(ctx);
            }
            catch (Exception e)
            {
                // Reported once per renderable so a broken one does not flood the log every frame.
                if (Failed.Add(r))
                {
                    Debug.LogException(e, $"rendering {r.GetType().Name}");
                }
            }
        }
    }

    /// <summary>Forgets reported failures and gathered references; for tests and host restarts.</summary>
    public static void Reset()
    {
        Failed.Clear();
        FoundRenderables.Clear();
        FoundOverlayGuis.Clear();
        _foundIn = null;
        _world = new RenderList(256);
        _screen = new RenderList(32);
        _target = new RenderList(64);
        LastWorldCount = 0;
        LastScreenCount = 0;
    }
}
