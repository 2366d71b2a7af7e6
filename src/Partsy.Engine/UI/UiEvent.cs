using Partsy.Engine.Scene;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Engine.UI;

/// <summary>
/// A control's event: listeners are called in the order they were added; one that throws is logged and the others
/// still run. Adding or removing during a call takes effect from the next call. A copied control gets its own
/// event whose listeners point at the copies of the objects they pointed at inside the copied hierarchy.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _snapshot = null;
    }

    /// <summary>Removes the last added equal listener (same method on the same target).</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
            _snapshot = null;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke()
    {
        var list = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < list.Length; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                Debug.LogException(e, "UI event listener");
            }
        }
    }

    internal UiEvent CloneFor(CloneMap map)
    {
        var copy = new UiEvent();
        var closures = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var l in _listeners)
        {
            copy._listeners.Add(ListenerRemap.Remap(l, map, closures));
        }
        return copy;
    }
}

/// <summary>A control's event with one argument (a new value); see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
            _snapshot = null;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke(T value)
    {
        var list = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < list.Length; i++)
        {
            try
            {
                list[i](value);
            }
            catch (Exception e)
            {
                Debug.LogException(e, "UI event listener");
            }
        }
    }

    internal UiEvent<T> CloneFor(CloneMap map)
    {
        var copy = new UiEvent<T>();
        var closures = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var l in _listeners)
        {
            copy._listeners.Add(ListenerRemap.Remap(l, map, closures));
        }
        return copy;
    }
}
