using System.Numerics;

namespace Partsy.Engine.Scene;

/// <summary>
/// Position (x, y and a depth z), rotation about z in degrees and scale, relative to the parent.
/// World values are computed through the parent chain and kept until a local value up the chain or the parent
/// changes, so that objects that do not move cost no walk up the chain per frame.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    // Cosine and sine of the local rotation and of its opposite, worked out once per change of the rotation rather
    // than on every point mapped through this transform.
    private float _cos = 1, _sin, _backCos = 1, _backSin;

    [Flags]
    private enum Kept : byte
    {
        None = 0,
        Position = 1,
        Rotation = 2,
        Scale = 4,
    }

    // The world values computed last, valid as far as _kept says. _keptBelow is true when this transform or one
    // below it keeps a value; it is then true all the way up, so a change clears what is kept below it by walking
    // only the branches that keep something.
    private Kept _kept;
    private bool _keptBelow;
    private Vector3 _worldPosition;
    private float _worldRotation;
    private Vector3 _lossyScale;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root => _parent is null ? this : _parent.Root;

    /// <summary>Raised when any local value changes (UI layout listens to it).</summary>
    internal int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // The same value again (a behaviour setting it every frame) changes nothing: the kept world values stand.
            if (SameBits(_localPosition, value))
            {
                return;
            }
            if (_localPosition != value)
            {
                WorldChanges.Moved(this);
            }
            _localPosition = value;
            Version++;
            ForgetWorld();
        }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (BitConverter.SingleToInt32Bits(_localRotation) == BitConverter.SingleToInt32Bits(value))
            {
                return;
            }
            if (_localRotation != value)
            {
                WorldChanges.Moved(this);
            }
            _localRotation = value;
            (_cos, _sin) = CosSin(value);
            (_backCos, _backSin) = CosSin(-value);
            Version++;
            ForgetWorld();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            // The same value again (a behaviour setting it every frame) changes nothing: the kept world values stand.
            if (SameBits(_localScale, value))
            {
                return;
            }
            if (_localScale != value)
            {
                WorldChanges.Moved(this);
            }
            _localScale = value;
            Version++;
            ForgetWorld();
        }
    }

    public Vector3 Position
    {
        get
        {
            if (_parent is null)
            {
                return _localPosition;
            }
            if ((_kept & Kept.Position) == 0)
            {
                _worldPosition = _parent.TransformPoint(_localPosition);
                Keep(Kept.Position);
            }
            return _worldPosition;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (_parent is null)
            {
                return _localRotation;
            }
            if ((_kept & Kept.Rotation) == 0)
            {
                _worldRotation = _parent.Rotation + _localRotation;
                Keep(Kept.Rotation);
            }
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    /// <summary>World scale, the product of the local scales up the chain.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent is null)
            {
                return _localScale;
            }
            if ((_kept & Kept.Scale) == 0)
            {
                _lossyScale = _parent.LossyScale * _localScale;
                Keep(Kept.Scale);
            }
            return _lossyScale;
        }
    }

    private void Keep(Kept value)
    {
        _kept |= value;
        for (var t = this; t is not null && !t._keptBelow; t = t._parent)
        {
            t._keptBelow = true;
        }
    }

    /// <summary>Forgets the world values kept here and below: a local value or the parent changed.</summary>
    private void ForgetWorld()
    {
        if (!_keptBelow)
        {
            return;
        }
        _keptBelow = false;
        _kept = Kept.None;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].ForgetWorld();
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * _localScale;
        var rotated = _localRotation == 0 ? scaled : Rotate(scaled, _cos, _sin);
        var p = rotated + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p -= _localPosition;
        p = _localRotation == 0 ? p : Rotate(p, _backCos, _backSin);
        return new Vector3(
            _localScale.X == 0 ? 0 : p.X / _localScale.X,
            _localScale.Y == 0 ? 0 : p.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : p.Z / _localScale.Z);
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        var p = TransformPoint(new Vector3(local, 0));
        return new Vector2(p.X, p.Y);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = InverseTransformPoint(new Vector3(world, Position.Z));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when two vectors are the same to the bit (so -0 and 0 differ, and a NaN equals itself).</summary>
    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static Vector3 Rotate(Vector3 v, float c, float s) => new(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);

    /// <summary>Cosine and sine of a rotation in degrees.</summary>
    internal static (float Cos, float Sin) CosSin(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return (MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>Cosine and sine of the local rotation.</summary>
    internal (float Cos, float Sin) LocalCosSin => (_cos, _sin);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("a transform cannot be parented to its own child");
            }
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        bool wasRoot = _parent is null;
        BeforeParentChange();
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        WorldChanges.Bump();
        ForgetWorld();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X,
                ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }
        AfterParentChange(worldPositionStays);
        Version++;
        WorldChanges.Bump();
        World.Current.OnParentChanged(GameObject, wasRoot, wasActive);
    }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? World.Current.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }
        _parent._children.Remove(this);
        index = Math.Clamp(index, 0, _parent._children.Count);
        _parent._children.Insert(index, this);
        Version++;
        WorldChanges.Bump();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names ("a/b/c").</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in cur!._children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            cur = next;
        }
        return cur;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>Copies the local values of another transform (used when a transform is replaced by a subclass).</summary>
    internal virtual void CopyFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        (_cos, _sin, _backCos, _backSin) = (other._cos, other._sin, other._backCos, other._backSin);
        _localScale = other._localScale;
        _parent = other._parent;
        _children.AddRange(other._children);
        if (_parent is not null)
        {
            int i = _parent._children.IndexOf(other);
            if (i >= 0)
            {
                _parent._children[i] = this;
            }
        }
        foreach (var c in _children)
        {
            c._parent = this;
        }
        Version++;
        WorldChanges.Bump();
        _keptBelow = true;
        ForgetWorld();
    }

    internal void MarkChanged()
    {
        Version++;
        WorldChanges.Moved(this);
    }

    // Whether this branch holds something the pointer can hit, worked out for the structure count in _hitStamp.
    private int _hitStamp = -1;
    private bool _holdsHit;

    /// <summary>
    /// True when this transform's object or one below it has a component the pointer's hit depends on (a raycast
    /// target, a collider, a canvas or a camera), active or not. Worked out again only after a change of structure.
    /// </summary>
    internal bool HoldsHitTargets
    {
        get
        {
            int stamp = WorldChanges.Structure;
            if (_hitStamp == stamp)
            {
                return _holdsHit;
            }
            if (!IsAttached)
            {
                return true;
            }
            bool holds = false;
            var comps = GameObject.Components;
            for (int i = 0; i < comps.Count && !holds; i++)
            {
                holds = comps[i].CatchesPointer;
            }
            for (int i = 0; i < _children.Count && !holds; i++)
            {
                holds = _children[i].HoldsHitTargets;
            }
            _holdsHit = holds;
            _hitStamp = stamp;
            return holds;
        }
    }

    /// <summary>Called just before the parent changes; layout transforms remember what they keep.</summary>
    internal virtual void BeforeParentChange()
    {
    }

    /// <summary>Called once the new parent is set and the world values are restored when asked.</summary>
    internal virtual void AfterParentChange(bool worldPositionStays)
    {
    }

    internal override void ResetAfterShallowCopy()
    {
        base.ResetAfterShallowCopy();
        _parent = null;
        _kept = Kept.None;
        _keptBelow = false;
        _hitStamp = -1;
        var fresh = new List<Transform>();
        typeof(Transform).GetField(nameof(_children), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(this, fresh);
    }

    internal void AttachToParentUnregistered(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        WorldChanges.Bump();
        ForgetWorld();
    }
}
