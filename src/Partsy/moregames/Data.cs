using System.Text.Json.Serialization;

namespace Partsy.MoreGames;

/// <summary>One promoted app: its link and its display name.</summary>
public struct Data
{
    public string url;
    public string nameApp;

    public Data(string nameApp, string url)
    {
        this.url = url;
        this.nameApp = nameApp;
    }

    [JsonIgnore]
    public readonly bool IsEmpty => string.IsNullOrEmpty(url);
}
