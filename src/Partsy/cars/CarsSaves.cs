using System.Globalization;
using System.Text;
using System.Text.Json;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Storage;

namespace Partsy.PrizeCars;

/// <summary>
/// The won cars, in the order they were won, kept in the settings store under "p_Cars" as
/// <c>{"_carsInfo":[{"Id":3,"backwheel":3,"headwheel":3,"door":0,"hood":1,"body":2}]}</c> (the model as its number).
/// Every change is written to disk at once, so a won car survives the process being killed right after.
/// A saved text that cannot be read is copied under "p_Cars.corrupt-&lt;time&gt;" before anything can overwrite it.
/// </summary>
public sealed class CarsSaves
{
    public const string _carsName = "p_Cars";
    public const string ListMember = "_carsInfo";

    private static readonly string[] Members = ["Id", "backwheel", "headwheel", "door", "hood", "body"];

    private CarInfo[] _carsInfo = [];

    /// <summary>A saved text parsed, and fitted to the catalogue when it was there (else null), off the main thread.</summary>
    private sealed record Ahead(string Text, CarInfo[] Cars, string? Problem, CarInfo[]? Fitted);

    // The saved text read at start-up, parsed and fitted on the thread pool: a garage of thousands of cars takes
    // tens of milliseconds of both (the code's first run most of it), which the list's first read would otherwise
    // spend in a frame of the start.
    private static Task<Ahead>? _readAhead;

    public CarInfo[] CarsInfo => _carsInfo;

    /// <summary>
    /// Starts parsing the saved list on the thread pool for the first <see cref="Ini"/>, and fitting it to the car
    /// catalogue once that is read (see <see cref="Core.GameController.CarCatalogueAhead"/>).
    /// </summary>
    public static void ReadAhead()
    {
        var text = Prefs.GetString(_carsName, "");
        if (string.IsNullOrEmpty(text))
        {
            _readAhead = null;
            return;
        }
        var catalogue = Core.GameController.CarCatalogueAhead();
        _readAhead = Task.Run(async () =>
        {
            var cars = Parse(text, out var problem);
            var data = await catalogue.ConfigureAwait(false);
            return new Ahead(text, cars, problem, data is null ? null : SavedCarCheck.FitAll(cars, data));
        });
    }

    /// <summary>Appends the cars in order behind the saved ones and writes the list; true once it is on disk.</summary>
    public bool AddNew(params CarInfo[] carInfo)
    {
        var all = new CarInfo[_carsInfo.Length + carInfo.Length];
        _carsInfo.CopyTo(all, 0);
        carInfo.CopyTo(all, _carsInfo.Length);
        _carsInfo = all;
        return Save();
    }

    /// <summary>
    /// Writes the saved form under "p_Cars" and the settings file at once (an atomic write); false when the file
    /// could not be written (the store retries and the cars stay in the garage meanwhile).
    /// </summary>
    public bool Save()
    {
        Prefs.SetString(_carsName, ToJson(_carsInfo));
        return Prefs.Save();
    }

    public void ClearSaves()
    {
        Prefs.DeleteKey(_carsName);
        _carsInfo = [];
    }

    /// <summary>
    /// Loads the list from "p_Cars"; a missing or empty text leaves it empty. Parts out of the catalogue's ranges are
    /// clamped (<see cref="SavedCarCheck"/>).
    /// </summary>
    public void Ini()
    {
        var text = Prefs.GetString(_carsName, "");
        var ahead = TakeAhead(text);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        string? problem = ahead?.Problem;
        var cars = ahead is null ? Parse(text, out problem) : ahead.Cars;
        if (problem is not null)
        {
            KeepAside(text, problem, cars.Length);
        }
        _carsInfo = ahead?.Fitted ?? SavedCarCheck.FitAll(cars, Core.GameController.Data.CarData);
    }

    /// <summary>The read ahead under way or done and not yet taken; null when there is none.</summary>
    internal static Task? ReadingAhead => _readAhead;

    /// <summary>Drops a read ahead not taken; for tests and host restarts.</summary>
    internal static void Reset() => _readAhead = null;

    /// <summary>The read ahead, waited for if need be, when it was made of the text saved now; else null.</summary>
    private static Ahead? TakeAhead(string text)
    {
        var task = Interlocked.Exchange(ref _readAhead, null);
        if (task is null)
        {
            return null;
        }
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // Read again on the caller's thread, where what goes wrong shows as it did before.
            return null;
        }
        return string.Equals(task.Result.Text, text, StringComparison.Ordinal) ? task.Result : null;
    }

    /// <summary>The saved form of a list of cars.</summary>
    public static string ToJson(CarInfo[] cars)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteStartArray(ListMember);
            foreach (var c in cars)
            {
                w.WriteStartObject();
                w.WriteNumber(Members[0], (int)c.Id);
                w.WriteNumber(Members[1], c.backwheel);
                w.WriteNumber(Members[2], c.headwheel);
                w.WriteNumber(Members[3], c.door);
                w.WriteNumber(Members[4], c.hood);
                w.WriteNumber(Members[5], c.body);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Reads the saved form. Every well-formed car is returned; <paramref name="problem"/> tells what was wrong with
    /// the rest (not JSON, no list, a car with a missing or non-integer member or an unknown model), null when nothing was.
    /// </summary>
    public static CarInfo[] Parse(string text, out string? problem)
    {
        problem = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return [];
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(ListMember, out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problem = $"no \"{ListMember}\" list";
                return [];
            }
            var cars = new List<CarInfo>(list.GetArrayLength());
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (TryCar(e, out var car, out var why))
                {
                    cars.Add(car);
                }
                else
                {
                    problem ??= $"car {index.ToString(CultureInfo.InvariantCulture)}: {why}";
                }
                index++;
            }
            return [.. cars];
        }
    }

    private static bool TryCar(JsonElement e, out CarInfo car, out string why)
    {
        car = default;
        why = "";
        if (e.ValueKind != JsonValueKind.Object)
        {
            why = "not an object";
            return false;
        }
        Span<int> v = stackalloc int[Members.Length];
        for (int i = 0; i < Members.Length; i++)
        {
            if (!e.TryGetProperty(Members[i], out var m) || m.ValueKind != JsonValueKind.Number || !m.TryGetInt32(out v[i]))
            {
                why = $"\"{Members[i]}\" is missing or not an integer";
                return false;
            }
        }
        if (!Enum.IsDefined((Cars)v[0]))
        {
            why = $"model {v[0].ToString(CultureInfo.InvariantCulture)} is unknown";
            return false;
        }
        car = new CarInfo((Cars)v[0], headwheel: v[2], backwheel: v[1], door: v[3], hood: v[4], body: v[5]);
        return true;
    }

    /// <summary>Copies an unreadable saved text under a key of its own, so the next save cannot lose it.</summary>
    private static void KeepAside(string text, string problem, int kept)
    {
        var key = _carsName + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        Prefs.SetString(key, text);
        Prefs.Save();
        Debug.LogError($"saved cars under '{_carsName}' are unreadable ({problem}); the text is kept under '{key}', {kept} car(s) read");
    }
}
