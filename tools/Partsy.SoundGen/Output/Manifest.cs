/*
 * Converts the list of generated sounds to JSON text and back. Both directions share one options
 * object, so the camelCase names that are written are also the names looked up on reading.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Partsy.SoundGen.Output;

/// <summary>One line of the sound manifest.</summary>
public sealed record ManifestEntry(
    string File,
    string Resource,
    string Kind,
    bool Loop,
    int Channels,
    double Seconds,
    double LoudnessDb,
    double RmsDb,
    double PeakDb,
    double Quality,
    string Purpose);

/// <summary>The list of generated sounds, written next to them for the game's developers.</summary>
public sealed record Manifest(int SampleRate, string Generator, IReadOnlyList<ManifestEntry> Sounds)
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options) + "\n";

    /// <summary>
    /// Malformed text throws JsonException from the serializer; the JSON literal `null` parses to a
    /// null reference and becomes InvalidDataException here.
    /// </summary>
    public static Manifest FromJson(string json) =>
        JsonSerializer.Deserialize<Manifest>(json, Options) ?? throw new InvalidDataException("empty manifest");
}
