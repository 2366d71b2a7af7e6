using Partsy.Engine.Scene;

namespace Partsy.Core;

/// <summary>
/// The one surviving scene switcher: loads scenes by name and remembers the previous and the current one.
/// A second switcher object destroys itself, so placing one in several scenes yields the first one created.
/// </summary>
public sealed class SceneSwitcher : Behaviour
{
    public static SceneSwitcher? instate { get; private set; }

    public string PreviousScene = "";
    public string CurrentScene = "";

    protected override void Awake()
    {
        if (instate is not null && Alive(instate))
        {
            Destroy(GameObject);
            return;
        }
        instate = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Asks for the scene, then updates the history (the active scene is still the one being left).</summary>
    public void LoadScene(string sceneName)
    {
        Scenes.Load(sceneName);
        if (CurrentScene == "")
        {
            CurrentScene = Scenes.ActiveSceneName;
        }
        PreviousScene = CurrentScene;
        CurrentScene = sceneName;
    }

    public static void StaticLoadScene(string sceneName) => Instance().LoadScene(sceneName);

    public static void RestartScene() => Instance().LoadScene(Scenes.ActiveSceneName);

    public static void LoadPreviousScene()
    {
        var s = Instance();
        s.LoadScene(s.PreviousScene);
    }

    /// <summary>The switcher, created on first use when no scene placed one.</summary>
    private static SceneSwitcher Instance()
    {
        if (instate is null || !Alive(instate))
        {
            new GameObject("SceneSwitcher").AddComponent<SceneSwitcher>();
        }
        return instate!;
    }

    internal static void Reset() => instate = null;
}
