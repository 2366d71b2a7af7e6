using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Partsy.Animation;
using Partsy.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Gameplay;

/// <summary>
/// A picture being assembled. At start it makes one finish zone per part at the part's assembled place, scatters
/// the parts into free areas of the screen (shrinking those that do not fit), then runs the play: parts picked up,
/// dragged, snapped into a free zone of their kind, sent back when dropped elsewhere, flown into a tapped zone; and
/// it announces the end of the picture once every part is in place.
/// </summary>
public sealed class ItemObj : Behaviour
{
    public ItemPart[] _parts = [];
    public float _minDist = AssemblyDefaults.SnapDistance;
    public PartZone[] _zones = [];
    public FinishPartZone? _finishZonePref;
    public Transform? _finishZoneContent;
    public FocusController? _focusController;
    public string _fullNameTakePartSound = "";
    public string _fullNameMoveBackPart = "";
    public FinishPartZone[] _finishZones = [];

    private bool _soundsLoaded;
    private bool _ended;

    public event Action? OnEndGame;

    public FocusController FocusController => _focusController!;

    public ItemPart[] Parts => _parts;

    /// <summary>True once every part is in place and the end of the picture was announced.</summary>
    public bool IsEnded => _ended;

    protected override void Awake()
    {
        DragAndDrop.OnDragObj += OnDrag;
        DragAndDrop.OnPointerDownObj += OnPointerDown;
        DragAndDrop.OnPointerUpObj += OnPointerUp;
        if (_focusController is not null)
        {
            _focusController.OnChangeFocus += OnChangeFocus;
        }
    }

    protected override void Start() => Scenes.BeforeFirstFrame(SetUp());

    /// <summary>The focus, the parts' places one per step, the scatter, then the parts' start and the sounds, each in a step of its own.</summary>
    private IEnumerator SetUp()
    {
        int n = _parts.Length;
        _finishZones = new FinishPartZone[n];
        var focus = new FocusObject[n];
        for (int i = 0; i < n; i++)
        {
            focus[i] = _parts[i].FocusObject;
        }
        _focusController?.Ini(focus);
        if (_finishZonePref is null)
        {
            Debug.LogError($"picture '{Name}' has no finish zone template; its parts cannot be placed");
        }
        yield return null;
        for (int i = 0; i < n; i++)
        {
            var part = _parts[i];
            if (_finishZonePref is not null)
            {
                var zone = Instantiate(_finishZonePref, _finishZoneContent ?? Transform);
                zone.GameObject.SetActive(true);
                zone.Name = "zone-" + part.Name;
                zone.Ini(part, OnClickFinishZone);
                _finishZones[i] = zone;
            }
            part.DragPart.OnEndMove += OnEndAutoMove;
            yield return null;
        }
        Mix();
        yield return null;
        var mine = new List<FinishPartZone>(n);
        foreach (var part in _parts)
        {
            mine.Clear();
            foreach (var z in _finishZones)
            {
                if (z is not null && z.ID == part.Id)
                {
                    mine.Add(z);
                }
            }
            var p = part.Transform.Position;
            part.DragPart.Ini(new Vector2(p.X, p.Y), mine.ToArray(), _minDist);
            var s = part.Transform.LocalScale;
            part.Ini(new Vector2(s.X, s.Y));
        }
        NativeSoundAndroid.Load(_fullNameTakePartSound);
        NativeSoundAndroid.Load(_fullNameMoveBackPart);
        _soundsLoaded = true;
    }

    protected override void OnDestroy()
    {
        DragAndDrop.OnDragObj -= OnDrag;
        DragAndDrop.OnPointerDownObj -= OnPointerDown;
        DragAndDrop.OnPointerUpObj -= OnPointerUp;
        if (_focusController is not null)
        {
            _focusController.OnChangeFocus -= OnChangeFocus;
        }
        if (_soundsLoaded)
        {
            NativeSoundAndroid.Unload(_fullNameTakePartSound);
            NativeSoundAndroid.Unload(_fullNameMoveBackPart);
        }
    }

    /// <summary>Cuts every scatter zone back from the rectangles that must stay free; called before the item starts.</summary>
    public void IgnoreZones(Rect[] blocks)
    {
        foreach (var z in _zones)
        {
            z.IntersectionSolution(blocks);
        }
    }

    /// <summary>Shuffles the parts, gives each a zone and puts it there, shrunk to fit and at a random spot of the zone's centre line.</summary>
    public void Mix()
    {
        _parts = Scatter.Shuffle(_parts);
        var rects = new Rect[_zones.Length];
        for (int j = 0; j < rects.Length; j++)
        {
            rects[j] = _zones[j].GetZone();
        }
        var sizes = new Vector2[_parts.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            sizes[i] = SizeOf(_parts[i]);
        }
        var plan = Scatter.Assign(sizes, rects);
        for (int i = 0; i < _parts.Length; i++)
        {
            var (j, f) = plan[i];
            if (j < 0)
            {
                continue;
            }
            var part = _parts[i];
            var r = rects[j];
            part.Transform.LocalScale /= f;
            float w = sizes[i].X / f;
            float half = MathF.Max(0, (r.Width - w) / 2);
            float x = Rng.Range(r.Center.X - half, r.Center.X + half);
            var z = part.Transform.Position.Z;
            part.Transform.Position = new Vector3(x, r.Center.Y, z);
        }
    }

    /// <summary>
    /// Lays the loose parts out again for the screen as it is now (after a resize): every part not yet placed or on
    /// its way into place gets a new zone around the picture, cut back from <paramref name="blocks"/>, and a new
    /// resting place and size there. A part at rest moves at once; a part on its way back heads for the new place;
    /// a part in the hand goes there when it is let go.
    /// </summary>
    public void Rescatter(Rect[] blocks)
    {
        var view = ZoneView.Main;
        var rects = new List<Rect>(_zones.Length);
        foreach (var zone in _zones)
        {
            var r = zone.ZoneFor(view, blocks);
            if (r.Width > 0 && r.Height > 0)
            {
                rects.Add(r);
            }
        }
        var loose = Array.FindAll(_parts, p => p.FocusObject.Enable && !p.IsFinish);
        var sizes = new Vector2[loose.Length];
        for (int i = 0; i < loose.Length; i++)
        {
            sizes[i] = SizeOf(loose[i]) / ScaleOf(loose[i]);
        }
        var plan = Scatter.Assign(sizes, CollectionsMarshal.AsSpan(rects));
        var seen = new Rect(view.Center.X - view.Size.X / 2, view.Center.Y - view.Size.Y / 2, view.Size.X, view.Size.Y);
        for (int i = 0; i < loose.Length; i++)
        {
            var part = loose[i];
            var (j, f) = plan[i];
            Vector2 at;
            if (j >= 0)
            {
                var r = rects[j];
                float half = MathF.Max(0, (r.Width - sizes[i].X / f) / 2);
                at = new Vector2(Rng.Range(r.Center.X - half, r.Center.X + half), r.Center.Y);
            }
            else
            {
                // No room around the picture at all: at least keep the part on the screen.
                f = Scatter.Fit(sizes[i], seen);
                var h = sizes[i] / f / 2;
                var p = part.Transform.Position;
                at = new Vector2(Math.Clamp(p.X, seen.XMin + h.X, MathF.Max(seen.XMin + h.X, seen.XMax - h.X)),
                    Math.Clamp(p.Y, seen.YMin + h.Y, MathF.Max(seen.YMin + h.Y, seen.YMax - h.Y)));
            }
            Replace(part, at, 1 / f);
        }
    }

    private static void Replace(ItemPart part, Vector2 at, float scale)
    {
        part.Ini(new Vector2(scale, scale));
        var drag = part.DragPart;
        drag._startPart = at;
        if (drag.IsDrag)
        {
            return;
        }
        if (drag.IsMoving)
        {
            drag.MoveToStart();
            part.SetStartSize(drag.SecMove);
            return;
        }
        var z = part.Transform.Position.Z;
        part.Transform.Position = new Vector3(at, z);
        part.Transform.LocalScale = new Vector3(scale, scale, part.Transform.LocalScale.Z);
    }

    /// <summary>The part's planar scale now (1 at its real size).</summary>
    private static float ScaleOf(ItemPart part)
    {
        float s = part.Transform.LocalScale.X;
        return s > 0 ? s : 1;
    }

    /// <summary>The part's sprite size in world units at its current local scale.</summary>
    public static Vector2 SizeOf(ItemPart part)
    {
        var sprite = part.Sprite.Sprite;
        var s = part.Transform.LocalScale;
        if (sprite is null || sprite.PixelsPerUnit <= 0)
        {
            return Vector2.Zero;
        }
        return new Vector2(sprite.PixelRect.Width / sprite.PixelsPerUnit * s.X, sprite.PixelRect.Height / sprite.PixelsPerUnit * s.Y);
    }

    public void CheckFinishGame()
    {
        if (_ended)
        {
            return;
        }
        foreach (var p in _parts)
        {
            if (!p.IsFinish)
            {
                return;
            }
        }
        _ended = true;
        OnEndGame?.Invoke();
    }

    private ItemPart? PartOf(DragAndDrop sender)
    {
        if (sender is not DragParts)
        {
            return null;
        }
        var part = sender.GetComponent<ItemPart>();
        return part is not null && Array.IndexOf(_parts, part) >= 0 ? part : null;
    }

    public void OnPointerDown(DragAndDrop sender)
    {
        var part = PartOf(sender);
        if (part is null)
        {
            return;
        }
        part.Sprite.SortingOrder += 1;
        part.ToDragLayer();
        part.Lift(true);
        part.ColorAnim?.StopAnim();
        if (AudioController.isSoundOn())
        {
            NativeSoundAndroid.Play(_fullNameTakePartSound);
        }
    }

    public void OnDrag(DragAndDrop sender)
    {
        var part = PartOf(sender);
        if (part is null || !part.DragPart.CheckAtFinishPos())
        {
            return;
        }
        var p = part.Transform.Position;
        part.DragPart.SetAtFinish(new Vector2(p.X, p.Y));
        part.Lift(false);
        part.ToFinishLayer();
        part.FocusObject.Enable = false;
        CheckFinishGame();
    }

    public void OnPointerUp(DragAndDrop sender)
    {
        var part = PartOf(sender);
        if (part is null)
        {
            return;
        }
        part.Sprite.SortingOrder -= 1;
        part.Lift(false);
        part.DragPart.MoveToStart();
        part.SetStartSize(part.DragPart.SecMove);
        part.ColorAnim?.PlayAnim();
        if (AudioController.isSoundOn())
        {
            NativeSoundAndroid.Play(_fullNameMoveBackPart);
        }
    }

    public void OnEndAutoMove(DragParts sender)
    {
        var part = sender.GetComponent<ItemPart>();
        if (part is null)
        {
            return;
        }
        if (part.FocusObject.Enable)
        {
            part.ToStartLayer();
            return;
        }
        part.ToFinishLayer();
        CheckFinishGame();
    }

    public void OnClickFinishZone(FinishPartZone zone)
    {
        var pos = zone.Pos2;
        foreach (var part in _parts)
        {
            if (part.Id != zone.ID || !part.FocusObject.IsFocused)
            {
                continue;
            }
            part.FocusObject.Enable = false;
            part.SetRealSize();
            part.ToDragLayer();
            part.DragPart.MoveToFinish(pos);
        }
    }

    public void OnChangeFocus(FocusObject sender, bool focused)
    {
        if (!focused)
        {
            sender.GetComponent<ColorAnim>()?.StopAnim();
        }
    }
}
