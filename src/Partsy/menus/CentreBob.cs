using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;
using Partsy.Engine.UI;

namespace Partsy.Menus;

/// <summary>
/// The look of a carousel entry by its distance from the centre: the centred entry is full size and bobs gently,
/// the others are a little smaller and still. Its shadow shrinks as the picture rises.
/// </summary>
public sealed class CentreBob : Behaviour
{
    public RectTransform? _picture;
    public RectTransform? _shadow;

    /// <summary>Height of a bob, local units.</summary>
    public float amplitude = 16f;

    /// <summary>Bobs per second × 2π.</summary>
    public float speed = 2.6f;

    /// <summary>Distance from the centre at which an entry has its side look.</summary>
    public float reach = 560f;

    /// <summary>Scale of an entry away from the centre.</summary>
    public float sideScale = 0.84f;

    private Vector2 _rest;
    private Vector3 _shadowScale = Vector3.One;

    protected override void Start()
    {
        if (_picture is not null)
        {
            _rest = _picture.AnchoredPosition;
        }
        if (_shadow is not null)
        {
            _shadowScale = _shadow.LocalScale;
        }
    }

    protected override void Update()
    {
        if (_picture is null)
        {
            return;
        }
        float c = Closeness(Transform.LocalPosition.X, reach);
        float scale = Mathf.LerpUnclamped(sideScale, 1f, c);
        float lift = amplitude * c * (0.5f - 0.5f * MathF.Cos(Time.GameTime * speed));
        _picture.LocalScale = new Vector3(scale, scale, 1);
        _picture.AnchoredPosition = new Vector2(_rest.X, _rest.Y + lift);
        if (_shadow is not null)
        {
            float s = scale * (1f - 0.18f * (amplitude > 0 ? lift / amplitude : 0));
            _shadow.LocalScale = new Vector3(_shadowScale.X * s, _shadowScale.Y * s, 1);
        }
    }

    /// <summary>1 at the centre, easing to 0 at <paramref name="reach"/> and beyond.</summary>
    public static float Closeness(float x, float reach)
    {
        float t = reach > 0 ? 1f - Mathf.Clamp01(MathF.Abs(x) / reach) : 0f;
        return t * t * (3f - 2f * t);
    }
}
