using System.Numerics;
using Partsy.Engine.Scene;
using Partsy.SceneBuilders;
using Partsy.Settings.Calculator;

namespace Partsy.Settings.Like;

/// <summary>The like button's look: a pink heart button, for a scene builder to place.</summary>
public static class LikeButtonLayout
{
    public const string Picture = "Sprites/UI/like";

    /// <summary>A like button under a canvas node, anchored and offset in canvas units; it hides itself when not offered.</summary>
    public static ILikeItBtn Create(Transform parent, Vector2 anchor, Vector2 offset, float size = 170)
    {
        using (World.Current.Build())
        {
            var rt = UiKit.Node("LikeButton", parent, anchor, new Vector2(size, size), offset);
            var btn = UiKit.Button(rt, UiKit.Load(Picture), null);
            var like = rt.GameObject.AddComponent<ILikeItBtn>();
            like._btn = btn;
            like._calculatePref = GateLayout.Template();
            return like;
        }
    }
}
