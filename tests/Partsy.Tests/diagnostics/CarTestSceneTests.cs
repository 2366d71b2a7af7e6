/*
 * Checks the car test scene at three levels: the groups of cars it is fed, the grid that places
 * them, and the running scene. The first test compares the built groups with the counts in the car
 * data, so an added model or variant is covered without an edit here. The grid test is plain
 * arithmetic and needs no scene, while the last test starts a host at the scene's name and follows
 * the back button to the packs menu.
 */
using System.Numerics;
using Partsy.Core;
using Partsy.Diagnostics;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Scene;
using Partsy.PrizeCars;
using Partsy.SceneBuilders;
using Partsy.Tests.Settings;

namespace Partsy.Tests.Diagnostics;

public class CarTestSceneTests
{
    [Fact]
    public void The_set_has_every_model_in_order_with_every_variant_of_each_part_and_every_wheel()
    {
        GameController.Reset();
        var data = GameController.Data.CarData;
        var groups = CarTestSet.Build(data);

        Assert.Equal(Enum.GetValues<Cars>(), groups.Select(g => g[0].Id));
        foreach (var g in groups)
        {
            var id = g[0].Id;
            Assert.All(g, c => Assert.Equal(id, c.Id));
            foreach (var (part, pick) in new (CarPart, Func<CarInfo, int>)[] { (CarPart.Body, c => c.body), (CarPart.Door, c => c.door), (CarPart.Hood, c => c.hood) })
            {
                int count = data.GetCount(id, part);
                // A part with no variants is expected as the single pick -1; one with three must
                // show 0, 1 and 2. Distinct allows a variant to repeat within a group, as it must
                // when another part has more variants.
                int[] all = count == 0 ? [-1] : [.. Enumerable.Range(0, count)];
                Assert.Equal(all, g.Select(pick).Distinct().Order());
            }
        }
        var cars = groups.SelectMany(g => g).ToArray();
        Assert.All(cars, c => Assert.Equal(c.backwheel, c.headwheel));
        // The range runs from 0 to countVariantsWheels inclusive, hence the + 1.
        Assert.Equal(Enumerable.Range(0, data.countVariantsWheels + 1), cars.Select(c => c.backwheel).Distinct().Order());
    }

    public static TheoryData<float, float, int> Areas() => new()
    {
        // area width, height, groups per row
        { 1880, 1000, 2 },
        { 1400, 1000, 2 },
        { 3000, 600, 4 },
        { 500, 2000, 1 },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void The_grid_shows_the_cars_as_large_as_fits_and_keeps_every_car_and_name_inside_the_area(float w, float h, int perRow)
    {
        var car = new Vector2(725, 373);
        const float label = 34;
        var grid = CarTestGrid.Fit(15, 4, new Vector2(w, h), car, label);

        Assert.Equal(perRow, grid.GroupsPerRow);
        for (int g = 0; g < 15; g++)
        {
            for (int k = 0; k < 4; k++)
            {
                var at = grid.Ground(g, k, 4, label);
                var size = car * grid.Scale;
                // Ground is taken as the middle of a car's bottom edge, so the car reaches half
                // its width to either side and its full height upwards.
                Assert.InRange(at.X - size.X / 2, 0, w);
                Assert.InRange(at.X + size.X / 2, 0, w);
                Assert.InRange(at.Y - size.Y, 0, h);
                Assert.InRange(at.Y, 0, h);
            }
            var name = grid.Label(g, 4, label);
            // The name is centred on its Y, so half its height hangs below; the 0.01 absorbs float
            // rounding when the lowest name ends on the area's edge.
            Assert.InRange(name.Y + label / 2, 0, h + 0.01f);
        }
    }

    [Fact]
    public void The_scene_is_reached_with_its_name_and_builds_every_car_without_a_missing_picture()
    {
        using var run = new HostRun(scene: CarTestSceneBuilder.SceneName);
        run.Frames(60);
        var scene = GameObject.FindObjectOfType<CarTestSceneController>()!;

        Assert.True(scene.Loaded);
        Assert.Equal(scene.Groups.Sum(g => g.Length), scene.Cars.Count);
        Assert.Equal(0, Debug.WarningCount);
        Assert.Equal(0, Debug.ErrorCount);
        Assert.InRange(scene.Grid.Scale, 0.1f, 1f);

        // Its back button only leads to the packs menu, through the scene switcher.
        GameObject.FindObjectOfType<SceneSwitchButton>()!.Button!.Press();
        run.Play(240);
        Assert.Equal(SceneNames.PacksScene, Scenes.ActiveSceneName);
        Assert.Equal((CarTestSceneBuilder.SceneName, SceneNames.PacksScene), (SceneSwitcher.instate!.PreviousScene, SceneSwitcher.instate.CurrentScene));
    }
}
