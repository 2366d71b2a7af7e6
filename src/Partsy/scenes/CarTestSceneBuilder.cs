using System.Numerics;
using Partsy.Core;
using Partsy.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.SceneBuilders;

/// <summary>
/// "CarTestScene" (reached with --scene CarTestScene): every car model with every variant of its parts in a grid,
/// on a light wall, for checking the car art; the back button and Escape lead to the packs menu.
/// </summary>
public static class CarTestSceneBuilder
{
    public const string SceneName = "CarTestScene";

    public const float TitleHeight = 100f;

    public static void Build()
    {
        UiKit.Camera(new Color(0.86f, 0.93f, 1f));
        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.Transform;
        UiKit.Image(UiKit.Fill("Background", root), null, new Color(0.86f, 0.93f, 1f));
        // The title between the back button and the right edge, shrunk to fit a narrow window.
        var title = UiKit.Fill("Title", root);
        title.AnchorMin = new Vector2(0, 1);
        title.OffsetMin = new Vector2(140, -TitleHeight);
        title.OffsetMax = new Vector2(-140, 0);
        var text = UiKit.Label(title, "Car test: every model with every body, door, hood and wheel", 34, new Color(0.176f, 0.137f, 0.29f));
        text.BestFit = true;
        text.BestFitMaxSize = 34;
        text.BestFitMinSize = 16;
        text.WordWrap = false;

        // The way into the game: a button that only leads to the packs menu.
        var back = UiKit.Button(UiKit.Node("Back", root, new Vector2(0, 1), new Vector2(84, 84), new Vector2(62, -50)), UiKit.Load("Sprites/UI/back"), null);
        back.GameObject.AddComponent<SceneSwitchButton>().LoadSceneName = SceneNames.PacksScene;

        var area = UiKit.Fill("Grid", root);
        area.OffsetMin = new Vector2(20, 10);
        area.OffsetMax = new Vector2(-20, -TitleHeight);
        new GameObject("CarTestSceneController", root).AddComponent<CarTestSceneController>()._area = area;
    }
}
