/*
 * Checks how the desktop reads the save of the previous generation and remembers the install date,
 * using real files. The smaller tests call the reader directly with a clock they can move. The
 * last one starts the whole host on a folder, so the save travels through the import into the
 * player data and on to the garage scene. The import is done once, marked in the prefs, and the
 * save file must keep its bytes throughout.
 */
using System.Text;
using Partsy.Core;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Platform;
using Partsy.PrizeCars;
using Partsy.Tests.Settings;

namespace Partsy.Tests.Platform;

/// <summary>The desktop's answers for the legacy-save plug-in, read from real files in a data folder.</summary>
public sealed class DesktopLegacySavesTests : GameFixture
{
    /// <summary>
    /// Packs the awkward forms into one text: a byte order mark, a bar followed by a line break, a
    /// bare line break and blanks around a record. The police car names no hood or body, which
    /// makes it the malformed record.
    /// </summary>
    private const string ThreeCars =
        "\uFEFFbugCar/01.02.2019/wheel3.png/door1.png/hood0.png/body2.png|\r\n" +
        "policeCar/05.06.2019/wheel5.png/door2.png\r\n" +
        "  retroCar/07.08.2019/wheel1.png/door0.png/hood2.png/body3.png  \r\n";

    private DateTime _now = new(2026, 12, 24, 18, 30, 5);

    public DesktopLegacySavesTests() => DataFolder.Use(DataDir);

    public override void Dispose()
    {
        DataFolder.Use(null);
        base.Dispose();
    }

    /// <summary>
    /// The lambda reads the field at each call, so moving _now also moves the clock of readers
    /// already made.
    /// </summary>
    private DesktopLegacySaves Reader() => new(() => _now);

    private string InData(string name) => Path.Combine(DataDir, name);

    [Fact]
    public void The_save_file_is_read_as_records_one_per_line_or_bar_and_left_as_it_was()
    {
        // This encoding adds no byte order mark, so the one in the text is the only one in the
        // file.
        File.WriteAllText(InData(DesktopLegacySaves.SaveFileName), ThreeCars, new UTF8Encoding(false));
        var before = File.ReadAllBytes(InData(DesktopLegacySaves.SaveFileName));
        var reader = Reader();

        // A bar and a line break together separate once and leave no empty record. The police car
        // is still here: the reader only splits, and incomplete cars are dropped later, by the
        // import.
        Assert.Equal(
            "bugCar/01.02.2019/wheel3.png/door1.png/hood0.png/body2.png|policeCar/05.06.2019/wheel5.png/door2.png|" +
            "retroCar/07.08.2019/wheel1.png/door0.png/hood2.png/body3.png",
            reader.LoadCocosSave());
        Assert.Contains("read 3 record(s)", reader.GetLog());
        // Reading the log empties it, so each later check sees only new lines.
        Assert.Equal("", reader.GetLog());
        Assert.Equal(before, File.ReadAllBytes(InData(DesktopLegacySaves.SaveFileName)));
    }

    [Fact]
    public void No_save_file_or_an_oversized_one_reads_as_no_cars_with_a_log_line()
    {
        var reader = Reader();
        Assert.Equal("", reader.LoadCocosSave());
        Assert.Contains("no previous save", reader.GetLog());

        // One byte over the limit, so the size alone decides.
        File.WriteAllBytes(InData(DesktopLegacySaves.SaveFileName), new byte[DesktopLegacySaves.MaxSaveBytes + 1]);
        Assert.Equal("", reader.LoadCocosSave());
        Assert.Contains("not read", reader.GetLog());
    }

    [Fact]
    public void The_install_date_is_recorded_at_the_first_call_and_kept_ever_after()
    {
        Assert.Equal("24.12.2026 18:30:05", Reader().GetInstallDate());
        _now = _now.AddDays(40);
        // A new reader has no memory of the first call, so the date it gives must come from the
        // file.
        var later = Reader();
        Assert.Equal("24.12.2026 18:30:05", later.GetInstallDate());
        Assert.Contains("install date 24.12.2026 18:30:05", later.GetLog());

        // A file that holds no date is replaced by this run's date.
        File.WriteAllText(InData(DesktopLegacySaves.InstallDateFileName), "yesterday");
        // The same reader notices the changed file, so the date is not held in memory. 24 December
        // plus 40 days is 2 February.
        Assert.Equal("02.02.2027 18:30:05", later.GetInstallDate());
        Assert.Equal("02.02.2027 18:30:05", File.ReadAllText(InData(DesktopLegacySaves.InstallDateFileName)).Trim());
    }

    [Fact]
    public void A_previous_generation_save_of_three_cars_one_malformed_gives_two_cars_in_the_garage()
    {
        var data = Path.Combine(DataDir, "game");
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, DesktopLegacySaves.SaveFileName);
        File.WriteAllText(save, ThreeCars, new UTF8Encoding(false));
        var before = File.ReadAllBytes(save);

        using (var run = new HostRun(dataDir: data))
        {
            // Wheel numbers count from one in the save and from zero here, so wheel3 becomes 2 for
            // both wheels; door, hood and body keep their numbers.
            Assert.Equal(
            [
                new CarInfo(Cars.bugCar, headwheel: 2, backwheel: 2, door: 1, hood: 0, body: 2),
                new CarInfo(Cars.retroCar, headwheel: 0, backwheel: 0, door: 0, hood: 2, body: 3),
            ], GameController.PlayerData.CarSaves.CarsInfo);
            Assert.Equal(1, Prefs.GetInt(LoadCocoseSaves.PREF_MARK));

            Scenes.Load(SceneNames.CarScene);
            run.Play(240);
            var garage = GameObject.FindObjectOfType<CarSceneController>()!;
            Assert.True(garage.Loaded);
            Assert.Equal(2, garage._cars.Length);
        }
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.True(File.Exists(Path.Combine(data, DesktopLegacySaves.InstallDateFileName)));

        // The next start finds the marker and reads nothing again.
        File.Delete(save);
        using (new HostRun(dataDir: data))
        {
            Assert.Equal(2, GameController.PlayerData.CarSaves.CarsInfo.Length);
        }
    }
}
