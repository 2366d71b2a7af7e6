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
        Prefs.SetFloat("f_nan", float.NaN);
        Prefs.SetFloat("f_neginf", float.NegativeInfinity);
        Prefs.SetString("p_Cars", "{\"_carsInfo\":[{\"Id\":3,\"body\":2}]}");
        Prefs.SetString("ru", "Привет, \"мир\"\n\t\\");
        Prefs.SetString("empty", "");
        Assert.True(Prefs.Save());

        Prefs.Reset();
        Prefs.Load(_dir.Path);

        Assert.Equal(-123456789, Prefs.GetInt("p_int"));
        Assert.Equal(0, Prefs.GetInt("soundState", 1));
        Assert.Equal(0.1f, Prefs.GetFloat("f_tenth"));
        Assert.Equal(float.MaxValue, Prefs.GetFloat("f_max"));
        Assert.Equal(1e-45f, Prefs.GetFloat("f_tiny"));
        Assert.True(float.IsNaN(Prefs.GetFloat("f_nan")));
        Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("f_neginf"));
        Assert.Equal("{\"_carsInfo\":[{\"Id\":3,\"body\":2}]}", Prefs.GetString("p_Cars"));
        Assert.Equal("Привет, \"мир\"\n\t\\", Prefs.GetString("ru"));
        Assert.True(Prefs.HasKey("empty"));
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
        Prefs.SaveIfDirty();
        Prefs.Load(_dir.Path);
        Assert.True(Prefs.HasKey("a"));
        Assert.False(Prefs.HasKey("b"));

        Prefs.DeleteAll();
        Prefs.SaveIfDirty();
        Prefs.Load(_dir.Path);
        Assert.False(Prefs.HasKey("a") || Prefs.HasKey("c"));
    }

    [Theory]
    [InlineData("truncated", "{\"int\":{\"soundState\":1},\"string\":{\"p_Cars\":\"{\\\"_car")]
    [InlineData("empty", "")]
    [InlineData("not json", "\u0001\u0002garbage\u00ff")]
    [InlineData("root is an array", "[1, 2, 3]")]
    [InlineData("section is not an object", "{\"int\": 5}")]
    public void AnUnreadableFileIsMovedAsideLoggedAndTheStoreStartsEmpty(string what, string content)
    {
        _ = what;
        File.WriteAllText(PrefsFile, content);

        Prefs.Load(_dir.Path);

        Assert.False(Prefs.HasKey("soundState"));
        Assert.False(File.Exists(PrefsFile));
        var aside = Directory.GetFiles(_dir.Path, Prefs.FileName + ".corrupt-*");
        var single = Assert.Single(aside);
        Assert.Matches(new Regex(@"prefs\.json\.corrupt-\d{8}-\d{6}$"), single);
        Assert.Equal(content, File.ReadAllText(single));
        var error = Assert.Single(_log.Texts(LogLevel.Error));
        Assert.Contains("prefs", error);

        // The store works again at once.
        Prefs.SetInt("soundState", 0);
        Assert.True(Prefs.Save());
        Prefs.Load(_dir.Path);
        Assert.Equal(0, Prefs.GetInt("soundState", 1));
        Assert.Single(_log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        File.WriteAllText(PrefsFile, "{bad");
        Prefs.Load(_dir.Path);
        File.WriteAllText(PrefsFile, "{worse");
        Prefs.Load(_dir.Path);

        var contents = Directory.GetFiles(_dir.Path, Prefs.FileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["{bad", "{worse"], contents);
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_values()
    {
        File.WriteAllText(PrefsFile, "{\"int\":{\"soundState\":0},\"float\":{},\"string\":{\"p_Cars\":\"old\"}}");
        var tmp = PrefsFile + ".tmp";
        File.WriteAllBytes(tmp, [0x7B, 0x22, 0x69, 0x6E, 0xFF, 0x00]);

        Prefs.Load(_dir.Path);

        Assert.Equal(0, Prefs.GetInt("soundState", 1));
        Assert.Equal("old", Prefs.GetString("p_Cars"));
        Assert.False(File.Exists(tmp));
        Assert.Equal(0, _log.Count(LogLevel.Error));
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
        Assert.Equal([Prefs.FileName], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
        Prefs.Load(_dir.Path);
        Assert.Equal(2, Prefs.GetInt("n"));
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
        Assert.Equal(4, _log.Count(LogLevel.Warning));
        Assert.True(File.Exists(PrefsFile));
    }

    [Fact]
    public void A_missing_folder_gives_defaults_and_is_created_by_the_first_save()
    {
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
        Assert.False(File.Exists(PrefsFile));

        Prefs.SetInt("a", 1);
        Prefs.SaveIfDirty();
        Assert.True(File.Exists(PrefsFile));

        // Neither the same value again nor deleting an absent key is a change.
        File.Delete(PrefsFile);
        Prefs.SetInt("a", 1);
        Prefs.DeleteKey("never-set");
        Prefs.SaveIfDirty();
        Assert.False(File.Exists(PrefsFile));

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
        for (int i = 0; i < 10; i++)
        {
            Prefs.SaveIfDirty();
            sum += Prefs.GetInt("soundState") + Prefs.GetString("p_Cars").Length + (Prefs.HasKey("x") ? 1 : 0);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Prefs.SaveIfDirty();
            sum += Prefs.GetInt("soundState") + Prefs.GetString("p_Cars").Length + (Prefs.HasKey("x") ? 1 : 0);
            Prefs.SetInt("soundState", 1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sum > 0);
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_change_and_does_not_throw()
    {
        // The data folder's place is taken by a file, so nothing can be written there.
        var blocked = _dir.Write("blocked", "a file, not a folder");
        Prefs.Load(blocked);
        Prefs.SetInt("a", 1);

        Assert.False(Prefs.Save());
        Prefs.SaveIfDirty();

        Assert.True(Prefs.IsDirty);
        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Single(_log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Without_a_loaded_folder_nothing_is_written()
    {
        DataFolder.Use(_dir.Path);
        Prefs.SetInt("a", 1);

        Assert.False(Prefs.Save());
        Prefs.SaveIfDirty();

        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }
}
