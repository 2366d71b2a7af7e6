using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Storage;
using Partsy.Platform;

namespace Partsy.PrizeCars;

/// <summary>
/// The one-time import of the cars won in the game's previous generation, run first thing when the packs menu
/// starts. The cars and the marker "cocoseMark" reach the disk in one write, so a run that cannot save leaves no
/// marker behind and the next start tries again, and a saved import is never read a second time.
/// </summary>
public static class LoadCocoseSaves
{
    /// <summary>The Android class of the plug-in; on the desktop <see cref="LegacySavePlugin.Current"/> answers for it.</summary>
    public const string CLASS_NAME = "by.kestova.loadcocossaves.LoadCocosSavesPlugin";

    public const string PREF_MARK = "cocoseMark";

    /// <summary>Fields of a record: model, date won, wheel, door, hood and body picture names.</summary>
    public const int FieldCount = 6;

    public const string DateFormat = DesktopLegacySaves.DateFormat;

    /// <summary>The import, once per installation; on the desktop the plug-in's calls are answered from the data folder.</summary>
    public static void ResaveAndroid()
    {
        if (Prefs.HasKey(PREF_MARK))
        {
            return;
        }
        try
        {
            Import(LegacySavePlugin.Current);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "legacy import");
        }
    }

    /// <summary>The install date the plug-in reports, its log written to the debug log.</summary>
    public static string GetInstallDateAndroid()
    {
        var plugin = LegacySavePlugin.Current;
        var date = plugin.GetInstallDate();
        WriteLog(plugin);
        return date ?? GetInstallDateIOS();
    }

    /// <summary>Nothing was saved by a previous generation on iOS.</summary>
    public static void ResaveIOS()
    {
    }

    public static string GetInstallDateIOS() => DesktopLegacySaves.Format(DateTime.Now);

    private static void Import(ILegacySavePlugin plugin)
    {
        var result = plugin.LoadCocosSave();
        Debug.Log("loaded cars " + result);
        WriteLog(plugin);
        if (result is null)
        {
            Debug.LogWarning("legacy import: the plug-in gave no answer; trying again at the next start");
            return;
        }
        var records = ReadRecords(result);
        Debug.Log("Find cars:" + records.Length);
        Save(FitToCatalogue(CarsData.ConvertFomCocose(records)));
    }

    /// <summary>
    /// The converted cars with their variants in the catalogue's range (logged when one is changed): a picture number
    /// the catalogue has no variant for would leave that part, or the whole car, invisible in the garage.
    /// </summary>
    private static CarInfo[] FitToCatalogue(CarInfo[] cars)
    {
        var data = GameController.Data.CarData;
        var fitted = new CarInfo[cars.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            fitted[i] = data.FitToCatalogue(cars[i]);
            if (fitted[i] != cars[i])
            {
                Debug.LogWarning($"legacy import: {cars[i]} has variants the catalogue lacks; imported as {fitted[i]}");
            }
        }
        return fitted;
    }

    private static void WriteLog(ILegacySavePlugin plugin)
    {
        if (plugin.GetLog() is { Length: > 0 } log)
        {
            Debug.Log(log);
        }
    }

    /// <summary>
    /// The records of the plug-in's text in its order. Empty records are skipped; so is, with a log line, a record
    /// of fewer than six fields or with a picture number too large to be a variant.
    /// </summary>
    public static CocoseCars[] ReadRecords(string text)
    {
        var list = new List<CocoseCars>();
        var parts = text.Split('|');
        for (int i = 0; i < parts.Length; i++)
        {
            var record = parts[i];
            if (record.Length == 0)
            {
                continue;
            }
            var f = record.Split('/');
            if (f.Length < FieldCount)
            {
                Debug.LogWarning($"legacy import: record {i + 1} '{record}' has {f.Length} field(s), not {FieldCount}; skipped");
                continue;
            }
            if (Array.Find(f[2..FieldCount], static n => !NumberParses(n)) is { } bad)
            {
                Debug.LogWarning($"legacy import: record {i + 1} '{record}': the number in '{bad}' does not parse; skipped");
                continue;
            }
            list.Add(new CocoseCars(f[0], f[1], f[2], f[3], f[4], f[5]));
        }
        return [.. list];
    }

    /// <summary>False when digits end the name before its extension but make no number a variant can be.</summary>
    private static bool NumberParses(string name)
    {
        int end = name.Length - 4;
        return end <= 0 || !char.IsAsciiDigit(name[end - 1]) || CarsData.CropNumber(name) >= 0;
    }

    /// <summary>
    /// Appends the cars behind the saved ones and sets the marker, both in the one write of the settings store. When
    /// that write fails both are taken back, so nothing of the import is left to a later write.
    /// </summary>
    private static void Save(CarInfo[] cars)
    {
        var saves = GameController.PlayerData.CarSaves;
        var before = saves.CarsInfo;
        Prefs.SetInt(PREF_MARK, 1);
        saves.AddNew(cars);
        if (Prefs.Folder is null || !Prefs.IsDirty || Prefs.Save())
        {
            return;
        }
        Prefs.DeleteKey(PREF_MARK);
        saves.ClearSaves();
        if (before.Length > 0)
        {
            saves.AddNew(before);
        }
        Debug.LogError($"legacy import: {cars.Length} car(s) could not be saved; trying again at the next start");
    }
}
