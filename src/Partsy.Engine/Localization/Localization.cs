using System.Text.Json;
using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Localization;

/// <summary>
/// The localization facility: term keys to texts of the current language, from one JSON table per language
/// (an object of "term": "text" pairs). A term the current language lacks falls back to English.
/// </summary>
public static class Localization
{
    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new();

    public static string Language { get; private set; } = "en";

    public const string Fallback = "en";

    /// <summary>Loads every "*.json" table of a folder and picks the language (unknown ones fall back to English).</summary>
    public static void Load(string folder, string language)
    {
        Tables.Clear();
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                try
                {
                    var table = JsonSerializer.Deserialize(File.ReadAllText(file), Storage.EngineJsonContext.Default.DictionaryStringString);
                    if (table is not null)
                    {
                        Tables[Path.GetFileNameWithoutExtension(file)] = table;
                    }
                }
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
                {
                    Debug.LogError($"localization table '{file}' could not be read: {e.Message}");
                }
            }
        }
        else
        {
            Debug.LogWarning($"no localization tables in '{folder}'");
        }
        SetLanguage(language);
    }

    public static void SetLanguage(string language)
    {
        var code = language.ToLowerInvariant();
        Language = Tables.ContainsKey(code) ? code : Fallback;
    }

    public static void SetTable(string language, Dictionary<string, string> table) => Tables[language] = table;

    /// <summary>The text of a term, or null when no table has it.</summary>
    public static string? Get(string term)
    {
        if (Tables.TryGetValue(Language, out var t) && t.TryGetValue(term, out var s) && !string.IsNullOrEmpty(s))
        {
            return s;
        }
        if (Language != Fallback && Tables.TryGetValue(Fallback, out var f) && f.TryGetValue(term, out var e))
        {
            return e;
        }
        return null;
    }

    public static void Reset()
    {
        Tables.Clear();
        Language = Fallback;
    }
}
