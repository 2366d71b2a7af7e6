using System.Numerics;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Gameplay;

/// <summary>Stretches a sprite over the whole camera view (a sky behind everything), again whenever the view changes.</summary>
public sealed class CoverView : Behaviour
{
    public SpriteRenderer? _sprite;

    private float _width = -1;
    private float _height = -1;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var cam = Camera.Main;
        var s = _sprite?.Sprite;
        if (cam is null || s is null)
        {
            return;
        }
        float w = cam.HalfWidth * 2, h = cam.OrthographicSize * 2;
        if (w == _width && h == _height)
        {
            return;
        }
        _width = w;
        _height = h;
        var size = s.WorldSize;
        // A little more than the view, so no edge shows.
        Transform.LocalScale = new Vector3(w / size.X * 1.02f, h / size.Y * 1.02f, 1);
        var c = cam.Transform.Position;
        Transform.Position = new Vector3(c.X, c.Y, Transform.Position.Z);
    }
}
