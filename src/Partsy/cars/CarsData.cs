using System.Collections;
using System.Globalization;
using System.Text.Json.Serialization;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;

namespace Partsy.PrizeCars;

/// <summary>
/// The car catalogue, the "carData" object of the data asset:
/// <code>
/// "carData": {
///   "pathToWheelFolder": "Sprites/Cars/wheels",
///   "countVariantsWheels": 10,
///   "pathCarSprite": "Sprites/Cars",
///   "pathCarPrefab": "Prefabs/Cars",
///   "countParts": [ { "id": "bugCar", "body": 4, "door": 3, "hood": 3 }, … ]
/// }
/// </code>
/// <c>countParts</c> holds one row per model (by its <see cref="Cars"/> name) with the number of sprites in the
/// model's "carBody", "carDoor" and "carhood" folders under <c>pathCarSprite</c>/&lt;model&gt;; the wheel folder
/// holds at least <c>countVariantsWheels</c> + 1 sprites, since new cars take wheels 1 to <c>countVariantsWheels</c>.
/// A variant number is the position of a sprite in its folder, in ordinal order of file name.
/// </summary>
public sealed class CarsData
{
    /// <summary>How often a new car is drawn again when it copies an owned one.</summary>
    public const int Attempts = 30;

    /// <summary>Below this many owned cars, new cars come from the free models.</summary>
    public const int FreeCarsBelow = 4;

    private static readonly Cars[] FreeModels = [.. Enum.GetValues<FreeCars>().Select(f => (Cars)f)];

    [JsonPropertyName("pathToWheelFolder")]
    public string _pathToWheelFolder { get; set; } = "Sprites/Cars/wheels";

    public int countVariantsWheels { get; set; } = 10;

    [JsonPropertyName("countParts")]
    public CountParts[] _countParts { get; set; } = [];

    [JsonPropertyName("pathCarSprite")]
    public string _pathCarSprite { get; set; } = "Sprites/Cars";

    [JsonPropertyName("pathCarPrefab")]
    public string _pathCarPrefab { get; set; } = "Prefabs/Cars";

    public int GetCount(Cars id, CarPart part)
    {
        if (part == CarPart.Wheel)
        {
            return countVariantsWheels;
        }
        foreach (var row in _countParts)
        {
            if (row.Id == id)
            {
                return row.Count(part);
            }
        }
        return 0;
    }

    /// <summary>
    /// A new random car. Its model comes from the free models while fewer than four cars are owned, else from all;
    /// its variants are drawn up to 30 times until they copy none of <paramref name="existsCars"/> (model, body, back
    /// wheel, door and hood compared); the 30th draw is taken even when it is a copy.
    /// </summary>
    public CarInfo CreateNewCar(CarInfo[] existsCars)
    {
        var model = existsCars.Length < FreeCarsBelow
            ? FreeModels[Rng.Range(0, FreeModels.Length)]
            : (Cars)Rng.Range(0, Enum.GetValues<Cars>().Length);
        int doors = GetCount(model, CarPart.Door);
        int hoods = GetCount(model, CarPart.Hood);
        int bodies = GetCount(model, CarPart.Body);
        CarInfo car = default;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            int wheel = Rng.Range(1, countVariantsWheels + 1);
            int door = doors >= 1 ? Rng.Range(0, doors) : -1;
            int hood = hoods >= 1 ? Rng.Range(0, hoods) : -1;
            int body = bodies >= 1 ? Rng.Range(0, bodies) : -1;
            car = new CarInfo(model, wheel, wheel, door, hood, body);
            if (!IsCopy(car, existsCars))
            {
                break;
            }
        }
        return car;
    }

    private static bool IsCopy(CarInfo car, CarInfo[] owned)
    {
        foreach (var o in owned)
        {
            if (o.Id == car.Id && o.body == car.body && o.backwheel == car.backwheel && o.door == car.door && o.hood == car.hood)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A per-frame routine that builds one car per description, in order: the wheels first, then each model's
    /// template and its sprites once, each followed by a wait of one frame. <paramref name="progress"/> gets
    /// (done, all) after each model's load and each car; <paramref name="callback"/> gets the cars, new objects
    /// without a parent that belong to the caller.
    /// </summary>
    public IEnumerator LoadCars(CarInfo[] carsInfo, Action<int, int>? progress, Action<Car[]> callback)
    {
        int n = carsInfo.Length;
        var result = new Car[n];
        if (n == 0)
        {
            callback(result);
            yield break;
        }
        var wheels = LoadWheels();
        yield return null;
        var cache = new Dictionary<Cars, LoadedCarParts>();
        for (int i = 0; i < n; i++)
        {
            var info = carsInfo[i];
            if (!cache.ContainsKey(info.Id))
            {
                var template = LoadTemplate(info.Id);
                yield return null;
                cache[info.Id] = LoadParts(info.Id, template);
                progress?.Invoke(i + 1, n);
                yield return null;
            }
            result[i] = BuildCar(info, cache, wheels);
            progress?.Invoke(i + 1, n);
        }
        callback(result);
    }

    /// <summary>The wheel sprites every model shares.</summary>
    public Sprite[] LoadWheels() => Resources.LoadAllSprites(_pathToWheelFolder);

    /// <summary>One saved car, built from its model's parts (loaded into <paramref name="cache"/> on first use).</summary>
    public Car BuildCar(CarInfo info, Dictionary<Cars, LoadedCarParts> cache, Sprite[] wheels)
    {
        if (!cache.TryGetValue(info.Id, out var parts))
        {
            parts = LoadParts(info.Id);
            cache[info.Id] = parts;
        }
        var car = EngineObject.Instantiate(parts._prefab);
        car.Body = Pick(parts._body, info.body, info.Id, "body");
        car.Door = Pick(parts._door, info.door, info.Id, "door");
        if (parts._hood.Length > 0)
        {
            car.Hood = Pick(parts._hood, info.hood, info.Id, "hood");
        }
        car.BackWheel = Pick(wheels, info.backwheel, info.Id, "wheel");
        car.HeadWheel = Pick(wheels, info.headwheel, info.Id, "wheel");
        return car;
    }

    /// <summary>
    /// The car with every variant brought into the catalogue's range: a variant below it becomes the first, one
    /// above it the last, and a part the model has no variants of is −1. A car from outside the game (the previous
    /// generation's save) is so always drawn whole.
    /// </summary>
    public CarInfo FitToCatalogue(CarInfo car)
    {
        int wheels = countVariantsWheels + 1;
        return new CarInfo(car.Id, Fit(car.headwheel, wheels), Fit(car.backwheel, wheels),
            Fit(car.door, GetCount(car.Id, CarPart.Door)), Fit(car.hood, GetCount(car.Id, CarPart.Hood)),
            Fit(car.body, GetCount(car.Id, CarPart.Body)));
    }

    private static int Fit(int variant, int count) => count <= 0 ? -1 : Math.Clamp(variant, 0, count - 1);

    /// <summary>The template and part sprites of a model; a model without hood art has an empty hood list.</summary>
    public LoadedCarParts LoadParts(Cars id) => LoadParts(id, LoadTemplate(id));

    /// <summary>The template object of a model (outside the scene).</summary>
    private Car LoadTemplate(Cars id) => CarTemplate.Load(TemplatePath(id), id.ToString());

    /// <summary>Starts reading a model's template on the thread pool, for the scene that builds its cars next.</summary>
    public void ReadTemplateAhead(Cars id) => CarTemplate.ReadAhead(TemplatePath(id));

    private string TemplatePath(Cars id) => $"{_pathCarPrefab}/{id}";

    private LoadedCarParts LoadParts(Cars id, Car template)
    {
        var root = $"{_pathCarSprite}/{id}";
        var hoodPath = root + "/carhood";
        return new LoadedCarParts(
            template,
            Resources.LoadAllSprites(root + "/carBody"),
            Resources.LoadAllSprites(root + "/carDoor"),
            Resources.Exists(hoodPath) ? Resources.LoadAllSprites(hoodPath) : []);
    }

    /// <summary>The sprite of a variant; none for −1 or a variant the art does not have (logged).</summary>
    private static Sprite? Pick(Sprite[] sprites, int index, Cars id, string part)
    {
        if ((uint)index < (uint)sprites.Length)
        {
            return sprites[index];
        }
        if (index != -1 || sprites.Length > 0)
        {
            Debug.LogWarning($"car {id}: no {part} sprite {index} among {sprites.Length}");
        }
        return null;
    }

    /// <summary>
    /// Converts car records of the previous generation: the model by its exact name, body, door and hood from the
    /// numbers ending their picture names, both wheels from the wheel picture's number less one. A record whose model
    /// is not a <see cref="Cars"/> name is skipped (logged).
    /// </summary>
    public static CarInfo[] ConvertFomCocose(CocoseCars[] cars)
    {
        var list = new List<CarInfo>(cars.Length);
        foreach (var c in cars)
        {
            if (!TryModel(c.typeCar, out var id))
            {
                Debug.LogWarning($"convert from cocos: '{c.typeCar}' is not a car model; record skipped");
                continue;
            }
            int wheel = CropNumber(c.wheelName) - 1;
            var info = new CarInfo(id, wheel, wheel, CropNumber(c.doorName), CropNumber(c.hoodName), CropNumber(c.bodyName));
            Debug.Log("convert from cocos " + info);
            list.Add(info);
        }
        return [.. list];
    }

    private static bool TryModel(string? name, out Cars id)
    {
        foreach (var m in Enum.GetValues<Cars>())
        {
            if (m.ToString() == name)
            {
                id = m;
                return true;
            }
        }
        id = default;
        return false;
    }

    /// <summary>
    /// The number ending a picture file name before its four-character extension ("body3.png" → 3,
    /// "wheel_12.png" → 12); −1 for none, for an empty name or for digits that do not fit a number.
    /// </summary>
    public static int CropNumber(string? nameCocose)
    {
        if (string.IsNullOrEmpty(nameCocose))
        {
            return -1;
        }
        int end = nameCocose.Length - 4;
        int start = end;
        while (start > 0 && char.IsAsciiDigit(nameCocose[start - 1]))
        {
            start--;
        }
        if (end <= 0 || start == end)
        {
            return -1;
        }
        return int.TryParse(nameCocose.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }
}
