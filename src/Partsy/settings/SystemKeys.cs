using Partsy.Core;
using Partsy.Engine.Input;
using Partsy.Engine.Platform;
using Partsy.Engine.Scene;
using Partsy.Gameplay;
using Partsy.Settings.Analytics;

namespace Partsy.Settings;

/// <summary>
/// The keys that leave things, on a surviving object: Escape closes the window on top, else goes back one scene
/// (on the packs menu, or anywhere under the child lock, it asks the gate to quit); Alt+F4 quits (through the gate
/// under the lock); F11 switches full screen (leaving it needs the gate under the lock). Under the lock, a window
/// that left full screen by other means is put back and the gate asked, and the window keeps itself in front.
/// </summary>
public sealed class SystemKeys : Behaviour
{
    public static SystemKeys? Instance { get; private set; }

    /// <summary>Creates the object and starts the child lock for the run.</summary>
    public static SystemKeys Install(bool kiosk)
    {
        ChildLock.Start(kiosk);
        Application.QuitRequested += LogEvent.FlushEvents;
        if (GameObject.FindObjectOfType<SystemKeys>() is { } existing)
        {
            return Instance = existing;
        }
        var go = new GameObject("SystemKeys");
        GameObject.DontDestroyOnLoad(go);
        return Instance = go.AddComponent<SystemKeys>();
    }

    protected override void Update()
    {
        if (Application.IsQuitting)
        {
            return;
        }
        if (InputState.GetKeyDown(KeyCode.Escape))
        {
            Escape();
        }
        if (InputState.GetKeyDown(KeyCode.F4) && (InputState.GetKey(KeyCode.LeftAlt) || InputState.GetKey(KeyCode.RightAlt)))
        {
            CloseKeys();
        }
        if (InputState.GetKeyDown(KeyCode.F11))
        {
            SwitchFullScreen();
        }
        // Under the lock the window keeps itself in front (minimised, hidden, shrunk: it comes back).
        Screen.KeepInFront = ChildLock.IsOn && !ChildLock.WindowedAllowed;
        if (ChildLock.IsOn && !ChildLock.WindowedAllowed && !Screen.FullScreen)
        {
            Screen.FullScreen = true;
            LeaveGate.LeaveFullScreen();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            LogEvent.FlushEvents();
        }
    }

    public static void Escape()
    {
        var top = WindowController.LastOpened();
        if (top is not null)
        {
            Destroy(top.GameObject);
            return;
        }
        if (ChildLock.IsOn)
        {
            LeaveGate.Quit();
            return;
        }
        var scene = Scenes.ActiveSceneName;
        if (scene == SceneNames.GameScene && GameObject.FindObjectOfType<GameSceneController>() is { } picture)
        {
            picture.Back();
            return;
        }
        var back = BackTargets.Of(scene);
        if (back is not null)
        {
            Scenes.Load(back);
        }
        else if (scene == SceneNames.PacksScene)
        {
            LeaveGate.Quit();
        }
    }

    public static void CloseKeys()
    {
        if (ChildLock.IsOn)
        {
            LeaveGate.Quit();
        }
        else
        {
            Application.RequestQuit();
        }
    }

    public static void SwitchFullScreen()
    {
        if (!Screen.FullScreen)
        {
            Screen.FullScreen = true;
            ChildLock.WindowedAllowed = false;
        }
        else if (ChildLock.IsOn && !ChildLock.WindowedAllowed)
        {
            LeaveGate.LeaveFullScreen();
        }
        else
        {
            Screen.FullScreen = false;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
