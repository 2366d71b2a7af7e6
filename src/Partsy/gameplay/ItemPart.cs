using System.Collections;
using System.Numerics;
using Partsy.Animation;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Gameplay;

/// <summary>
/// A draggable piece of a picture: its kind, its picture, and the drawing layer that records where it is (lying at
/// its scattered place, held or flying, or in place).
/// </summary>
public sealed class ItemPart : Behaviour
{
    public int _id;
    public string dragLayer = "DragItem";
    public string startLayer = "Default";
    public string finishLayer = "FinishItem";
    public SpriteRenderer? _sprite;
    public DragParts? _dragPart;
    public FocusObject? _focusObject;
    public Vector2 _startScale = Vector2.One;
    public Routine? _scaleItem;

    /// <summary>The colour pulse of the part (on the same object).</summary>
    public ColorAnim? _colorAnim;

    public SpriteRenderer Sprite => _sprite!;
    public FocusObject FocusObject => _focusObject!;
    public int Id => _id;
    public DragParts DragPart => _dragPart!;
    public ColorAnim? ColorAnim => _colorAnim;

    /// <summary>True once the part is in place: its drawing layer is the finish layer.</summary>
    public bool IsFinish => _sprite is not null && _sprite.SortingLayerName == finishLayer;

    public void Ini(Vector2 startScale) => _startScale = startScale;

    public void ToDragLayer() => SetLayer(dragLayer);
    public void ToStartLayer() => SetLayer(startLayer);
    public void ToFinishLayer() => SetLayer(finishLayer);

    private void SetLayer(string layer)
    {
        if (_sprite is not null)
        {
            _sprite.SortingLayerName = layer;
        }
    }

    /// <summary>How much larger a part in the hand is drawn than its real size.</summary>
    public const float LiftScale = 1.07f;

    /// <summary>Where the shadow of a part in the hand falls, world units (right and down).</summary>
    public static readonly Vector2 ShadowOffset = new(0.07f, -0.12f);

    private SpriteRenderer? _shadow;

    /// <summary>
    /// Picks the part up (a little larger than its real size, with a soft shadow under it) or puts it down again at
    /// its real size without the shadow; the caller shrinks it back to its scattered size when it returns.
    /// </summary>
    public void Lift(bool up)
    {
        SetRealSize();
        if (up)
        {
            Transform.LocalScale = new Vector3(LiftScale, LiftScale, 1);
        }
        var shadow = up ? Shadow() : _shadow;
        if (shadow is null || _sprite is null)
        {
            return;
        }
        shadow.GameObject.SetActive(up);
        if (up)
        {
            shadow.Sprite = _sprite.Sprite;
            shadow.SortingLayerName = _sprite.SortingLayerName;
            shadow.SortingOrder = _sprite.SortingOrder - 1;
            shadow.Transform.LocalPosition = new Vector3(ShadowOffset / LiftScale, 0);
        }
    }

    /// <summary>True while the part is drawn lifted, with its shadow.</summary>
    public bool IsLifted => _shadow is not null && _shadow.GameObject.ActiveSelf;

    private SpriteRenderer? Shadow()
    {
        if (_shadow is null && _sprite is not null)
        {
            var go = new GameObject("Shadow", Transform);
            _shadow = go.AddComponent<SpriteRenderer>();
            _shadow.Color = new Color(0.1f, 0.08f, 0.25f, 0.32f);
        }
        return _shadow;
    }

    public void SetRealSize()
    {
        StopScale();
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Shrinks the part from its real size back to its scattered scale over <paramref name="sec"/> seconds.</summary>
    public void SetStartSize(float sec)
    {
        StopScale();
        _scaleItem = StartCoroutine(ScaleToStart(sec));
    }

    private void StopScale()
    {
        if (_scaleItem is not null)
        {
            StopCoroutine(_scaleItem);
            _scaleItem = null;
        }
    }

    private IEnumerator ScaleToStart(float sec)
    {
        float elapsed = 0;
        yield return null;
        while (true)
        {
            elapsed += Time.DeltaTime;
            float t = sec <= 0 ? 1 : MathF.Min(elapsed / sec, 1);
            var s = Vector2.Lerp(Vector2.One, _startScale, t);
            Transform.LocalScale = new Vector3(s.X, s.Y, Transform.LocalScale.Z);
            if (elapsed >= sec)
            {
                break;
            }
            yield return null;
        }
        _scaleItem = null;
    }
}
