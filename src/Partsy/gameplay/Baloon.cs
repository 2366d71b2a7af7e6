using System.Numerics;
using Partsy.Audio;
using Partsy.Engine.Animation;
using Partsy.Engine.Audio;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.Physics2D;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Gameplay;

/// <summary>
/// A balloon of the celebration: it rises from below the screen with a sideways sway and bursts into particles of
/// its two colours when a held finger reaches it.
/// </summary>
public sealed class Baloon : Behaviour
{
    /// <summary>Raised whenever a balloon object is destroyed: popped, flown off, or at the end of the scene.</summary>
    public static event Action? OnDestroyBalloon;

    public SpriteRenderer? _spriteRender;
    public ParticleSystem? _particle;
    public float _minSpeed = 0.04f;
    public float _maxSpeed = 0.07f;
    public float amplitudaMin = 0.01f;
    public float amplitudaMax = 0.02f;
    public AudioClip? _baloon;
    public float _radius = 0.9f;
    public float heightHaf;
    public float width;
    public float _speed;
    public float _heightBaloon;
    public float amplituda;
    public float _offsetSin;
    public BoxCollider2D? _boxCollider;
    public bool _isMove = true;

    public bool IsMoving => _isMove;

    /// <summary>Makes the balloon rise <paramref name="factor"/> times faster from now on.</summary>
    public void Hurry(float factor) => _speed *= factor;

    public void Ini(Sprite sprite, Color[] colors, int order)
    {
        var sr = _spriteRender!;
        sr.Sprite = sprite;
        sr.Enabled = true;
        sr.SortingOrder = order;

        _boxCollider = sr.GameObject.AddComponent<BoxCollider2D>();
        _boxCollider.IsTrigger = true;
        _boxCollider.Size = sprite.WorldSize;

        var cam = Camera.Main;
        heightHaf = cam?.OrthographicSize ?? 5f;
        width = 2 * heightHaf * (cam?.Aspect ?? 16f / 9f);
        _speed = Rng.Range(_minSpeed, _maxSpeed);
        float x = Rng.Range(-width / 2, width / 2);
        float y = -heightHaf - sprite.Pivot.Y * sprite.PixelRect.Height * Transform.LocalScale.X / sprite.PixelsPerUnit;
        Transform.Position = new Vector3(x, y, Transform.Position.Z);
        _heightBaloon = sprite.PixelRect.Height / 100f;
        amplituda = Rng.Range(amplitudaMin, amplitudaMax);
        _offsetSin = Rng.Range(0f, 1f);
        if (_particle is not null && colors.Length > 0)
        {
            var keys = new GradientKey[colors.Length];
            for (int i = 0; i < colors.Length; i++)
            {
                keys[i] = new GradientKey((i + 1) / 2f, colors[i].WithAlpha(1));
            }
            _particle.StartColorGradient = new StepGradient(keys);
        }
    }

    protected override void FixedUpdate()
    {
        if (!_isMove)
        {
            return;
        }
        var p = Transform.Position;
        // Gone as soon as the whole balloon has risen past the top edge: nobody waits for a balloon no one sees.
        float bottom = _spriteRender is { Sprite: not null } sr ? sr.Bounds.YMin : p.Y - _heightBaloon;
        if (bottom > heightHaf + (Camera.Main?.Transform.Position.Y ?? 0))
        {
            _isMove = false;
            Destroy(GameObject);
            return;
        }
        float dx = MathF.Sin(Time.RealtimeSinceStartup + _offsetSin) * amplituda;
        Transform.Position = new Vector3(p.X + dx, p.Y + _speed, p.Z);
    }

    protected override void Update()
    {
        if (!_isMove || !(Pointer.Held || Pointer.Pressed) || !Pointer.TryGetWorldPosition(out var w))
        {
            return;
        }
        var p = Transform.Position;
        if (Vector2.Distance(w, new Vector2(p.X, p.Y)) <= _radius)
        {
            Explosion();
        }
    }

    public void Explosion()
    {
        _particle?.Play();
        if (_spriteRender is not null)
        {
            _spriteRender.Enabled = false;
        }
        if (_boxCollider is not null)
        {
            _boxCollider.Enabled = false;
        }
        _isMove = false;
        if (_baloon is not null)
        {
            AudioController.PlaySound(_baloon, 1);
        }
        Destroy(GameObject, _particle?.Duration ?? 0f);
    }

    /// <summary>Destroys the balloon's object at once.</summary>
    public void Destroy() => DestroyImmediate(GameObject);

    protected override void OnDestroy() => OnDestroyBalloon?.Invoke();

    internal static void ResetEvents() => OnDestroyBalloon = null;
}
