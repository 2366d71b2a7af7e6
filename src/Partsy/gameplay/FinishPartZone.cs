using System.Numerics;
using Partsy.Audio;
using Partsy.Engine.Audio;
using Partsy.Engine.Input;
using Partsy.Engine.Physics2D;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Gameplay;

/// <summary>
/// The place of a part in the picture: an invisible area with the part's outline that locks when a part is put in
/// (showing its stars and playing its sound) and reports presses.
/// </summary>
public sealed class FinishPartZone : Behaviour, IPointerDownHandler
{
    public PolygonCollider2D? _collider;
    public GameObject? _stars;
    public AudioClip? _putPart;
    public Action<FinishPartZone>? _OnAction;
    public bool _isLocked;
    public int _id;

    /// <summary>
    /// A hidden renderer that puts the zone just above its part in the drawing order (above the part once placed,
    /// below the parts drawn over it), so that a tap on the place reaches the zone.
    /// </summary>
    public SpriteRenderer? _order;

    public int ID => _id;

    public bool IsLocked
    {
        get => _isLocked;
        set
        {
            if (value)
            {
                _stars?.SetActive(true);
                AudioController.PlaySound(_putPart, 1);
            }
            _isLocked = value;
        }
    }

    internal Vector2 Pos2
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void Awake()
    {
        _collider ??= GetComponent<PolygonCollider2D>();
        _stars?.SetActive(false);
    }

    public void Ini(ItemPart item, Action<FinishPartZone> OnPointetrDown)
    {
        _collider ??= GetComponent<PolygonCollider2D>();
        _id = item.Id;
        _OnAction = OnPointetrDown;
        var p = item.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
        var source = item.GetComponent<PolygonCollider2D>();
        if (_collider is not null && source is not null)
        {
            _collider.PathCount = source.PathCount;
            for (int i = 0; i < source.PathCount; i++)
            {
                _collider.SetPath(i, source.GetPath(i));
            }
        }
        if (_order is not null && item.Sprite is not null)
        {
            _order.Sprite = item.Sprite.Sprite;
            _order.SortingLayerName = item.finishLayer;
            _order.SortingOrder = item.Sprite.SortingOrder + 2;
            _order.Enabled = false;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => _OnAction?.Invoke(this);
}
