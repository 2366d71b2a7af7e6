using System.Numerics;
using Partsy.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.SceneBuilders;

/// <summary>
/// "CarTestScene" (reached with --scene CarTestScene): every car model with every variant of its parts in a grid,
/// over the garage's light wall, for checking the car art.
/// </summary>
public static class CarTestSceneBuilder
{
    public const string SceneName = "CarTestScene";

    public const float TitleHeight = 70f;

    public static void Build()
    {
        UiKit.Camera(new Color(0.86f, 0.93f, 1f));
        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.Transform;
        UiKit.Image(UiKit.Fill("Background", root), null, new Color(0.86f, 0.93f, 1f));
        var title = UiKit.Node("Title", root, new Vector2(0.5f, 1), new Vector2(1800, TitleHeight), new Vector2(0, -TitleHeight / 2));
        UiKit.Label(title, "Car test: every model with every body, door, hood and wheel", 34, new Color(0.176f, 0.137f, 0.29f));

        var area = UiKit.Fill("Grid", root);
        area.OffsetMin = new Vector2(20, 10);
        area.OffsetMax = new Vector2(-20, -TitleHeight);
        new GameObject("CarTestSceneController", root).AddComponent<CarTestSceneController>()._area = area;
    }
}
