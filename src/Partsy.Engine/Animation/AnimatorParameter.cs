namespace Partsy.Engine.Animation;

public enum AnimatorParameterType
{
    /// <summary>Set by <c>SetTrigger</c>, cleared by the transition it lets through (or by <c>ResetTrigger</c>).</summary>
    Trigger,
    Bool,
    Float,
    Int,
}

/// <summary>A named controller parameter and its value when an animator starts (1 or 0 for bools).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0);
