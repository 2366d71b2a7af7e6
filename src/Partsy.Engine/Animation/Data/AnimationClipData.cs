using System.Text.Json.Serialization;

namespace Partsy.Engine.Animation.Data;

/// <summary>
/// A clip as plain data. <see cref="Length"/> 0 takes the time of the last key or event. Example:
/// <code>
/// { "Name": "fly", "Length": 1.5, "Curves": [
///     { "Path": "", "Property": "LocalPosition", "Keys": [ { "Time": 0, "Value": [0, -6, 0] }, { "Time": 1.5, "Value": [0, 0, 0] } ] },
///     { "Path": "paper", "Property": "Color", "Keys": [ { "Time": 0, "Value": "#FFFFFF00" }, { "Time": 0.5, "Value": "#FFFFFF" } ] } ],
///   "Events": [ { "Time": 1.5, "Function": "stateAnimation", "String": "startFrameAnim" } ] }
/// </code>
/// </summary>
public sealed record AnimationClipData
{
    public string Name { get; init; } = "";
    public float Length { get; init; }
    public bool Loop { get; init; }
    public List<AnimationCurveData> Curves { get; init; } = new();
    public List<AnimationEventData> Events { get; init; } = new();
}

/// <summary>
/// A curve as plain data: the object path ("" for the animator's object), an optional component type name, the
/// property ("LocalPosition", "LocalScale", "LocalRotation", "Color", "Active", "LocalPosition.y", …) and its keys.
/// Every key has as many values as the property has channels.
/// </summary>
public sealed record AnimationCurveData
{
    public string Path { get; init; } = "";
    public string? Type { get; init; }
    public string Property { get; init; } = "";
    public List<KeyframeData> Keys { get; init; } = new();
}

/// <summary>
/// A key: time in seconds, the value (a number, an array of numbers, true/false or a colour text "#RRGGBB[AA]"),
/// the interpolation to the next key ("linear", the default, "stepped" or "cubic") and, for cubic keys, optional
/// tangents per channel.
/// </summary>
public sealed record KeyframeData
{
    public float Time { get; init; }

    [JsonConverter(typeof(FloatsJsonConverter))]
    public float[] Value { get; init; } = [];

    public string? Interpolation { get; init; }

    [JsonConverter(typeof(FloatsJsonConverter))]
    public float[]? InTangent { get; init; }

    [JsonConverter(typeof(FloatsJsonConverter))]
    public float[]? OutTangent { get; init; }
}

/// <summary>An event as plain data: time, method name and at most one of a text, integer or float argument.</summary>
public sealed record AnimationEventData
{
    public float Time { get; init; }
    public string Function { get; init; } = "";
    public string? String { get; init; }
    public int? Int { get; init; }
    public float? Float { get; init; }
}
