namespace Partsy.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It is taken when all its conditions pass and, when it has an
/// exit time, at the moment the source state's normalized time reaches it (an exit time below 1 is reached again on
/// every loop: 0.5, 1.5, …). A transition with neither conditions nor exit time is never taken.
/// <see cref="Duration"/> is a cross-fade in seconds; 0 switches at once.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController owner, string from, string to)
    {
        Owner = owner;
        From = from;
        To = to;
    }

    internal AnimatorController Owner { get; }

    /// <summary>The source state's name, or <see cref="AnimatorController.AnyState"/>.</summary>
    public string From { get; }

    public string To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public float? ExitTime { get; private set; }

    public float Duration { get; private set; }

    /// <summary>For a transition from any state: whether it may also restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Needs the trigger; declares it on the controller when it is not declared yet.</summary>
    public AnimatorTransition OnTrigger(string trigger)
    {
        Owner.EnsureParameter(trigger, AnimatorParameterType.Trigger);
        return When(trigger, ConditionMode.If);
    }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        Owner.Changed();
        return this;
    }

    public AnimatorTransition WhenBool(string parameter, bool value)
        => When(parameter, value ? ConditionMode.If : ConditionMode.IfNot);

    /// <summary>Taken when the source state's normalized time reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = Math.Max(0, normalizedTime);
        Owner.Changed();
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = Math.Max(0, seconds);
        Owner.Changed();
        return this;
    }

    public override string ToString() => $"{From} -> {To}";
}
