/*
 * Flattens an AnimatorController into arrays in one constructor pass: parameters and states get
 * their indices first, then each transition is resolved against those indices by Compile and filed
 * under its source state or the any-state list. AnimatorController builds an instance on first
 * use, keeps it and drops it at each Changed call, so an instance already held is a snapshot of
 * the controller at that moment.
 */
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Engine.Animation;

/// <summary>
/// A controller with names turned into indices, so that playback looks nothing up by text. Transitions that name a
/// missing state or parameter are dropped with a warning.
/// </summary>
internal sealed class CompiledController
{
    public readonly CompiledState[] States;
    public readonly CompiledTransition[] AnyTransitions;
    public readonly int DefaultState;
    /// <summary>
    /// AddState and AddParameter refuse duplicate names, so a name maps to exactly one index here;
    /// lookups are case-sensitive.
    /// </summary>
    public readonly Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    public readonly AnimatorParameterType[] ParameterTypes;
    public readonly float[] ParameterDefaults;
    public readonly AnimationClip[] Clips;

    public CompiledController(AnimatorController c)
    {
        var ps = c.Parameters;
        ParameterTypes = new AnimatorParameterType[ps.Count];
        ParameterDefaults = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            ParameterIndex[ps[i].Name] = i;
            ParameterTypes[i] = ps[i].Type;
            // A trigger starts unset, whatever default it was declared with.
            ParameterDefaults[i] = ps[i].Type == AnimatorParameterType.Trigger ? 0 : ps[i].DefaultValue;
        }

        var clips = new List<AnimationClip>();
        States = new CompiledState[c.States.Count];
        for (int i = 0; i < c.States.Count; i++)
        {
            var s = c.States[i];
            StateIndex[s.Name] = i;
            int clipIndex = -1;
            if (s.Clip is not null)
            {
                // States that share a clip share one slot: states playing A, B, A give Clips [A,
                // B] and clip indices 0, 1, 0. A state without a clip keeps -1.
                clipIndex = clips.IndexOf(s.Clip);
                if (clipIndex < 0)
                {
                    clipIndex = clips.Count;
                    clips.Add(s.Clip);
                }
            }
            States[i] = new CompiledState(s.Name, s.Clip, clipIndex, s.Speed);
        }
        Clips = clips.ToArray();

        var any = new List<CompiledTransition>();
        // Entries stay null until a state gets its first outgoing transition; the loop below turns
        // the remaining nulls into empty arrays.
        var perState = new List<CompiledTransition>[States.Length];
        foreach (var t in c.Transitions)
        {
            // The target and conditions are checked before the source, so a transition with two
            // unknown ends logs only the target.
            var ct = Compile(c, t);
            if (ct is null)
            {
                continue;
            }
            if (t.From == AnimatorController.AnyState)
            {
                any.Add(ct);
            }
            else if (StateIndex.TryGetValue(t.From, out int from))
            {
                (perState[from] ??= new List<CompiledTransition>()).Add(ct);
            }
            else
            {
                Debug.LogWarning($"animator controller '{c.Name}': transition {t} starts at an unknown state");
            }
        }
        AnyTransitions = any.ToArray();
        for (int i = 0; i < States.Length; i++)
        {
            States[i].Transitions = perState[i]?.ToArray() ?? [];
        }

        var def = c.DefaultState;
        // -1 means there is no state to start in: either the controller has no states, or a
        // default was set by name and no state has it. The fallback to the first state applies
        // only while no default is set.
        DefaultState = def is not null && StateIndex.TryGetValue(def, out int d) ? d : -1;
        if (def is not null && DefaultState < 0)
        {
            Debug.LogWarning($"animator controller '{c.Name}': the default state '{def}' does not exist");
        }
    }

    /// <summary>
    /// Needs StateIndex and ParameterIndex to be filled already. One unknown parameter drops the
    /// whole transition, because leaving out just that condition would let it pass more easily than
    /// intended.
    /// </summary>
    private CompiledTransition? Compile(AnimatorController c, AnimatorTransition t)
    {
        if (!StateIndex.TryGetValue(t.To, out int to))
        {
            Debug.LogWarning($"animator controller '{c.Name}': transition {t} leads to an unknown state");
            return null;
        }
        if (t.Conditions.Count == 0 && t.ExitTime is null)
        {
            Debug.LogWarning($"animator controller '{c.Name}': transition {t} has neither a condition nor an exit time and is never taken");
            return null;
        }
        var conds = new CompiledCondition[t.Conditions.Count];
        var triggers = new List<int>();
        for (int i = 0; i < conds.Length; i++)
        {
            var cond = t.Conditions[i];
            if (!ParameterIndex.TryGetValue(cond.Parameter, out int p))
            {
                Debug.LogWarning($"animator controller '{c.Name}': transition {t} tests an unknown parameter '{cond.Parameter}'");
                return null;
            }
            conds[i] = new CompiledCondition(p, cond.Mode, cond.Threshold);
            // Trigger parameters are also listed apart, whatever the condition's mode, so the ones
            // a transition depends on can be found without rescanning its conditions.
            if (ParameterTypes[p] == AnimatorParameterType.Trigger)
            {
                triggers.Add(p);
            }
        }
        // -1 cannot clash with a real exit time, since AfterExitTime raises negative values to 0.
        return new CompiledTransition(to, conds, triggers.ToArray(), t.ExitTime ?? -1, t.Duration, t.CanTransitionToSelf);
    }
}

internal sealed class CompiledState(string name, AnimationClip? clip, int clipIndex, float speed)
{
    public readonly string Name = name;
    public readonly AnimationClip? Clip = clip;
    public readonly int ClipIndex = clipIndex;
    public readonly float Speed = speed;
    /// <summary>
    /// Not readonly, because transitions can only be compiled once every state has its index; the
    /// constructor of CompiledController assigns it afterwards.
    /// </summary>
    public CompiledTransition[] Transitions = [];

    public bool Loop => Clip?.Loop ?? false;

    /// <summary>Seconds of one pass; a state without a clip (or with an empty clip) lasts one second.</summary>
    public float Length => Clip is { Length: > 0 } ? Clip.Length : 1f;
}

internal readonly record struct CompiledCondition(int Parameter, ConditionMode Mode, float Threshold);

internal sealed class CompiledTransition(int target, CompiledCondition[] conditions, int[] triggers, float exitTime, float duration, bool canToSelf)
{
    public readonly int Target = target;
    public readonly CompiledCondition[] Conditions = conditions;
    public readonly int[] Triggers = triggers;

    /// <summary>Normalized exit time, or a negative number for none.</summary>
    public readonly float ExitTime = exitTime;
    public readonly float Duration = duration;
    public readonly bool CanTransitionToSelf = canToSelf;
}
