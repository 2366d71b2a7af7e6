/*
 * Tests how CarsSaves writes won cars to the settings store and reads them back, including damaged
 * text and part numbers the catalogue doesn't have. Most tests put text or cars under the p_Cars
 * key, create a new CarsSaves through Fresh and compare its list, which takes the data through
 * JSON each time. Prefs.Load stands for a restart, as it reads the store again from disk. Where
 * fitting or error reporting matters, the tests also count log lines or errors.
 */
using System.Text.Json;
using Partsy.Core;
using Partsy.Engine.Storage;
using Partsy.PrizeCars;

namespace Partsy.Tests.PrizeCars;

/// <summary>The saved list of won cars: its exact form, its round trip, and that nothing is ever lost.</summary>
public class CarSavesTests : GameFixture
{
    private static readonly CarInfo First = new(Cars.bugCar, headwheel: 3, backwheel: 3, door: 0, hood: 1, body: 2);
    /// <summary>
    /// A hood of -1 means no hood, the only value valid for motoCar.
    /// </summary>
    private static readonly CarInfo Second = new(Cars.motoCar, headwheel: 5, backwheel: 4, door: 2, hood: -1, body: 1);

    /// <summary>
    /// A new instance knows nothing of earlier ones, so what Ini gives it must come from the store
    /// or from a read ahead.
    /// </summary>
    private static CarsSaves Fresh()
    {
        var saves = new CarsSaves();
        saves.Ini();
        return saves;
    }

    [Fact]
    public void The_first_car_is_saved_in_the_exact_form_and_read_back_equal()
    {
        var saves = Fresh();
        Assert.Empty(saves.CarsInfo);

        saves.AddNew(First);

        // Fixes field names, their order and the model as a number. A change in any of them would
        // leave lists already saved in another form.
        Assert.Equal("""{"_carsInfo":[{"Id":3,"backwheel":3,"headwheel":3,"door":0,"hood":1,"body":2}]}""", Prefs.GetString("p_Cars"));
        Assert.Equal([First], Fresh().CarsInfo);
    }

    [Fact]
    public void Cars_are_appended_in_order_and_kept_across_a_restart()
    {
        var saves = Fresh();
        saves.AddNew(First);
        saves.AddNew(Second, First);

        // Drops what is only in memory; cars not yet written to disk would be missing below.
        Prefs.Load(DataDir);

        Assert.Equal([First, Second, First], Fresh().CarsInfo);
    }

    [Fact]
    public void A_won_car_is_in_the_file_on_disk_as_soon_as_AddNew_returns()
    {
        Fresh().AddNew(Second);

        // Read the file itself, as a new process would after the old one was killed.
        var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, Prefs.FileName))).RootElement;
        // The car list is JSON text inside a string value of the JSON file, so it has to be parsed
        // a second time.
        var saved = file.GetProperty("string").GetProperty("p_Cars").GetString();
        Assert.Equal([Second], CarsSaves.Parse(saved!, out var problem));
        Assert.Null(problem);
        // Nothing is left to write, so AddNew has saved the store itself and the caller need not.
        Assert.False(Prefs.IsDirty);
    }

    /// <summary>
    /// The rows are a text cut off midway, an array instead of an object, an object without the
    /// list, and a list of three where only the first car is readable: the second lacks its parts
    /// and the third has an unknown model, 99.
    /// </summary>
    [Theory]
    [InlineData("{\"_carsInfo\":[{\"Id\":3,\"backwheel\"", 0)]
    [InlineData("[1,2,3]", 0)]
    [InlineData("{\"cars\":[]}", 0)]
    [InlineData("{\"_carsInfo\":[{\"Id\":3,\"backwheel\":3,\"headwheel\":3,\"door\":0,\"hood\":1,\"body\":2},{\"Id\":\"bugCar\"},{\"Id\":99,\"backwheel\":1,\"headwheel\":1,\"door\":0,\"hood\":0,\"body\":0}]}", 1)]
    public void An_unreadable_list_is_kept_aside_and_never_overwritten(string text, int readable)
    {
        Prefs.SetString("p_Cars", text);
        Prefs.Save();
        Engine.Diagnostics.Debug.Reset();

        var saves = Fresh();
        Assert.Equal(readable, saves.CarsInfo.Length);
        Assert.Equal(1, Engine.Diagnostics.Debug.ErrorCount);

        // The dangerous moment: this save replaces the text under p_Cars, so the damaged text must
        // already be stored under another key.
        saves.AddNew(Second);

        Prefs.Load(DataDir);
        var aside = Prefs.GetString(KeyAside());
        Assert.Equal(text, aside);
        // The cars that could be read stay in the list, with the new one added.
        Assert.Equal(readable + 1, Fresh().CarsInfo.Length);
    }

    // A car saved with a door bugCar lacks: fitted to its last door when read.
    private static readonly CarInfo OutOfRange = new(Cars.bugCar, headwheel: 2, backwheel: 2, door: 77, hood: 0, body: 0);
    /// <summary>
    /// bugCar has three doors, numbered 0 to 2, so door 77 becomes 2; the other parts are in range
    /// and stay.
    /// </summary>
    private static readonly CarInfo OutOfRangeFitted = new(Cars.bugCar, headwheel: 2, backwheel: 2, door: 2, hood: 0, body: 0);

    /// <summary>
    /// The first row reads ahead without the catalogue, so fitting waits for Ini. The second has
    /// the catalogue and fits in advance. The third also replaces the saved text afterwards, which
    /// makes the result read ahead out of date.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task The_list_read_ahead_is_parsed_and_fitted_off_the_main_thread_and_a_text_saved_since_wins(bool catalogueAhead, bool savedSince)
    {
        Prefs.SetString(CarsSaves._carsName, CarsSaves.ToJson([First, OutOfRange]));
        var lines = new List<string>();
        void Listen(Engine.Diagnostics.LogLine l) => lines.Add(l.Text);
        // The event is static, so the handler is removed in the finally block; left on, it would
        // go on collecting lines from later tests.
        Engine.Diagnostics.Debug.LineWritten += Listen;
        try
        {
            if (catalogueAhead)
            {
                GameController.ReadAhead();
            }
            CarsSaves.ReadAhead();
            await CarsSaves.ReadingAhead!;
            // With the catalogue read ahead, the fit (and its line) is done before the list is first read.
            Assert.Equal(catalogueAhead ? 1 : 0, lines.Count(l => l.StartsWith("saved car 1 ", StringComparison.Ordinal)));
            if (savedSince)
            {
                // Ini must notice that the text has changed and read it anew instead of taking the
                // finished result.
                Prefs.SetString(CarsSaves._carsName, CarsSaves.ToJson([Second]));
            }

            var read = Fresh().CarsInfo;

            Assert.Equal(savedSince ? [Second] : [First, OutOfRangeFitted], read);
            // Fitted once in all: the read ahead's fit is not done again.
            Assert.Equal(1, lines.Count(l => l.StartsWith("saved car 1 ", StringComparison.Ordinal)));
            // The first read uses up the task, so a later CarsSaves can't receive the same result
            // again.
            Assert.Null(CarsSaves.ReadingAhead);
        }
        finally
        {
            Engine.Diagnostics.Debug.LineWritten -= Listen;
        }
    }

    [Fact]
    public void An_unreadable_list_read_ahead_is_still_kept_aside()
    {
        const string text = "{\"_carsInfo\":[{\"Id\":3,\"backwheel\"";
        Prefs.SetString(CarsSaves._carsName, text);
        Prefs.Save();
        Engine.Diagnostics.Debug.Reset();
        // Not awaited here, so Ini may meet the task still running or already done; the outcome
        // must be the same.
        CarsSaves.ReadAhead();

        Assert.Empty(Fresh().CarsInfo);

        Assert.Equal(1, Engine.Diagnostics.Debug.ErrorCount);
        Assert.Equal(text, Prefs.GetString(KeyAside()));
    }

    /// <summary>
    /// Up to five fitted cars get a line each. With 12 there are five such lines, and one closing
    /// line counts the other 7.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0)]
    [InlineData(5, 5, 0)]
    [InlineData(12, 5, 7)]
    public void Fitting_many_cars_logs_the_first_few_each_and_the_rest_in_one_line(int changed, int each, int more)
    {
        // Three cars in good order come first; they must come back unchanged and produce no line.
        var cars = Enumerable.Repeat(First, 3).Concat(Enumerable.Repeat(OutOfRange, changed)).ToArray();
        var lines = new List<string>();
        void Listen(Engine.Diagnostics.LogLine l) => lines.Add(l.Text);
        Engine.Diagnostics.Debug.LineWritten += Listen;
        try
        {
            var fitted = SavedCarCheck.FitAll(cars, GameController.Data.CarData);

            Assert.Equal(Enumerable.Repeat(First, 3).Concat(Enumerable.Repeat(OutOfRangeFitted, changed)), fitted);
            Assert.Equal(each, lines.Count(l => l.StartsWith("saved car ", StringComparison.Ordinal)));
            Assert.Equal(more == 0 ? [] : [$"{more} more saved car(s) had parts out of range and were fitted the same way"],
                lines.Where(l => l.Contains(" more saved car(s) ", StringComparison.Ordinal)));
        }
        finally
        {
            Engine.Diagnostics.Debug.LineWritten -= Listen;
        }
    }

    [Fact]
    public void Clearing_deletes_the_key_and_empties_the_list()
    {
        var saves = Fresh();
        saves.AddNew(First);
        saves.ClearSaves();
        Assert.Empty(saves.CarsInfo);
        Assert.False(Prefs.HasKey("p_Cars"));
    }

    private string KeyAside()
    {
        // The key's ending isn't known in advance, so it is searched for by its prefix. Looking in
        // the file rather than in Prefs also proves that the copy has reached the disk. With no
        // match the result is "(none)", and the caller's comparison fails.
        var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, Prefs.FileName))).RootElement;
        foreach (var p in file.GetProperty("string").EnumerateObject())
        {
            if (p.Name.StartsWith("p_Cars.corrupt-", StringComparison.Ordinal))
            {
                return p.Name;
            }
        }
        return "(none)";
    }

    // bugCar has 4 bodies, 3 doors and 3 hoods, motoCar no hood; wheels run 0 to 10.
    [Theory]
    [InlineData(Cars.bugCar, 999, 3, 77, 1, 2, "10,3,2,1,2")]
    [InlineData(Cars.bugCar, -5, -5, -1, -1, -1, "0,0,0,0,0")]
    [InlineData(Cars.motoCar, 4, 4, 2, 2, 9, "4,4,2,-1,3")]
    [InlineData(Cars.motoCar, 4, 5, 2, -1, 1, null)]
    public void Saved_parts_out_of_range_are_clamped_when_read_with_a_log_line(Cars model, int back, int head, int door, int hood, int body, string? expected)
    {
        // The expected text lists back wheel, front wheel, door, hood and body in that order. For
        // bugCar, hood -1 is raised to 0, while for motoCar hood 2 becomes -1. A null expectation
        // means the parts are in range: they stay as they are and nothing is logged.
        var stored = new CarInfo(model, headwheel: head, backwheel: back, door: door, hood: hood, body: body);
        Prefs.SetString(CarsSaves._carsName, CarsSaves.ToJson([First, stored]));
        var lines = new List<string>();
        void Listen(Engine.Diagnostics.LogLine l) => lines.Add(l.Text);
        Engine.Diagnostics.Debug.LineWritten += Listen;
        try
        {
            var read = Fresh().CarsInfo;

            // The car before the damaged one must not be touched by its fitting.
            Assert.Equal(First, read[0]);
            var c = read[1];
            Assert.Equal(expected ?? $"{back},{head},{door},{hood},{body}", $"{c.backwheel},{c.headwheel},{c.door},{c.hood},{c.body}");
            Assert.Equal(model, c.Id);
            Assert.Equal(expected is null ? 0 : 1, lines.Count(l => l.StartsWith("saved car 1 ", StringComparison.Ordinal)));
        }
        finally
        {
            Engine.Diagnostics.Debug.LineWritten -= Listen;
        }
    }
}
