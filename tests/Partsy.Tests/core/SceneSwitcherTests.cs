/*
 * Exercises SceneSwitcher, which keeps one static instance across scene loads and remembers the
 * previous and current scene names. The names change as soon as a load is requested, while the
 * scene itself changes on a later tick, so the tests tick before they look at
 * Scenes.ActiveSceneName.
 */
using Partsy.Core;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Tests.Core;

public class SceneSwitcherTests : GameFixture
{
    public SceneSwitcherTests()
    {
        foreach (var n in SceneNames.All)
        {
            // Every scene builds a switcher of its own, so each load after the first brings in a
            // second one that has to give way.
            Scenes.Register(n, () => new GameObject("SceneSwitcher").AddComponent<SceneSwitcher>());
        }
        Scenes.LoadNow(SceneNames.PacksScene);
    }

    [Fact]
    public void History_swaps_and_a_second_switcher_is_dropped()
    {
        var first = SceneSwitcher.instate!;
        SceneSwitcher.StaticLoadScene(SceneNames.ItemsScene);
        // The names have already moved on before any tick. PacksScene counts as the previous scene
        // although it was loaded directly and not through the switcher.
        Assert.Equal((SceneNames.PacksScene, SceneNames.ItemsScene), (first.PreviousScene, first.CurrentScene));
        Tick(2); // the load, then the second switcher's deferred destroy
        Assert.Same(first, SceneSwitcher.instate);
        Assert.Single(GameObject.FindObjectsOfType<SceneSwitcher>());

        // Going back twice leads from ItemsScene to PacksScene and on to ItemsScene again, so the
        // pair ends as it began. The tick between the calls lets the first load happen.
        SceneSwitcher.LoadPreviousScene();
        Tick();
        SceneSwitcher.LoadPreviousScene();
        Tick();
        Assert.Equal(SceneNames.ItemsScene, Scenes.ActiveSceneName);
        Assert.Equal((SceneNames.PacksScene, SceneNames.ItemsScene), (first.PreviousScene, first.CurrentScene));
    }

    [Fact]
    public void Restart_reloads_the_active_scene()
    {
        SceneSwitcher.RestartScene();
        var s = SceneSwitcher.instate!;
        Assert.Equal(s.PreviousScene, s.CurrentScene);
        Tick();
        Assert.Equal(SceneNames.PacksScene, Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("", SceneNames.PacksScene)]
    [InlineData(SceneNames.CarScene, SceneNames.CarScene)]
    public void A_scene_button_loads_its_scene_through_the_switcher_and_one_without_a_name_does_nothing(string name, string after)
    {
        Button button;
        using (World.Current.Build())
        {
            var go = new GameObject("Go");
            go.AddComponent<RectTransform>();
            button = go.AddComponent<Button>();
            go.AddComponent<SceneSwitchButton>().LoadSceneName = name;
        }
        button.Press();
        Tick(2);
        Assert.Equal(after, Scenes.ActiveSceneName);
        // The constructor's LoadNow goes past the switcher, so its CurrentScene is still empty
        // when the button without a name has done nothing.
        Assert.Equal(name == "" ? "" : SceneNames.CarScene, SceneSwitcher.instate!.CurrentScene);
    }
}
