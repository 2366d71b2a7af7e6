using Partsy.Ads;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;

namespace Partsy.Platform;

/// <summary>
/// Draws the first network's visible banner views at the top centre of the screen, the way a phone shows a native
/// banner view over the game, with the small "Ad" mark; a tap opens the creative's link. Nothing is drawn while a
/// full-screen ad is open.
/// </summary>
public sealed class BannerViewOverlay : Engine.Scene.Behaviour, IOverlayGui
{
    private static readonly List<HttpBannerView> Visible = new();
    private Texture? _mark;

    /// <summary>Full-screen ads open now; banner views wait under them.</summary>
    public static int FullScreenOpen { get; set; }

    internal static void SetVisible(HttpBannerView view, bool visible)
    {
        Visible.Remove(view);
        if (visible)
        {
            Visible.Add(view);
            // The ad mark is decoded on the thread pool by the time a creative comes to be drawn.
            Resources.Prefetch(SceneBuilders.AdWindowLayout.AdMarkSprite);
        }
    }

    /// <summary>Where a banner of that size in density-independent units lies on the screen, in pixels.</summary>
    public static Rect ScreenRect(AdSize size)
        => bannerController.ScreenRect(Graphics.Backend.ScreenWidth, Math.Max(1, bannerController.D), size.Width, size.Height);

    public void OnOverlayGui(Overlay gui)
    {
        // No banner view shown, nothing to do: in particular no mark read on the main thread (at start-up it cost a
        // frame of the start's cover about 100 ms).
        if (Visible.Count == 0 || FullScreenOpen > 0 || !Core.WindowController.CanOpenWindow())
        {
            return;
        }
        _mark ??= Resources.LoadTexture(SceneBuilders.AdWindowLayout.AdMarkSprite);
        foreach (var view in Visible.ToArray())
        {
            if (view.Creative is not { } creative)
            {
                continue;
            }
            var r = ScreenRect(view.Size);
            gui.DrawTexture(creative.Texture, r);
            if (_mark is not null && !creative.Marked)
            {
                float h = MathF.Max(12, r.Height * 0.3f);
                gui.DrawTexture(_mark, new Rect(r.X + 4, r.Y + 4, h * _mark.Width / _mark.Height, h));
            }
            if (gui.Button(r))
            {
                AdLinks.Open(creative.Link);
            }
        }
    }

    internal static void Reset()
    {
        Visible.Clear();
        FullScreenOpen = 0;
    }
}
