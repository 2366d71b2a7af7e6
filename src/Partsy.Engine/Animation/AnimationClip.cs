namespace Partsy.Engine.Animation;

/// <summary>
/// A named, timed set of curves and events. A looping clip repeats after <see cref="Length"/>; a clip that does not
/// loop holds its last values. Clips are shared data: many animators may play one clip.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<CurveBinding> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length;
    private bool _lengthSet;

    public AnimationClip(string name, float length = 0, bool loop = false)
    {
        Name = name;
        Loop = loop;
        if (length > 0)
        {
            _length = length;
            _lengthSet = true;
        }
    }

    public string Name { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds; when not given, the time of the last key or event.</summary>
    public float Length
    {
        get => _length;
        set
        {
            _length = Math.Max(0, value);
            _lengthSet = true;
        }
    }

    public IReadOnlyList<CurveBinding> Curves => _curves;

    /// <summary>The events sorted by time; events of equal time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Changes whenever curves or events are added, so animators know to bind again.</summary>
    internal int Version { get; private set; }

    public AnimationClip AddCurve(string path, string? componentType, string property, AnimationCurve curve)
    {
        _curves.Add(new CurveBinding(path, componentType, property, curve));
        if (!_lengthSet)
        {
            _length = Math.Max(_length, curve.LastTime);
        }
        Version++;
        return this;
    }

    public AnimationClip AddCurve(string path, Type componentType, string property, AnimationCurve curve)
        => AddCurve(path, componentType.Name, property, curve);

    public AnimationClip AddEvent(AnimationEvent e)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time)
        {
            i--;
        }
        _events.Insert(i, e);
        if (!_lengthSet)
        {
            _length = Math.Max(_length, e.Time);
        }
        Version++;
        return this;
    }

    /// <summary>An event that calls a method without argument.</summary>
    public AnimationClip AddEvent(float time, string function) => AddEvent(new AnimationEvent(time, function));

    /// <summary>An event that calls a method with one text argument.</summary>
    public AnimationClip AddEvent(float time, string function, string value) => AddEvent(AnimationEvent.WithString(time, function, value));

    public AnimationClip AddEvent(float time, string function, int value) => AddEvent(AnimationEvent.WithInt(time, function, value));

    public AnimationClip AddEvent(float time, string function, float value) => AddEvent(AnimationEvent.WithFloat(time, function, value));

    public override string ToString() => $"AnimationClip({Name}, {Length:0.###} s{(Loop ? ", loop" : "")})";
}
