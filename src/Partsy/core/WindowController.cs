using Partsy.Engine.Diagnostics;

namespace Partsy.Core;

/// <summary>
/// The registry of open windows. A window registers when it opens and leaves when its object is destroyed; the
/// registry announces both, answers whether the screen is free, and runs queued actions once every window is closed.
/// </summary>
public static class WindowController
{
    private static readonly List<(typeWindow Type, CloseWindow Window)> listWindows = new();
    private static readonly List<Action> OnCloseOnce = new();
    private static int _busy;

    public static event Action<typeWindow, CloseWindow?>? OnOpen;
    public static event Action<typeWindow, CloseWindow?>? OnClose;

    public static void Registrate(CloseWindow window, typeWindow type)
    {
        OnOpen?.Invoke(type, window);
        listWindows.Add((type, window));
        window.OnClose += OnCloseWindow;
    }

    /// <summary>The window opened last that is still open (the one on top), or null.</summary>
    public static CloseWindow? LastOpened()
    {
        for (int i = listWindows.Count - 1; i >= 0; i--)
        {
            var w = listWindows[i].Window;
            if (!w.IsDestroyed)
            {
                return w;
            }
        }
        return null;
    }

    public static bool CanOpenWindow() => listWindows.Count == 0 && _busy == 0;

    public static int CountOpenWindow() => listWindows.Count;

    public static int CountOpenWindow(typeWindow type)
    {
        int n = 0;
        foreach (var (t, _) in listWindows)
        {
            if (t == type)
            {
                n++;
            }
        }
        return n;
    }

    public static void AddBusy()
    {
        _busy += 1;
        Debug.LogError("add busy:" + _busy);
    }

    public static void RemoveBusy()
    {
        _busy -= 1;
        if (_busy < 0)
        {
            _busy = 0;
        }
        if (_busy == 0)
        {
            OnClose?.Invoke(typeWindow.neverMind, null);
        }
        Debug.LogError("close busy:" + _busy);
    }

    public static void OnCloseWindow(CloseWindow closeWindow)
    {
        if (_busy != 0)
        {
            return;
        }
        int i = listWindows.FindIndex(e => e.Window == closeWindow);
        if (i >= 0)
        {
            var type = listWindows[i].Type;
            listWindows.RemoveAt(i);
            OnClose?.Invoke(type, closeWindow);
        }
        InvokeOnAllCosed();
    }

    public static void OnAllClose(Action action)
    {
        if (CanOpenWindow())
        {
            action();
        }
        else
        {
            OnCloseOnce.Add(action);
        }
    }

    public static void InvokeOnAllCosed()
    {
        while (CanOpenWindow() && OnCloseOnce.Count > 0)
        {
            var a = OnCloseOnce[0];
            a();
            // The action may have queued or opened more; remove exactly the one that ran.
            OnCloseOnce.Remove(a);
        }
    }

    public static void Destroy()
    {
    }

    /// <summary>Empties the registry; a new process starts this way, tests call it between cases.</summary>
    internal static void Reset()
    {
        listWindows.Clear();
        OnCloseOnce.Clear();
        _busy = 0;
        OnOpen = null;
        OnClose = null;
    }
}
