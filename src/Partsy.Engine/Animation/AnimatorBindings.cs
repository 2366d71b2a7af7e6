/*
 * Turns the paths and property names of a controller's clips into index tables once, so that
 * playing a clip only evaluates curves into a shared float buffer and hands slices of it to the
 * sinks. Animator.Step builds an instance before it ticks and replaces it when Stale reports a
 * changed clip, so sinks and curve tables stay fixed for an instance's life. After that, Animator
 * calls Sample for a single state, SampleBlend during a cross-fade and Receivers for each event it
 * passes. Only the event receivers are looked up again in place.
 */
using Partsy.Engine.Scene;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Engine.Animation;

/// <summary>
/// One animator's link between its controller's clips and its objects: a sink per distinct animated property, each
/// clip's curves pointing at their sink, buffers for cross-fades and the event receivers by method name. Built once
/// (with the reflection and the warnings about missing objects, properties and receivers), then used every frame
/// without allocating.
/// </summary>
internal sealed class AnimatorBindings
{
    private readonly GameObject _root;
    private readonly PropertySink[] _sinks;
    /// <summary>
    /// Start of each sink's slice in both value buffers; sinks of 3, 1 and 4 channels start at 0, 3
    /// and 4, in buffers of 8 floats.
    /// </summary>
    private readonly int[] _offsets;
    private readonly int[] _channels;
    /// <summary>
    /// Indexed by clip, then curve. Curves whose object or property could not be bound are left
    /// out, so every sink index here is valid.
    /// </summary>
    private readonly (AnimationCurve Curve, int Sink)[][] _clipCurves;
    private readonly int[] _clipVersions;
    private readonly AnimationClip[] _clips;
    private readonly float[] _a;
    private readonly float[] _b;
    /// <summary>
    /// Marks the sinks the first clip of a cross-fade has filled. All flags are false between
    /// SampleBlend calls.
    /// </summary>
    private readonly bool[] _hasA;
    private readonly bool[] _hasB;
    private readonly Dictionary<string, EventReceivers> _receivers = new(StringComparer.Ordinal);
    /// <summary>
    /// Component count of the root at the last receiver search; a different count triggers a new
    /// one.
    /// </summary>
    private int _componentCount;

    public AnimatorBindings(GameObject root, CompiledController cc)
    {
        _root = root;
        _clips = cc.Clips;
        var sinks = new List<PropertySink>();
        var offsets = new List<int>();
        var channels = new List<int>();
        var byKey = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        int total = 0;
        _clipCurves = new (AnimationCurve, int)[_clips.Length][];
        _clipVersions = new int[_clips.Length];
        for (int k = 0; k < _clips.Length; k++)
        {
            var clip = _clips[k];
            _clipVersions[k] = clip.Version;
            var bound = new List<(AnimationCurve, int)>();
            foreach (var cb in clip.Curves)
            {
                // The channel count is part of the key, so curves sharing a sink always need the
                // same slice length, which the mixing in SampleBlend relies on.
                string key = $"{cb.Path}|{cb.ComponentType}|{cb.Property}|{cb.Curve.Channels}";
                if (!byKey.TryGetValue(key, out int sink))
                {
                    sink = -1;
                    var target = cb.Path.Length == 0 ? root : root.Transform.Find(cb.Path)?.GameObject;
                    if (target is null)
                    {
                        Debug.LogWarning($"animator on '{root.Name}': clip '{clip.Name}' animates '{cb.Path}', which is not below it");
                    }
                    else
                    {
                        var s = PropertyBinder.Bind(target, cb.ComponentType, cb.Property, cb.Curve.Channels, out var error);
                        if (s is null)
                        {
                            Debug.LogWarning($"animator on '{root.Name}': clip '{clip.Name}' cannot animate '{cb.Property}' of '{(cb.Path.Length == 0 ? root.Name : cb.Path)}': {error}");
                        }
                        else
                        {
                            // The sink's index is the count before adding; sinks, offsets and
                            // channels must grow together to keep sharing it.
                            sink = sinks.Count;
                            sinks.Add(s);
                            offsets.Add(total);
                            channels.Add(cb.Curve.Channels);
                            total += cb.Curve.Channels;
                        }
                    }
                    // A failed lookup is stored too, as -1, so later curves with the same key are
                    // skipped without another search or warning.
                    byKey[key] = sink;
                }
                if (sink >= 0)
                {
                    bound.Add((cb.Curve, sink));
                }
            }
            _clipCurves[k] = bound.ToArray();
        }
        _sinks = sinks.ToArray();
        _offsets = offsets.ToArray();
        _channels = channels.ToArray();
        _a = new float[Math.Max(total, 1)];
        _b = new float[Math.Max(total, 1)];
        _hasA = new bool[_sinks.Length];
        _hasB = new bool[_sinks.Length];
        FindReceivers(warn: true);
    }

    /// <summary>True when a clip gained curves or events since these bindings were made.</summary>
    public bool Stale()
    {
        for (int k = 0; k < _clips.Length; k++)
        {
            // Any difference counts, as the curve tables and receivers were built from the
            // recorded version.
            if (_clips[k].Version != _clipVersions[k])
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The receivers of an event; found again when behaviours were added to or removed from the object.</summary>
    public EventReceivers? Receivers(string function)
    {
        // The search waits until an event is due and does not repeat the warnings given at
        // construction. A function no clip event named at the last search gives null.
        if (_root.Components.Count != _componentCount)
        {
            FindReceivers(warn: false);
        }
        return _receivers.TryGetValue(function, out var r) ? r : null;
    }

    private void FindReceivers(bool warn)
    {
        _receivers.Clear();
        _componentCount = _root.Components.Count;
        foreach (var clip in _clips)
        {
            foreach (var e in clip.Events)
            {
                // Clips naming the same function share one search, and a warning names the first
                // of them.
                if (_receivers.ContainsKey(e.Function))
                {
                    continue;
                }
                var r = EventReceivers.Find(_root, e.Function);
                _receivers[e.Function] = r;
                if (warn && r.Count == 0)
                {
                    Debug.LogWarning($"animator on '{_root.Name}': clip '{clip.Name}' calls '{e.Function}', which no behaviour of the object has");
                }
            }
        }
    }

    /// <summary>Writes one clip's values at a clip time.</summary>
    public void Sample(int clip, float time)
    {
        // A negative index means there is no clip to play; nothing is written, so the properties
        // keep their values.
        if (clip < 0)
        {
            return;
        }
        var curves = _clipCurves[clip];
        for (int i = 0; i < curves.Length; i++)
        {
            var (curve, sink) = curves[i];
            var span = _a.AsSpan(_offsets[sink], _channels[sink]);
            curve.Evaluate(time, span);
            _sinks[sink].Write(span);
        }
    }

    /// <summary>
    /// Writes a cross-fade: properties both clips animate are mixed by <paramref name="weight"/> (0 = first clip),
    /// properties only one of them animates take that clip's value.
    /// </summary>
    public void SampleBlend(int clipA, float timeA, int clipB, float timeB, float weight)
    {
        // Both clips are evaluated before any sink is written, since mixing needs both values.
        Fill(clipA, timeA, _a, _hasA);
        Fill(clipB, timeB, _b, _hasB);
        for (int s = 0; s < _sinks.Length; s++)
        {
            if (!_hasA[s] && !_hasB[s])
            {
                continue;
            }
            var a = _a.AsSpan(_offsets[s], _channels[s]);
            if (_hasA[s] && _hasB[s])
            {
                var b = _b.AsSpan(_offsets[s], _channels[s]);
                for (int c = 0; c < a.Length; c++)
                {
                    // Values 2 and 6 at weight 0.25 give 2 + 4 × 0.25 = 3.
                    a[c] += (b[c] - a[c]) * weight;
                }
            }
            else if (_hasB[s])
            {
                // Moved into the first buffer so that the one Write below serves every case; the
                // weight plays no part here.
                _b.AsSpan(_offsets[s], _channels[s]).CopyTo(a);
            }
            _sinks[s].Write(a);
            // Without this reset, the next cross-fade would write values left over from this one
            // for properties its clips do not animate.
            _hasA[s] = false;
            _hasB[s] = false;
        }
    }

    private void Fill(int clip, float time, float[] into, bool[] has)
    {
        // The flags stay false, so the other clip's values are written unmixed.
        if (clip < 0)
        {
            return;
        }
        var curves = _clipCurves[clip];
        for (int i = 0; i < curves.Length; i++)
        {
            var (curve, sink) = curves[i];
            curve.Evaluate(time, into.AsSpan(_offsets[sink], _channels[sink]));
            has[sink] = true;
        }
    }
}
