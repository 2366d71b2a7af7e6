using System.Numerics;
using Partsy.Engine.Input;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Gameplay;

/// <summary>
/// Lets an object follow the first touch, keeping the offset between finger and object taken at the press, and
/// reports press, move, end of drag and release through static events shared by every draggable object.
/// </summary>
public class DragAndDrop : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static event Action<DragAndDrop>? OnPointerDownObj;
    public static event Action<DragAndDrop>? OnDragObj;
    public static event Action<DragAndDrop>? OnPointerUpObj;
    public static event Action<DragAndDrop>? OnEndDragObj;

    public bool _inDrag;
    public Vector2 _offset;

    public bool IsDrag => _inDrag;

    /// <summary>Screen position of the first touch (pixels, y down).</summary>
    public static Vector2 Pos => Pointer.Position;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_inDrag)
        {
            return;
        }
        _inDrag = true;
        var w = WorldPoint(Pos);
        var p = Transform.Position;
        _offset = new Vector2(p.X - w.X, p.Y - w.Y);
        OnPointerDownObj?.Invoke(this);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_inDrag)
        {
            return;
        }
        var w = WorldPoint(Pos);
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(w.X + _offset.X, w.Y + _offset.Y, z);
        OnDragObj?.Invoke(this);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _inDrag = false;
        OnEndDragObj?.Invoke(this);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _inDrag = false;
        OnPointerUpObj?.Invoke(this);
    }

    private static Vector3 WorldPoint(Vector2 screen) => Camera.Main?.ScreenToWorldPoint(screen) ?? Vector3.Zero;

    /// <summary>Drops every listener; a new process starts this way, tests call it between cases.</summary>
    internal static void ResetEvents()
    {
        OnPointerDownObj = null;
        OnDragObj = null;
        OnPointerUpObj = null;
        OnEndDragObj = null;
    }
}
