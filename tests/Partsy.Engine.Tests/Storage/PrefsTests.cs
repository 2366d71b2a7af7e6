/*
 * Checks the settings store: typed values, saving, recovery from damaged files and the rule that
 * idle calls do no work. Prefs is static, so it is reset before and after each test, and a test
 * calls Load on its temp folder before it expects a save to work. Saving keeps the previous file
 * as a backup, and Load falls back on it for values the main file no longer yields. LogCapture
 * counts the errors and warnings this causes.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Storage;

namespace Partsy.Engine.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public PrefsTests() => Prefs.Reset();

    public void Dispose()
    {
        Prefs.Reset();
        _log.Dispose();
        _dir.Dispose();
    }

    private string PrefsFile => _dir[Prefs.FileName];

    [Fact]
    public void Values_of_all_three_types_survive_a_save_and_a_load()
    {
        Prefs.Load(_dir.Path);
        Prefs.SetInt("p_int", -123456789);
        Prefs.SetInt("soundState", 0);
        Prefs.SetFloat("f_tenth", 0.1f);
        Prefs.SetFloat("f_max", float.MaxValue);
        Prefs.SetFloat("f_tiny", 1e-45f);
        // JSON has no number form for NaN or infinity, so these two check that the store has its
        // own way to write them.
        Prefs.SetFloat("f_nan", float.NaN);
        Prefs.SetFloat("f_neginf", float.NegativeInfinity);
        Prefs.SetString("p_Cars", "{\"_carsInfo\":[{\"Id\":3,\"body\":2}]}");
        Prefs.SetString("ru", "Привет, \"мир\"\n\t\\");
        Prefs.SetString("empty", "");
        Assert.True(Prefs.Save());

        // Empties the memory, so the values below can come only from the file.
        Prefs.Reset();
        Prefs.Load(_dir.Path);

        Assert.Equal(-123456789, Prefs.GetInt("p_int"));
        // The default of 1 differs from the stored 0, which shows that a stored zero is not taken
        // for a missing key.
        Assert.Equal(0, Prefs.GetInt("soundState", 1));
        Assert.Equal(0.1f, Prefs.GetFloat("f_tenth"));
        Assert.Equal(float.MaxValue, Prefs.GetFloat("f_max"));
        Assert.Equal(1e-45f, Prefs.GetFloat("f_tiny"));
        Assert.True(float.IsNaN(Prefs.GetFloat("f_nan")));
        Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("f_neginf"));
        Assert.Equal("{\"_carsInfo\":[{\"Id\":3,\"body\":2}]}", Prefs.GetString("p_Cars"));
        Assert.Equal("Привет, \"мир\"\n\t\\", Prefs.GetString("ru"));
        Assert.True(Prefs.HasKey("empty"));
        // An empty string counts as a stored value, so the default is not used.
        Assert.Equal("", Prefs.GetString("empty", "default"));
        Assert.False(Prefs.IsDirty);
        Assert.Equal(0, _log.Count(LogLevel.Error));

        // The file keeps the three kinds apart.
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("int").GetProperty("p_int").ValueKind);
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("float").GetProperty("f_tenth").ValueKind);
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("string").GetProperty("p_Cars").ValueKind);
    }

    [Fact]
    public void A_key_has_one_type_and_reading_another_gives_the_default()
    {
        Prefs.Load(_dir.Path);
        Prefs.SetInt("k", 5);
        // No conversion takes place: the stored int 5 is not returned as 5.0.
        Assert.Equal(-1f, Prefs.GetFloat("k", -1f));
        Assert.Equal("d", Prefs.GetString("k", "d"));

        // Setting another type replaces the key's value and type.
        Prefs.SetString("k", "text");
        Assert.Equal(7, Prefs.GetInt("k", 7));
        Assert.Equal("text", Prefs.GetString("k"));

        Prefs.SetFloat("f", 2.5f);
        Prefs.SetInt("whole", 3);
        Prefs.Save();
        Prefs.Load(_dir.Path);

        Assert.Equal("text", Prefs.GetString("k"));
        Assert.Equal(7, Prefs.GetInt("k", 7));
        Assert.Equal(2.5f, Prefs.GetFloat("f"));
        Assert.Equal(9, Prefs.GetInt("f", 9));
        Assert.Equal(3, Prefs.GetInt("whole"));
        // A whole number stays an int after reloading, because the file's section decides the
        // type, not the look of the number.
        Assert.Equal(-1f, Prefs.GetFloat("whole", -1f));
    }

    [Fact]
    public void Delete_key_and_delete_all_are_written_on_the_next_save()
    {
        Prefs.Load(_dir.Path);
        Prefs.SetInt("a", 1);
        Prefs.SetString("b", "x");
        Prefs.SetFloat("c", 1f);
        Prefs.Save();

        Prefs.DeleteKey("b");
        Assert.False(Prefs.HasKey("b"));
        Assert.True(Prefs.IsDirty);
        // Writes because the deletion above made the store dirty; without this save, Load would
        // bring "b" back from the file.
        Prefs.SaveIfDirty();
        Prefs.Load(_dir.Path);
        Assert.True(Prefs.HasKey("a"));
        Assert.False(Prefs.HasKey("b"));

        Prefs.DeleteAll();
        Prefs.SaveIfDirty();
        Prefs.Load(_dir.Path);
        Assert.False(Prefs.HasKey("a") || Prefs.HasKey("c"));
    }

    /// <summary>
    /// Two generations on disk: the previous one (sound on, one car) in the backup and the latest (sound off, two
    /// cars) in the main file, as the store writes them. Returns the main file's bytes.
    /// </summary>
    private byte[] TwoGenerations()
    {
        Prefs.Load(_dir.Path);
        Prefs.SetInt("soundState", 1);
        Prefs.SetInt("Axselerometr", 1);
        Prefs.SetString("p_Cars", "one car");
        Assert.True(Prefs.Save());
        Prefs.SetInt("soundState", 0);
        Prefs.SetString("p_Cars", "two cars");
        // This save turns the file written by the first one into the backup.
        Assert.True(Prefs.Save());
        // Empties the memory, so a later Load has only the two files to draw on.
        Prefs.Reset();
        return File.ReadAllBytes(PrefsFile);
    }

    /// <summary>
    /// Spoils a good settings file in the way named by a row of the theory below; an unknown name
    /// throws, so a mistyped row cannot pass unnoticed. The nested case puts 5,000 array levels in
    /// front, far beyond the default depth limit of 64 in System.Text.Json.
    /// </summary>
    private static byte[] Damage(string how, byte[] good)
    {
        // Positions found in this text are used to slice the bytes, which works because what
        // TwoGenerations writes is ASCII, one byte per character.
        string text = System.Text.Encoding.UTF8.GetString(good);
        return how switch
        {
            "byte order mark" => [0xEF, 0xBB, 0xBF, .. good],
            "last brace missing" => good[..text.LastIndexOf('}')],
            "cut inside the cars" => good[..(text.IndexOf("two c", StringComparison.Ordinal) + 3)],
            "garbage over the sound line" => System.Text.Encoding.UTF8.GetBytes(
                Regex.Replace(text, "\"soundState\": 0", "\u0001\u00ff#@!")),
            "deep nesting in an unread key" => System.Text.Encoding.UTF8.GetBytes(
                "{\"junk\":" + new string('[', 5000) + new string(']', 5000) + "," + text.TrimStart()[1..]),
            "empty" => [],
            "root is an array" => "[1, 2, 3]"u8.ToArray(),
            "int section is not an object" => System.Text.Encoding.UTF8.GetBytes(
                Regex.Replace(text, "\"int\": \\{[^}]*\\}", "\"int\": 5")),
            _ => throw new ArgumentException(how),
        };
    }

    // Each damage, and what must be kept: the latest value where the damaged file still holds it, else the previous
    // generation's; the accelerometer key is the same in both, so it is never lost.
    [Theory]
    [InlineData("byte order mark", 0, "two cars", false)]
    [InlineData("last brace missing", 0, "two cars", true)]
    [InlineData("cut inside the cars", 0, "one car", true)]
    [InlineData("garbage over the sound line", 1, "two cars", true)]
    [InlineData("deep nesting in an unread key", 0, "two cars", false)]
    [InlineData("empty", 1, "one car", true)]
    [InlineData("root is an array", 1, "one car", true)]
    [InlineData("int section is not an object", 1, "two cars", true)]
    public void A_damaged_file_keeps_every_readable_value_over_the_previous_generation(string how, int sound, string cars, bool damaged)
    {
        var damagedBytes = Damage(how, TwoGenerations());
        // Only the main file is spoiled; the backup from TwoGenerations stays whole.
        File.WriteAllBytes(PrefsFile, damagedBytes);

        Prefs.Load(_dir.Path);

        // For example, the cut leaves the file ending in "two": the sound value 0 stands before it
        // and is kept, while the unfinished cars text is dropped and "one car" comes from the
        // backup. With the garbage it is the other way round: sound falls back to 1 and the cars
        // stay "two cars".
        Assert.Equal((sound, 1, cars), (Prefs.GetInt("soundState", -1), Prefs.GetInt("Axselerometr", -1), Prefs.GetString("p_Cars")));
        var aside = Directory.GetFiles(_dir.Path, Prefs.FileName + ".corrupt-*");
        // A byte order mark or deep nesting under an unread key loses no value, so the file counts
        // as whole: no copy is set aside, no error is logged and there is nothing to write back.
        if (!damaged)
        {
            Assert.Empty(aside);
            Assert.Equal(0, _log.Count(LogLevel.Error));
            Assert.False(Prefs.IsDirty);
            return;
        }
        // The damaged file is kept for a grown-up, and the store writes what it has at once.
        Assert.Equal(damagedBytes, File.ReadAllBytes(Assert.Single(aside)));
        Assert.Matches(new Regex(@"prefs\.json\.corrupt-\d{8}-\d{6}$"), aside[0]);
        Assert.Contains("prefs", Assert.Single(_log.Texts(LogLevel.Error)));
        // No setter was called, so it is the recovery itself that marks the store as changed.
        Assert.True(Prefs.IsDirty);
        Prefs.SaveIfDirty();
        Prefs.Reset();
        Prefs.Load(_dir.Path);
        Assert.Equal((sound, cars), (Prefs.GetInt("soundState", -1), Prefs.GetString("p_Cars")));
        // Still the one error from the first load: the file written after the recovery loads
        // without another.
        Assert.Single(_log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_missing_main_file_comes_back_from_the_previous_generation()
    {
        TwoGenerations();
        File.Delete(PrefsFile);

        Prefs.Load(_dir.Path);

        Assert.Equal("one car", Prefs.GetString("p_Cars"));
        // Writes only if Load marked the recovered values as unsaved, which the file's return then
        // proves.
        Prefs.SaveIfDirty();
        Assert.True(File.Exists(PrefsFile));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_in_place_and_never_written_over()
    {
        TwoGenerations();
        // A folder where the file should be cannot be read, as a file without read permission for this user.
        File.Delete(PrefsFile);
        Directory.CreateDirectory(PrefsFile);

        Prefs.Load(_dir.Path);
        Prefs.SetInt("soundState", 0);

        // The values come from the backup even though the main file could not be read.
        Assert.Equal("one car", Prefs.GetString("p_Cars"));
        // The main file may still hold good data, so saving is refused for as long as it could not
        // be read, and the reason is kept in SaveFailure.
        Assert.False(Prefs.Save());
        Assert.NotNull(Prefs.SaveFailure);
        Assert.True(Directory.Exists(PrefsFile));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
        // The refused save must not leave a temp file behind either.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        File.WriteAllText(PrefsFile, "{bad");
        Prefs.Load(_dir.Path);
        File.WriteAllText(PrefsFile, "{worse");
        // Two loads in a row normally fall within one second, so the time stamp alone would give
        // both copies the same name.
        Prefs.Load(_dir.Path);

        // Sorted by content, because the order in which a directory lists its files is not fixed.
        var contents = Directory.GetFiles(_dir.Path, Prefs.FileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["{bad", "{worse"], contents);
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_values()
    {
        File.WriteAllText(PrefsFile, "{\"int\":{\"soundState\":0},\"float\":{},\"string\":{\"p_Cars\":\"old\"}}");
        // The temp file of this version's saves, and the single one of older versions.
        var tmp = PrefsFile + ".~4242-7.tmp";
        // Both temp files hold broken content, so a load that took values from them would lose the
        // old ones checked below.
        File.WriteAllBytes(tmp, [0x7B, 0x22, 0x69, 0x6E, 0xFF, 0x00]);
        File.WriteAllBytes(PrefsFile + ".tmp", [0x7B]);

        Prefs.Load(_dir.Path);

        Assert.Equal(0, Prefs.GetInt("soundState", 1));
        Assert.Equal("old", Prefs.GetString("p_Cars"));
        // Loading also clears away the leftovers, under either naming.
        Assert.False(File.Exists(tmp) || File.Exists(PrefsFile + ".tmp"));
        Assert.Equal(0, _log.Count(LogLevel.Error));
        // A leftover temp file is not treated as a damaged settings file, so nothing is set aside.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void Saving_leaves_only_the_finished_file()
    {
        Prefs.Load(_dir.Path);
        for (int i = 0; i < 3; i++)
        {
            Prefs.SetInt("n", i);
            Assert.True(Prefs.Save());
        }
        // Three saves leave two files, the latest and the one before it, and no temp files.
        Assert.Equal([Prefs.FileName, Prefs.BackupFileName], Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order());
        Prefs.Load(_dir.Path);
        Assert.Equal(2, Prefs.GetInt("n"));
        File.Delete(PrefsFile);
        Prefs.Load(_dir.Path);
        // The saves wrote 0, 1 and 2, so with the main file gone the backup gives 1.
        Assert.Equal(1, Prefs.GetInt("n"));
    }

    [Fact]
    public void An_entry_of_the_wrong_type_is_skipped_and_the_rest_loads()
    {
        File.WriteAllText(PrefsFile, """
            {
              "int": { "good": 4, "fraction": 1.5, "text": "x", "huge": 99999999999 },
              "float": { "f": 1 },
              "string": { "s": 5, "t": "ok" },
              "other": { "ignored": true },
            }
            """);

        Prefs.Load(_dir.Path);

        Assert.Equal(4, Prefs.GetInt("good"));
        Assert.Equal(1f, Prefs.GetFloat("f"));
        Assert.Equal("ok", Prefs.GetString("t"));
        Assert.False(Prefs.HasKey("fraction") || Prefs.HasKey("text") || Prefs.HasKey("huge") || Prefs.HasKey("s"));
        // One warning for each skipped entry: 1.5 is no whole number, "x" is text, 99999999999 is
        // above the int limit of 2147483647, and 5 is not a string. The whole number 1 is accepted
        // as a float, and the unknown section and the trailing comma cause no warning.
        Assert.Equal(4, _log.Count(LogLevel.Warning));
        Assert.True(File.Exists(PrefsFile));
    }

    [Fact]
    public void A_missing_folder_gives_defaults_and_is_created_by_the_first_save()
    {
        // Three levels are missing, so the save has to create the parents as well.
        var folder = _dir["not/yet/there"];

        Prefs.Load(folder);

        Assert.False(Prefs.HasKey("soundState"));
        Assert.Equal(1, Prefs.GetInt("soundState", 1));
        Assert.Equal(0, _log.Count(LogLevel.Error));
        Prefs.SetInt("soundState", 0);
        Prefs.SaveIfDirty();
        Assert.True(File.Exists(Path.Combine(folder, Prefs.FileName)));
    }

    [Fact]
    public void Save_if_dirty_writes_only_after_a_real_change()
    {
        Prefs.Load(_dir.Path);
        Prefs.SaveIfDirty();
        // Loading an empty folder changes nothing, so no file appears.
        Assert.False(File.Exists(PrefsFile));

        Prefs.SetInt("a", 1);
        Prefs.SaveIfDirty();
        Assert.True(File.Exists(PrefsFile));

        // Neither the same value again nor deleting an absent key is a change.
        File.Delete(PrefsFile);
        Prefs.SetInt("a", 1);
        Prefs.DeleteKey("never-set");
        Prefs.SaveIfDirty();
        // The deleted file serves as the probe: any write would have brought it back.
        Assert.False(File.Exists(PrefsFile));

        // This key does exist, so removing it is a change and the next call writes.
        Prefs.DeleteKey("a");
        Prefs.SaveIfDirty();
        Assert.True(File.Exists(PrefsFile));
    }

    [Fact]
    public void Reading_and_idle_saves_allocate_nothing()
    {
        Prefs.Load(_dir.Path);
        Prefs.SetInt("soundState", 1);
        Prefs.SetString("p_Cars", "[]");
        Prefs.Save();
        int sum = 0;
        // A warm-up, so that one-time costs of the first calls fall before the measured stretch.
        for (int i = 0; i < 10; i++)
        {
            Prefs.SaveIfDirty();
            sum += Prefs.GetInt("soundState") + Prefs.GetString("p_Cars").Length + (Prefs.HasKey("x") ? 1 : 0);
        }

        // The counter covers this thread alone, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Prefs.SaveIfDirty();
            sum += Prefs.GetInt("soundState") + Prefs.GetString("p_Cars").Length + (Prefs.HasKey("x") ? 1 : 0);
            // Setting the value it already has must not make the store dirty, or the next
            // SaveIfDirty would write the file and allocate.
            Prefs.SetInt("soundState", 1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Using the sum keeps the reads from being dropped as unused. Each pass adds 1 + 2 + 0, so
        // 1,010 passes give 3,030.
        Assert.True(sum > 0);
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_change_and_does_not_throw()
    {
        // The data folder's place is taken by a file, so nothing can be written there.
        var blocked = _dir.Write("blocked", "a file, not a folder");
        // Loading from a path that is a file must not throw either.
        Prefs.Load(blocked);
        Prefs.SetInt("a", 1);

        Assert.False(Prefs.Save());
        Prefs.SaveIfDirty();

        Assert.True(Prefs.IsDirty);
        Assert.Equal(1, Prefs.GetInt("a"));
        // Two attempts to save fail, but the log gets one error line, so a save repeated during
        // play does not flood it.
        Assert.Single(_log.Texts(LogLevel.Error));
        // The failure text has to name the place that could not be written.
        Assert.Contains("blocked", Prefs.SaveFailure);
    }

    [Fact]
    public void Without_a_loaded_folder_nothing_is_written()
    {
        // Choosing the data folder is not enough: the store gets its file from Load, which is left
        // out here.
        DataFolder.Use(_dir.Path);
        Prefs.SetInt("a", 1);

        Assert.False(Prefs.Save());
        Prefs.SaveIfDirty();

        // Values still work in memory for the session.
        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }
}
