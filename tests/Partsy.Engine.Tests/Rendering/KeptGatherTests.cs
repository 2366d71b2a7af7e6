/*
 * Builds a small scene, draws it twice, makes one change and compares the next frame with the
 * expected order. Add creates a named sprite and notes its texture id; Drawn renders a frame and
 * turns the texture ids back into names, so a frame reads as a string such as "a c c2 b". Each row
 * of Changes names one case of the switch and the order it must lead to.
 */
using System.Numerics;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Rendering;

/// <summary>
/// The renderer keeps what its walk over the objects found while the world's structure stands still: every change of
/// what is active, which components there are, how objects hang together or how they sort must show in the very
/// next frame, exactly as a fresh walk would draw it.
/// </summary>
public sealed class KeptGatherTests : IDisposable
{
    private readonly RenderFixture _f = new();
    /// <summary>
    /// Draw commands carry a texture id but no object name, so this only works while each sprite
    /// has a texture of its own.
    /// </summary>
    private readonly Dictionary<int, string> _names = new();
    private readonly Dictionary<string, SpriteRenderer> _sprites = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The parent must have been added before, as it is looked up by name.
    /// </summary>
    private SpriteRenderer Add(string name, string? parent = null)
    {
        var sr = _f.AddSprite(name, parent is null ? null : _sprites[parent].Transform);
        _names[sr.Sprite!.Texture.Id] = name;
        _sprites[name] = sr;
        return sr;
    }

    private string Drawn() => string.Join(" ", _f.Frame().Select(d => _names[d.TextureId]));

    public static TheoryData<string, string> Changes => new()
    {
        { "hidden object shown", "a c c2 b h" },
        { "object hidden", "a c2 b" },
        { "renderer enabled", "a c c2 b d" },
        { "renderer disabled", "c c2 b" },
        { "renderer added", "a c c2 b e" },
        { "object made", "a c c2 b n" },
        { "object destroyed", "a c c2" },
        { "component destroyed", "a c2 b" },
        { "reparented", "a c2 b c" },
        { "sibling order", "a c2 c b" },
        { "made to survive", "b a c c2" },
        { "order in layer", "b a c c2" },
        { "depth", "b a c c2" },
        { "layer", "a c c2 b" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame(string change, string expected)
    {
        // "Back" is listed before the default layer, which only matters for the "layer" case; the
        // other sprites stay in the default one.
        SortingLayers.Set(["Back", SortingLayers.DefaultName]);
        _f.AddCamera();
        Add("a");
        Add("c", "a");
        Add("c2", "a");
        Add("b");
        // "d" has its renderer switched off and "h" its whole object, so both exist from the start
        // yet are missing from the first frames.
        Add("d").Enabled = false;
        Add("h").GameObject.SetActive(false);
        var empty = new GameObject("e");
        Assert.Equal("a c c2 b", Drawn());
        // The second, unchanged frame gives the renderer the chance to reuse what it kept, so the
        // change below meets a result already in use.
        Assert.Equal("a c c2 b", Drawn());

        switch (change)
        {
            case "hidden object shown":
                _sprites["h"].GameObject.SetActive(true);
                break;
            case "object hidden":
                _sprites["c"].GameObject.SetActive(false);
                break;
            case "renderer enabled":
                _sprites["d"].Enabled = true;
                break;
            case "renderer disabled":
                // Only the renderer of "a" goes off, not its object, so the children "c" and "c2"
                // are still drawn.
                _sprites["a"].Enabled = false;
                break;
            case "renderer added":
                // The object was there during the first frames without a renderer, so here a new
                // component is the only change.
                var sr = empty.AddComponent<SpriteRenderer>();
                sr.Sprite = Sprite.Create(_f.NewTexture(name: "e"), 64f, "e");
                _names[sr.Sprite.Texture.Id] = "e";
                break;
            case "object made":
                Add("n");
                break;
            case "object destroyed":
                EngineObject.DestroyImmediate(_sprites["b"].GameObject);
                break;
            case "component destroyed":
                // Destroys the sprite renderer alone; the object "c" stays in the hierarchy.
                EngineObject.DestroyImmediate(_sprites["c"]);
                break;
            case "reparented":
                // Children are drawn after their parent, so "c" moves from behind "a" to behind
                // "b".
                _sprites["c"].Transform.SetParent(_sprites["b"].Transform);
                break;
            case "sibling order":
                _sprites["c2"].Transform.SetAsFirstSibling();
                break;
            case "made to survive":
                // Surviving objects come after those of the scene, so "a" moves behind "b" and
                // takes its children along.
                GameObject.DontDestroyOnLoad(_sprites["a"].GameObject);
                break;
            case "order in layer":
                _sprites["b"].SortingOrder = -1;
                break;
            case "depth":
                // Sprites with equal layer and order are drawn from far to near, so a greater z
                // puts "b" first.
                _sprites["b"].Transform.LocalPosition = new Vector3(0, 0, 5);
                break;
            case "layer":
                // Moved to the back layer and the layer list turned round in the same frame: it sorts as before.
                _sprites["b"].SortingLayerName = "Back";
                // With the default layer now first, "b" is drawn last. A layer position remembered
                // from the old list would put it first.
                SortingLayers.Set([SortingLayers.DefaultName, "Back"]);
                break;
        }

        Assert.Equal(expected, Drawn());
    }
}
