using System.Collections;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;

namespace Partsy.Ads;

/// <summary>
/// The interstitial retry timer on the surviving object "RepeatRequestObj(Code)": one wait of game time at a time,
/// after which the stored action runs once.
/// </summary>
public sealed class RepeatRequest : Behaviour
{
    public const string ObjectName = "RepeatRequestObj(Code)";

    public Action? _repeatFunc;
    public Routine? _corout;
    public int _sec;

    /// <summary>The surviving object with its timer.</summary>
    public static RepeatRequest Create()
    {
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<RepeatRequest>();
    }

    /// <summary>Stores both, drops the running wait and starts a new one of <paramref name="sec"/> seconds of game time.</summary>
    public void Repeat(int sec, Action? repeatFunc)
    {
        _sec = sec;
        _repeatFunc = repeatFunc;
        Stop();
        _corout = StartCoroutine(Wait(sec));
    }

    /// <summary>Drops the running wait; the seconds and the action stay.</summary>
    public void Stop()
    {
        if (_corout is not null)
        {
            StopCoroutine(_corout);
            _corout = null;
        }
    }

    /// <summary>Restarts the wait with the stored values; false when no wait was ever set up.</summary>
    public bool Refresh()
    {
        if (_sec == 0)
        {
            return false;
        }
        Repeat(_sec, _repeatFunc);
        return true;
    }

    private IEnumerator Wait(int sec)
    {
        yield return new WaitForSeconds(sec);
        _corout = null;
        Debug.Log("Repeat Request invoke method");
        _repeatFunc?.Invoke();
    }
}
