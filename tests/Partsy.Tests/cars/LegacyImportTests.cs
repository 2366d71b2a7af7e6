/*
 * Runs the import of old car records against a scripted plug-in and checks the cars in memory, the
 * stored prefs and the log. ResaveAndroid asks the plug-in for its text, converts the records,
 * appends them to the saved cars and stores both list and marker; once the marker is stored it
 * does not ask again. The plug-in, the game controller and the log event are static, so the
 * constructor sets them up for each test and Dispose puts them back.
 */
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Storage;
using Partsy.Platform;
using Partsy.PrizeCars;

namespace Partsy.Tests.PrizeCars;

/// <summary>The one-time import of the previous generation's cars, against a plug-in that answers what a case gives.</summary>
public sealed class LegacyImportTests : GameFixture
{
    /// <summary>
    /// Six fields split by "/": model, date, wheel, door, hood and body. Several records are joined
    /// with "|".
    /// </summary>
    private const string Bug = "bugCar/01.02.2019/wheel3.png/door1.png/hood0.png/body2.png";
    private const string Moto = "motoCar/03.04.2019/wheel_10.png/door2.png/hood.png/body0.png";

    /// <summary>
    /// What the two records above must turn into: wheel3 becomes 2, wheel_10 becomes 9, and
    /// hood.png without a number becomes −1.
    /// </summary>
    private static readonly CarInfo BugCar = new(Cars.bugCar, headwheel: 2, backwheel: 2, door: 1, hood: 0, body: 2);
    private static readonly CarInfo MotoCar = new(Cars.motoCar, headwheel: 9, backwheel: 9, door: 2, hood: -1, body: 0);
    /// <summary>
    /// A car owned before the import, to show that imported cars go behind it and do not replace
    /// it.
    /// </summary>
    private static readonly CarInfo Won = new(Cars.jeepCar, 4, 4, 0, 1, 3);

    private readonly ScriptedPlugin _plugin = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the plug-in that was
    /// current before the scripted one takes its place.
    /// </summary>
    private readonly ILegacySavePlugin _desktop = LegacySavePlugin.Current;
    private readonly List<LogLine> _log = new();

    public LegacyImportTests()
    {
        GameController.Reset();
        LegacySavePlugin.Current = _plugin;
        // The event is static: without the matching removal in Dispose this list would go on
        // collecting lines from later tests.
        Debug.LineWritten += _log.Add;
    }

    public override void Dispose()
    {
        Debug.LineWritten -= _log.Add;
        LegacySavePlugin.Current = _desktop;
        GameController.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Each row holds the answer, the cars it must yield and the number of warnings. Empty pieces
    /// around "|" drop out silently, while "////" and "/" do have fields, only too few, and cost a
    /// warning each. In the last row wheel12 is lowered to 11 and then brought to 10, and each
    /// adjusted car costs one warning however many parts changed.
    /// </summary>
    public static TheoryData<string, CarInfo[], int> Answers() => new()
    {
        { "", [], 0 },
        { Bug, [BugCar], 0 },
        { Bug + "|" + Moto, [BugCar, MotoCar], 0 },
        { "|" + Bug + "||" + Moto + "|", [BugCar, MotoCar], 0 },
        // Five fields, a model that is no car, a picture number past any variant: each skipped with a line.
        { "bugCar/01.02.2019/wheel3.png/door1.png/hood0.png|" + Moto, [MotoCar], 1 },
        { "tractor/01.02.2019/wheel3.png/door1.png/hood0.png/body2.png|" + Bug, [BugCar], 1 },
        { "bugCar/x/wheel3.png/door1.png/hood0.png/body99999999999.png|" + Bug + "|" + Moto, [BugCar, MotoCar], 1 },
        { "////|/|" + Bug, [BugCar], 2 },
        // Picture numbers the catalogue has no variant for: brought to its nearest variant (a line), so the car is
        // drawn whole; a part the model has no art for stays −1.
        { "yellowCar/x/wheel0.png/door99.png/hood.png/body7.png|motoCar/x/wheel12.png/door1.png/hood5.png/body1.png",
            [new(Cars.yellowCar, 0, 0, 2, 0, 3), new(Cars.motoCar, 10, 10, 1, -1, 1)], 2 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_records_are_appended_behind_the_saved_cars_in_order_and_the_marker_is_saved_with_them(string answer, CarInfo[] imported, int skipped)
    {
        GameController.PlayerData.CarSaves.AddNew(Won);
        _plugin.Cars = answer;

        LoadCocoseSaves.ResaveAndroid();

        CarInfo[] all = [Won, .. imported];
        Assert.Equal(all, GameController.PlayerData.CarSaves.CarsInfo);
        Assert.Equal(skipped, _log.Count(l => l.Level == LogLevel.Warning));
        Assert.Contains(_log, l => l.Text == "loaded cars " + answer);
        Assert.Contains(_log, l => l.Text == "plug-in log");
        // What a fresh start reads back from disk: the cars and the marker.
        Prefs.Load(DataDir);
        Assert.Equal(all, CarsSaves.Parse(Prefs.GetString(CarsSaves._carsName), out _));
        Assert.Equal(1, Prefs.GetInt(LoadCocoseSaves.PREF_MARK));
    }

    [Fact]
    public void A_fresh_install_writes_an_empty_list_and_a_second_start_does_not_ask_again()
    {
        LoadCocoseSaves.ResaveAndroid();
        // An empty answer is still an answer: the list is written although it has no cars, and the
        // marker with it.
        Assert.Equal(CarsSaves.ToJson([]), Prefs.GetString(CarsSaves._carsName));
        Assert.Contains(_log, l => l.Text == "Find cars:0");

        _plugin.Cars = Bug;
        LoadCocoseSaves.ResaveAndroid();
        // Still one call, so the second start stopped at the marker before reaching the plug-in,
        // and the car now on offer is not taken.
        Assert.Equal(1, _plugin.Loads);
        Assert.Empty(GameController.PlayerData.CarSaves.CarsInfo);
    }

    [Fact]
    public void No_answer_from_the_plug_in_imports_nothing_and_leaves_the_marker_for_the_next_start()
    {
        // Null means no answer, unlike the empty text that means no cars. A marker stored here
        // would bar the retry below.
        _plugin.Cars = null;
        LoadCocoseSaves.ResaveAndroid();
        Assert.False(Prefs.HasKey(LoadCocoseSaves.PREF_MARK));
        Assert.False(Prefs.HasKey(CarsSaves._carsName));

        _plugin.Cars = Bug;
        LoadCocoseSaves.ResaveAndroid();
        Assert.Equal([BugCar], GameController.PlayerData.CarSaves.CarsInfo);
    }

    [Fact]
    public void When_the_save_fails_nothing_of_the_import_stays_and_the_next_start_imports_once()
    {
        GameController.PlayerData.CarSaves.AddNew(Won);
        _plugin.Cars = Bug + "|" + Moto;
        // The data folder turns into a file: no write can succeed.
        Directory.Delete(DataDir, true);
        File.WriteAllText(DataDir, "");
        try
        {
            LoadCocoseSaves.ResaveAndroid();
            // Marker and appended cars must both be taken back in memory. Cars left behind would
            // be added a second time by the next import.
            Assert.False(Prefs.HasKey(LoadCocoseSaves.PREF_MARK));
            Assert.Equal([Won], GameController.PlayerData.CarSaves.CarsInfo);
            Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.StartsWith("legacy import: 2 car(s) could not be saved", StringComparison.Ordinal));
        }
        finally
        {
            // Done in finally, so the folder is back for the later saves and for the clean-up even
            // when an assertion fails.
            File.Delete(DataDir);
            Directory.CreateDirectory(DataDir);
        }
        // A later retry of the store writes what the disk held before, never the cars without the marker.
        Prefs.Save();
        // Loading again makes the checks below see what is on disk and not what memory holds.
        Prefs.Load(DataDir);
        Assert.False(Prefs.HasKey(LoadCocoseSaves.PREF_MARK));
        Assert.Equal([Won], CarsSaves.Parse(Prefs.GetString(CarsSaves._carsName), out _));

        // Imitates a new start. The first call imports and the second finds the marker, so
        // together with the failed attempt the plug-in is asked twice, not three times.
        GameController.Reset();
        LoadCocoseSaves.ResaveAndroid();
        LoadCocoseSaves.ResaveAndroid();
        Assert.Equal([Won, BugCar, MotoCar], GameController.PlayerData.CarSaves.CarsInfo);
        Assert.Equal(2, _plugin.Loads);
    }

    [Fact]
    public void The_install_date_is_the_plug_ins_and_its_log_goes_to_the_debug_log()
    {
        _plugin.Date = "24.12.2026 18:30:00";
        Assert.Equal("24.12.2026 18:30:00", LoadCocoseSaves.GetInstallDateAndroid());
        Assert.Contains(_log, l => l.Text == "plug-in log");
        // Only the form of this date is checked, since the scripted plug-in gives no value to
        // compare it with.
        Assert.True(DateTime.TryParseExact(LoadCocoseSaves.GetInstallDateIOS(), LoadCocoseSaves.DateFormat,
            System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _));
    }

    /// <summary>
    /// Answers from settable properties and counts the requests for cars, which is how the tests
    /// tell that the marker stopped a second one. By default it answers like an install with no old
    /// cars.
    /// </summary>
    private sealed class ScriptedPlugin : ILegacySavePlugin
    {
        public string? Cars { get; set; } = "";
        public string? Date { get; set; }
        public int Loads { get; private set; }

        public string? LoadCocosSave()
        {
            Loads++;
            return Cars;
        }

        public string? GetInstallDate() => Date;

        public string? GetLog() => "plug-in log";
    }
}
