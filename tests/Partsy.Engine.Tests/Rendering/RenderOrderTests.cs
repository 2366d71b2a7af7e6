/*
 * Pins down the order in which the renderer draws and what it leaves out. Each test builds objects
 * through RenderFixture, renders a frame and reads the texture ids of the recorded quads; as each
 * renderable has a texture of its own, the ids tell who drew and when. World sprites sort by
 * layer, then order, then depth, then hierarchy, and the screen-space pass follows them. Other
 * tests cover unknown layers, inactive objects and a renderable that throws.
 */
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Rendering;

public sealed class RenderOrderTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>One sprite: name, parent name (or null for a root), layer, order, z.</summary>
    public sealed record Setup(string Name, string? Parent, string Layer, int Order, float Z);

    /// <summary>
    /// Each case holds a title, the sprites to make and the names in expected drawing order. A
    /// parent must be listed before its children, and names must be unique within a case, because
    /// the test looks objects up by name as it goes. In the parent depth case, p lies at 3, other
    /// at 2.5 and c at 3 - 1 = 2, so the farthest-first order is p, other, c.
    /// </summary>
    public static TheoryData<string, Setup[], string> Cases => new()
    {
        {
            "layer beats order",
            [new("front", null, "Front", -50, 0), new("back", null, "Background", 99, 0), new("mid", null, "Default", 0, 0)],
            "back mid front"
        },
        {
            "order within a layer",
            [new("b", null, "Default", 2, 0), new("a", null, "Default", -1, 0), new("c", null, "Default", 7, 0)],
            "a b c"
        },
        {
            "farther depth first among equals",
            [new("near", null, "Default", 0, -2), new("far", null, "Default", 0, 5), new("mid", null, "Default", 0, 1)],
            "far mid near"
        },
        {
            "order beats depth",
            [new("far-top", null, "Default", 1, 9), new("near-bottom", null, "Default", 0, -9)],
            "near-bottom far-top"
        },
        {
            "ties keep hierarchy order, depth first",
            [new("r1", null, "Default", 0, 0), new("r2", null, "Default", 0, 0), new("r1a", "r1", "Default", 0, 0), new("r1a1", "r1a", "Default", 0, 0), new("r1b", "r1", "Default", 0, 0)],
            "r1 r1a r1a1 r1b r2"
        },
        {
            "a child's depth adds its parent's",
            [new("p", null, "Default", 0, 3), new("c", "p", "Default", 0, -1), new("other", null, "Default", 0, 2.5f)],
            "p other c"
        },
        {
            "unknown layers sort as Default",
            [new("front", null, "Front", 0, 0), new("lost", null, "Nowhere", 5, 0), new("dflt", null, "Default", 0, 0), new("back", null, "Background", 0, 0)],
            "back dflt lost front"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void World_sprites_draw_back_to_front(string name, Setup[] setups, string expected)
    {
        // The list runs from back to front, and the cases' layer names refer to it; "Nowhere" is
        // left out on purpose to be an unknown layer.
        SortingLayers.Set(["Background", "Default", "Front"]);
        _f.AddCamera();
        var byTexture = new Dictionary<int, string>();
        var made = new Dictionary<string, GameObject>();
        foreach (var s in setups)
        {
            var sr = _f.AddSprite(s.Name, s.Parent is null ? null : made[s.Parent].Transform, s.Layer, s.Order, s.Z);
            made[s.Name] = sr.GameObject;
            // The sprite's texture id is the only link from a recorded quad back to the name in
            // the case.
            byTexture[sr.Sprite!.Texture.Id] = s.Name;
        }

        var order = string.Join(" ", _f.Frame().Select(d => byTexture[d.TextureId]));

        // The case title goes into the message because the two orders alone would not tell which
        // case failed.
        Assert.True(expected == order, $"{name}: expected '{expected}', drew '{order}'");
    }

    [Fact]
    public void Surviving_roots_draw_after_scene_roots_on_ties()
    {
        _f.AddCamera();
        var early = _f.AddSprite("early");
        // Both sprites share layer, order and depth, so only the move out of the scene's roots can
        // put the one made first behind the other in the drawing order.
        GameObject.DontDestroyOnLoad(early.GameObject);
        var late = _f.AddSprite("late");

        var ids = _f.Frame().Select(d => d.TextureId).ToArray();

        Assert.Equal([late.Sprite!.Texture.Id, early.Sprite!.Texture.Id], ids);
    }

    [Fact]
    public void An_unknown_layer_is_reported_once_however_often_it_is_used()
    {
        _f.AddCamera();
        _f.AddSprite("a", layer: "Missing");
        _f.AddSprite("b", layer: "Missing");
        // Counted after both layer names are assigned, so the one warning has to come from
        // rendering. Two sprites over two frames must give 1, not 4.
        int before = Debug.WarningCount;

        _f.Frame();
        _f.Frame();

        Assert.Equal(1, Debug.WarningCount - before);
    }

    [Fact]
    public void Changing_the_layer_list_resorts_existing_renderers()
    {
        SortingLayers.Set(["A", "B"]);
        _f.AddCamera();
        var a = _f.AddSprite("a", layer: "A");
        var b = _f.AddSprite("b", layer: "B");
        Assert.Equal([a.Sprite!.Texture.Id, b.Sprite!.Texture.Id], _f.Frame().Select(d => d.TextureId));

        // Only the list changes here; the renderers are not touched, so they must pick up their
        // new places from it.
        SortingLayers.Set(["B", "A"]);

        Assert.Equal([b.Sprite!.Texture.Id, a.Sprite!.Texture.Id], _f.Frame().Select(d => d.TextureId));
        // Neither list passed to Set names the default layer, yet it must still be there for
        // renderers that use it.
        Assert.Contains(SortingLayers.DefaultName, SortingLayers.Names);
    }

    [Fact]
    public void Screen_space_renderables_draw_after_the_world_by_their_own_order()
    {
        _f.AddCamera();
        var top = new GameObject("top").AddComponent<ScreenQuad>();
        top.Texture = _f.NewTexture();
        top.Layer = 1;
        var under = new GameObject("under").AddComponent<ScreenQuad>();
        under.Texture = _f.NewTexture();
        under.Order = 3;
        // The high order of 1000 shows that no world order can lift a sprite above the screen
        // pass. Within that pass the layer counts first: under has order 3 but layer 0, so it
        // draws before top with order 0 and layer 1.
        var world = _f.AddSprite("world", order: 1000);

        var ids = _f.Frame().Select(d => d.TextureId).ToArray();

        Assert.Equal([world.Sprite!.Texture.Id, under.Texture.Id, top.Texture.Id], ids);
    }

    [Fact]
    public void Without_a_camera_only_the_screen_pass_draws()
    {
        // No camera is added, so this sprite has nothing to be seen through and must not show up
        // among the draws.
        _f.AddSprite("world");
        var ui = new GameObject("ui").AddComponent<ScreenQuad>();
        ui.Texture = _f.NewTexture();

        var draws = _f.Frame();

        Assert.Equal(ui.Texture.Id, Assert.Single(draws).TextureId);
    }

    [Fact]
    public void Inactive_objects_and_their_children_are_skipped_and_come_back_when_activated()
    {
        _f.AddCamera();
        var parent = _f.AddSprite("parent");
        var child = _f.AddSprite("child", parent.Transform);
        // Only the parent is switched off; the child must drop out through it and return without
        // being activated itself.
        parent.GameObject.SetActive(false);

        Assert.Empty(_f.Frame());

        parent.GameObject.SetActive(true);
        Assert.Equal([parent.Sprite!.Texture.Id, child.Sprite!.Texture.Id], _f.Frame().Select(d => d.TextureId));
    }

    [Fact]
    public void A_renderable_that_throws_is_reported_once_and_the_rest_still_draw()
    {
        _f.AddCamera();
        new GameObject("bad").AddComponent<Throwing>();
        var good = _f.AddSprite("good");
        // The difference is taken over two frames in which the same component throws each time, so
        // a rise of 1 proves the repeat is not reported again.
        int before = Debug.ExceptionCount;

        _f.Frame();
        var draws = _f.Frame();

        Assert.Equal(good.Sprite!.Texture.Id, Assert.Single(draws).TextureId);
        Assert.Equal(1, Debug.ExceptionCount - before);
    }

    /// <summary>
    /// Its sort keys are harmless constants, so the failure comes from Render alone and not from
    /// sorting.
    /// </summary>
    private sealed class Throwing : Component, IRenderable
    {
        public bool ScreenSpace => false;
        public int SortingLayerValue => 0;
        public int SortingOrder => 0;
        public float Depth => 0;
        public void Render(RenderContext ctx) => throw new InvalidOperationException("broken");
    }
}
