namespace Partsy.Engine.Animation.Data;

/// <summary>
/// A controller as plain data: its clips, parameters, states (by clip name) and transitions. A transition "From"
/// "AnyState" (or "Any", "*") leaves any state. Example:
/// <code>
/// { "Name": "gift", "DefaultState": "fly",
///   "Parameters": [ { "Name": "tryOpen", "Type": "trigger" } ],
///   "States": [ { "Name": "fly", "Clip": "fly" }, { "Name": "idle", "Clip": "idle" }, { "Name": "knock", "Clip": "knock" } ],
///   "Transitions": [ { "From": "fly", "To": "idle", "ExitTime": 1 },
///                    { "From": "idle", "To": "knock", "Trigger": "tryOpen" },
///                    { "From": "knock", "To": "idle", "ExitTime": 1, "Duration": 0.1 } ],
///   "Clips": [ … ] }
/// </code>
/// </summary>
public sealed record AnimatorControllerData
{
    public string Name { get; init; } = "";
    public string? DefaultState { get; init; }
    public List<AnimatorParameterData> Parameters { get; init; } = new();
    public List<AnimatorStateData> States { get; init; } = new();
    public List<AnimatorTransitionData> Transitions { get; init; } = new();
    public List<AnimationClipData> Clips { get; init; } = new();
}

/// <summary>A parameter: name, type ("trigger", "bool", "float" or "int") and starting value.</summary>
public sealed record AnimatorParameterData
{
    public string Name { get; init; } = "";
    public string Type { get; init; } = "trigger";
    public float Default { get; init; }
}

/// <summary>A state: name, the name of its clip (none for an empty state) and speed multiplier.</summary>
public sealed record AnimatorStateData
{
    public string Name { get; init; } = "";
    public string? Clip { get; init; }
    public float Speed { get; init; } = 1f;
}

/// <summary>
/// A transition: source and destination state, an optional trigger (declared when missing), further conditions,
/// an optional normalized exit time and a cross-fade duration in seconds.
/// </summary>
public sealed record AnimatorTransitionData
{
    public string From { get; init; } = "";
    public string To { get; init; } = "";
    public string? Trigger { get; init; }
    public List<AnimatorConditionData> Conditions { get; init; } = new();
    public float? ExitTime { get; init; }
    public float Duration { get; init; }
    public bool CanTransitionToSelf { get; init; }
}

/// <summary>A condition: parameter, mode ("if", "ifnot", "greater", "less", "equals", "notequal") and threshold.</summary>
public sealed record AnimatorConditionData
{
    public string Parameter { get; init; } = "";
    public string Mode { get; init; } = "if";
    public float Threshold { get; init; }
}
