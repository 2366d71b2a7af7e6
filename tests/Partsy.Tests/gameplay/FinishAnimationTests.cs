using System.Numerics;
using Partsy.Animation;
using Partsy.Engine.Animation;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Tests.Gameplay;

public class FinishAnimationTests : GameplayRig
{
    /// <summary>A strip of tiles <paramref name="tile"/> units wide at 100 pixels per unit, at y = 2 and depth 1.</summary>
    private static SpriteRenderer Strip(float tile)
    {
        var sr = new GameObject("strip").AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite(tile, 1);
        sr.Transform.Position = new Vector3(0, 2, 1);
        return sr;
    }

    /// <summary>A screen whose view is 17.8 units wide at a half-height of 5.</summary>
    private void Wide()
    {
        Backend.ScreenWidth = 1780;
        Backend.ScreenHeight = 1000;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cloud_strip_slides_in_at_its_own_speed_then_drifts_a_tile_every_sec(bool right)
    {
        Wide();
        var strip = Strip(6);
        var owner = new GameObject("owner").AddComponent<CloudStripAnim>();
        owner._strip = new CloudPartAnim { _cloud = strip, sec = 2, rightAnim = right };
        owner.Play();
        float d = right ? 1 : -1;
        var anim = owner._strip;
        // Three tiles cover 17.8 units; the strip is four tiles, 24 units.
        Assert.Equal(new Vector2(24, 1), strip.Size);
        Assert.Equal(SpriteDrawMode.Tiled, strip.DrawMode);
        // It starts just off the side it comes from, its inner edge on the screen's edge.
        Assert.Equal(-d * (12 + 8.9f), strip.Transform.Position.X, 3);
        Assert.Equal(new Vector3(d * (3.1f - 6), 2, 1), anim.startPos, new Near());
        Assert.Equal(new Vector3(d * 3.1f, 2, 1), anim.endPos, new Near());
        Assert.Equal(3 * 2f, anim._firstMoveSec, 3);

        // Half way in after three seconds, at the loop's start after six.
        Tick(180);
        Assert.InRange(strip.Transform.Position.X - (anim.startPos.X + -d * 20.9f) / 2, -0.11f, 0.11f);
        Tick(181);
        Assert.InRange(strip.Transform.Position.X - anim.startPos.X, -0.11f, 0.11f);
        Tick(60);
        float x = strip.Transform.Position.X;
        Tick(30);
        // A tile in two seconds: 1.5 units in half a second.
        Assert.Equal(x + d * 1.5f, strip.Transform.Position.X, 1);
        Tick(240);
        Assert.InRange(MathF.Abs(strip.Transform.Position.X - anim.startPos.X), 0, 6.01f);
        Assert.Equal(2f, strip.Transform.Position.Y);
    }

    [Fact]
    public void A_tile_wider_than_the_screen_makes_a_strip_of_two_tiles_moving_one_tile()
    {
        Wide();
        var strip = Strip(20);
        var anim = new CloudPartAnim { _cloud = strip, sec = 4, rightAnim = true, _slideIn = false };
        var owner = new GameObject("owner").AddComponent<CloudStripAnim>();
        owner._strip = anim;
        owner.Play();
        Assert.Equal(40f, strip.Size.X);
        Assert.Equal(20f, anim.endPos.X - anim.startPos.X, 4);
        // Without the slide-in it is there at once.
        Assert.Equal(anim.startPos, strip.Transform.Position);
    }

    [Theory]
    // A sea from the view's bottom up, in a tall window: filled down past the view's bottom.
    [InlineData(720, 1280, -3.5f, true)]
    // The same sea in a wide window, which shows what the scene was laid out for: nothing to fill.
    [InlineData(1280, 720, -3.5f, false)]
    // A strip well above the bottom (clouds): nothing hangs under it.
    [InlineData(720, 1280, 2f, false)]
    public void A_strip_reaching_the_views_bottom_hangs_its_bottom_rows_down_past_a_tall_views_bottom(int w, int h, float y, bool filled)
    {
        Backend.ScreenWidth = w;
        Backend.ScreenHeight = h;
        Cam.MinHalfWidth = 5 * 4 / 3f;
        var strip = new GameObject("sea").AddComponent<SpriteRenderer>();
        strip.Sprite = Sprite(6, 3);
        strip.SortingOrder = 7;
        strip.Transform.Position = new Vector3(0, y, 1);
        var anim = new CloudPartAnim { _cloud = strip, sec = 4, rightAnim = false };
        var owner = new GameObject("owner").AddComponent<CloudStripAnim>();
        owner._strip = anim;
        owner.Play();
        Assert.Equal(filled, anim._fill is not null);
        if (anim._fill is not { } fill)
        {
            return;
        }
        Assert.Same(strip.Transform, fill.Transform.Parent);
        Assert.Equal(7, fill.SortingOrder);
        float viewBottom = Cam.Transform.Position.Y - Cam.OrthographicSize;
        var p = fill.Transform.Position;
        var size = fill.Sprite!.WorldSize * new Vector2(fill.Transform.LossyScale.X, fill.Transform.LossyScale.Y);
        // From the strip's lowest row down past the view's bottom, as wide as the drawn strip, and moving with it.
        Assert.InRange(p.Y, y - 1.5f, y - 1.5f + 0.02f);
        Assert.True(p.Y - size.Y < viewBottom, $"the fill ends at {p.Y - size.Y}, above the view's bottom {viewBottom}");
        Assert.Equal(strip.Size.X, size.X, 3);
        Assert.Equal(strip.Transform.Position.X, p.X, 3);
        Tick(60);
        Assert.Equal(strip.Transform.Position.X, fill.Transform.Position.X, 3);
    }

    [Fact]
    public void The_background_starts_at_the_left_edge_centred_on_the_camera_and_travels_its_tiles_left()
    {
        Wide();
        var bg = Strip(6);
        var anim = new GameObject("bg").AddComponent<MoveBgAnim>();
        anim._bg = bg;
        anim._sec = 3;
        anim.rightAnim = true;
        anim.Play();
        Assert.Equal(new Vector3(-8.9f + 12, 0, 1), anim.start, new Near());
        Assert.Equal(new Vector3(-8.9f + 12 - 18, 0, 1), anim.end, new Near());
        Assert.Equal(anim.start, bg.Transform.Position);
        Tick(178);
        Assert.True(bg.Transform.Position.X < anim.start.X - 17.5f);
        // Then it jumps back to the start and goes again.
        float least = float.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            Tick();
            least = MathF.Min(least, MathF.Abs(bg.Transform.Position.X - anim.start.X));
        }
        Assert.True(least < 0.5f);
    }

    [Fact]
    public void A_still_picture_swaps_its_lists_and_starts_its_player_at_the_finish()
    {
        DefaultAnim anim;
        GameObject hide, show;
        Animator animator;
        using (World.Current.Build())
        {
            var root = new GameObject("picture");
            hide = new GameObject("silhouette", root.Transform);
            show = new GameObject("smoke", root.Transform);
            animator = root.AddComponent<Animator>();
            var clip = new AnimationClip("finish", 1).LocalPosition("", new Vector3Key(0, Vector3.Zero), new Vector3Key(1, new Vector3(4, 0, 0)));
            var controller = new AnimatorController("c");
            controller.AddState("finish", clip);
            animator.Controller = controller;
            anim = root.AddComponent<DefaultAnim>();
            anim._animator = animator;
            anim._hideObjects = [hide];
            anim._showObjects = [show];
        }
        Tick(30);
        Assert.True(hide.ActiveSelf);
        Assert.False(show.ActiveSelf);
        Assert.False(animator.Enabled);
        Assert.Equal(Vector3.Zero, anim.Transform.Position);

        ((IItemAnim)anim).Play();
        Assert.False(hide.ActiveSelf);
        Assert.True(show.ActiveSelf);
        Tick(30);
        Assert.InRange(anim.Transform.Position.X, 1.8f, 2.2f);
    }

    [Fact]
    public void A_strip_with_no_tile_time_does_not_start()
    {
        var strip = Strip(6);
        var owner = new GameObject("owner").AddComponent<CloudStripAnim>();
        owner._strip = new CloudPartAnim { _cloud = strip, sec = 0 };
        owner.Play();
        Tick(5);
        Assert.Equal(new Vector3(0, 2, 1), strip.Transform.Position);
        Assert.Equal(1, Engine.Diagnostics.Debug.WarningCount);
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
