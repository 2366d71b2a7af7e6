using System.Numerics;
using Partsy.Animation;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;

namespace Partsy.PrizeCars;

/// <summary>
/// The data of a car template ("Prefabs/Cars/&lt;model&gt;"), written by the art build:
/// <code>
/// { "model": "bugCar", "size": [640, 330], "pivot": [0.5, 0],
///   "parts": [ { "name": "body", "position": [0, 170], "size": [620, 300] },
///              { "name": "backwheel", "position": [-180, 62], "size": [130, 130], "spin": true }, … ] }
/// </code>
/// Canvas units, y up. <c>size</c> and <c>pivot</c> are the car's rectangle and its pivot (0..1 from the lower left,
/// the ground under the wheels); a part's <c>position</c> is the centre of its image relative to that pivot. Parts are
/// drawn in their order; a part with <c>spin</c> turns while the car drives.
/// </summary>
public sealed class CarTemplate
{
    public string Model { get; set; } = "";
    public float[] Size { get; set; } = [600, 300];
    public float[] Pivot { get; set; } = [0.5f, 0f];
    public CarTemplatePart[] Parts { get; set; } = [];

    /// <summary>A template with the part names every car has, laid out plainly, for a model whose template is missing.</summary>
    public static CarTemplate Fallback(string model) => new()
    {
        Model = model,
        Parts =
        [
            new() { Name = Car.BodyName, Position = [0, 160], Size = [600, 260] },
            new() { Name = Car.DoorName, Position = [0, 150], Size = [180, 140] },
            new() { Name = Car.HoodName, Position = [190, 150], Size = [160, 100] },
            new() { Name = Car.BackWheelName, Position = [-180, 60], Size = [120, 120], Spin = true },
            new() { Name = Car.HeadWheelName, Position = [180, 60], Size = [120, 120], Spin = true },
        ],
    };

    // Templates read and parsed on the thread pool ahead of a scene that builds their cars: the first template
    // parsed in a run also compiles the reader's generated code, 5-11 ms in a frame of the garage's start.
    private static readonly JsonReadAhead<CarTemplate> Ahead = new();

    /// <summary>Starts reading a template on the thread pool for its next <see cref="Load"/>; the scene's change waits for it.</summary>
    public static void ReadAhead(string path)
    {
        if (Resources.Exists(path))
        {
            Ahead.Start(path);
        }
    }

    /// <summary>Loads a template by resource path and authors its object; a missing or bad file gives the fallback, logged.</summary>
    public static Car Load(string path, string model)
    {
        CarTemplate? data = null;
        if (Ahead.TryTake(path, out var ahead))
        {
            data = ahead;
        }
        else if (Resources.Exists(path))
        {
            data = Resources.LoadJson<CarTemplate>(path);
        }
        else
        {
            Debug.LogError($"car template '{path}' is missing; using a plain layout");
        }
        return (data ?? Fallback(model)).Author();
    }

    /// <summary>Builds the template object (outside the scene) and returns its car.</summary>
    public Car Author()
    {
        using (World.Current.Authoring())
        {
            var go = new GameObject(Model.Length > 0 ? Model : "car");
            var rt = go.AddComponent<RectTransform>();
            var pv = Vec(Pivot, new Vector2(0.5f, 0));
            rt.Pivot = pv;
            rt.SizeDelta = Vec(Size, new Vector2(600, 300));
            foreach (var p in Parts)
            {
                var child = new GameObject(p.Name, go.Transform);
                var crt = child.AddComponent<RectTransform>();
                crt.AnchorMin = pv;
                crt.AnchorMax = pv;
                crt.SizeDelta = Vec(p.Size, new Vector2(100, 100));
                crt.AnchoredPosition = Vec(p.Position, Vector2.Zero);
                var image = child.AddComponent<Image>();
                image.RaycastTarget = false;
                // Shown once a part's sprite is put on it.
                image.Enabled = false;
                if (p.Spin)
                {
                    var spin = child.AddComponent<RotationAnim>();
                    // Cars face right, so their wheels turn clockwise.
                    spin._from = 0;
                    spin._to = -360;
                }
            }
            var car = go.AddComponent<Car>();
            car.Author();
            return car;
        }
    }

    private static Vector2 Vec(float[]? v, Vector2 fallback) => v is { Length: >= 2 } ? new Vector2(v[0], v[1]) : fallback;
}

/// <summary>One image of a car template.</summary>
public sealed class CarTemplatePart
{
    public string Name { get; set; } = "";
    public float[] Position { get; set; } = [0, 0];
    public float[] Size { get; set; } = [100, 100];
    public bool Spin { get; set; }
}
