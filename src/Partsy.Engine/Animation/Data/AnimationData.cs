/*
 * Loads animation clips and controllers from JSON text or from data records already in memory. The
 * FromJson methods deserialize through Read and pass the record to ToClip or ToController, which
 * check each entry before handing it to the builder methods of AnimationClip and
 * AnimatorController. A controller is built in a fixed order, clips, parameters, states, default
 * state, transitions, because each step looks up names added by earlier ones. Unreadable text
 * yields null and an error, while a bad entry costs only itself and a warning.
 */
using System.Text.Json;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Engine.Animation.Data;

/// <summary>
/// Turns the plain animation records into clips and controllers. Bad entries (a curve without keys, keys of
/// different sizes, a transition to a missing state, an unknown parameter) are logged and left out; the rest loads.
/// </summary>
public static class AnimationData
{
    /// <summary>Lenient reading: any letter case, comments and trailing commas allowed.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
    };

    /// <summary>
    /// Curves are judged one by one: ToCurve returns null with a reason, which goes into the
    /// warning, and the loop moves on to the next curve.
    /// </summary>
    public static AnimationClip ToClip(AnimationClipData d)
    {
        var clip = new AnimationClip(d.Name, d.Length, d.Loop);
        foreach (var c in d.Curves ?? [])
        {
            var curve = ToCurve(c, out string? error);
            if (curve is null)
            {
                Debug.LogWarning($"animation clip '{d.Name}': the curve '{c.Property}' of '{c.Path}' is left out: {error}");
                continue;
            }
            // An empty type name becomes null, which a binding reads as the first component that
            // has the property.
            clip.AddCurve(c.Path ?? "", string.IsNullOrEmpty(c.Type) ? null : c.Type, c.Property, curve);
        }
        foreach (var e in d.Events ?? [])
        {
            if (string.IsNullOrWhiteSpace(e.Function))
            {
                Debug.LogWarning($"animation clip '{d.Name}': an event at {e.Time} names no method and is left out");
                continue;
            }
            // The first argument present wins, in the order text, integer, float: an event with
            // String "go" and Int 3 becomes a text event and the 3 is ignored.
            clip.AddEvent(e.String is not null ? AnimationEvent.WithString(e.Time, e.Function, e.String)
                : e.Int is not null ? AnimationEvent.WithInt(e.Time, e.Function, e.Int.Value)
                : e.Float is not null ? AnimationEvent.WithFloat(e.Time, e.Function, e.Float.Value)
                : new AnimationEvent(e.Time, e.Function));
        }
        return clip;
    }

    /// <summary>
    /// Returns either a curve with a null error or null with the reason. A single bad key rejects
    /// the whole curve, since dropping just that key would change the motion between its
    /// neighbours.
    /// </summary>
    private static AnimationCurve? ToCurve(AnimationCurveData c, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(c.Property))
        {
            error = "it names no property";
            return null;
        }
        var keys = c.Keys ?? [];
        int n = keys.Count;
        if (n == 0)
        {
            error = "it has no keys";
            return null;
        }
        // The first key sets the channel count for the curve, and later keys must match it.
        int ch = keys[0].Value?.Length ?? 0;
        if (ch is < 1 or > 4)
        {
            error = $"a key value has {ch} numbers; 1 to 4 are possible";
            return null;
        }
        var times = new float[n];
        // Channels are stored interleaved, key after key. With 3 channels, channel 1 of key 2 sits
        // at 2 * 3 + 1 = 7.
        var values = new float[n * ch];
        var modes = new KeyInterpolation[n];
        var ins = new float[n * ch];
        var outs = new float[n * ch];
        for (int i = 0; i < n; i++)
        {
            var k = keys[i];
            if (k.Value is null || k.Value.Length != ch)
            {
                error = $"key {i} has {k.Value?.Length ?? 0} numbers, the first key {ch}";
                return null;
            }
            if (!float.IsFinite(k.Time))
            {
                error = $"key {i} has no valid time";
                return null;
            }
            if (!TryMode(k.Interpolation, out modes[i]))
            {
                error = $"key {i} has the unknown interpolation '{k.Interpolation}'";
                return null;
            }
            // Tangents may be missing, but when given they need one number per channel, because
            // the copy loop below indexes them by channel.
            if ((k.InTangent is not null && k.InTangent.Length != ch) || (k.OutTangent is not null && k.OutTangent.Length != ch))
            {
                error = $"key {i} has tangents of a different size than its value";
                return null;
            }
            times[i] = k.Time;
            for (int j = 0; j < ch; j++)
            {
                values[i * ch + j] = k.Value[j];
                // NaN stands for a tangent that was not given and lets the curve pick a smooth
                // one, so a missing tangent differs from an explicit 0, which is flat.
                ins[i * ch + j] = k.InTangent?[j] ?? float.NaN;
                outs[i * ch + j] = k.OutTangent?[j] ?? float.NaN;
            }
        }
        return new AnimationCurve(ch, times, values, modes, ins, outs);
    }

    /// <summary>
    /// Missing or empty text counts as linear and succeeds. Unknown text also sets Linear, but
    /// returns false, and ToCurve then rejects the curve.
    /// </summary>
    private static bool TryMode(string? text, out KeyInterpolation mode)
    {
        switch (text?.ToLowerInvariant())
        {
            case null or "" or "linear":
                mode = KeyInterpolation.Linear;
                return true;
            case "stepped" or "step" or "constant":
                mode = KeyInterpolation.Stepped;
                return true;
            case "cubic" or "smooth":
                mode = KeyInterpolation.Cubic;
                return true;
            default:
                mode = KeyInterpolation.Linear;
                return false;
        }
    }

    /// <summary>
    /// Builds a controller; a state's clip is looked up among <see cref="AnimatorControllerData.Clips"/> first, then
    /// through <paramref name="resolveClip"/> (clips shared between controllers). A state whose clip is found nowhere
    /// is kept as an empty state, with a warning.
    /// </summary>
    public static AnimatorController ToController(AnimatorControllerData d, Func<string, AnimationClip?>? resolveClip = null)
    {
        var ctrl = new AnimatorController(d.Name);
        string who = $"animator controller '{d.Name}'";

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var cd in d.Clips ?? [])
        {
            // The first clip of a name wins. ToClip runs before the name is tested, so a duplicate
            // can still log warnings about its own curves and events.
            if (!clips.TryAdd(cd.Name, ToClip(cd)))
            {
                Debug.LogWarning($"{who}: a second clip named '{cd.Name}' is left out");
            }
        }

        foreach (var p in d.Parameters ?? [])
        {
            if (!TryParameterType(p.Type, out var type))
            {
                Debug.LogWarning($"{who}: the parameter '{p.Name}' has the unknown type '{p.Type}' and is left out");
                continue;
            }
            // AddParameter throws on a name already used, so duplicates are caught here to keep
            // the rest of the controller loading.
            if (string.IsNullOrEmpty(p.Name) || HasParameter(ctrl, p.Name))
            {
                Debug.LogWarning($"{who}: a parameter without a name or with a name already used ('{p.Name}') is left out");
                continue;
            }
            ctrl.AddParameter(p.Name, type, p.Default);
        }

        foreach (var s in d.States ?? [])
        {
            // AddState would throw for the reserved any-state name and for duplicates; testing
            // first turns both into a warning.
            if (string.IsNullOrEmpty(s.Name) || s.Name == AnimatorController.AnyState || ctrl.FindState(s.Name) is not null)
            {
                Debug.LogWarning($"{who}: a state without a name or with a name already used ('{s.Name}') is left out");
                continue;
            }
            AnimationClip? clip = null;
            // The controller's own clips hide shared ones of the same name, as resolveClip is
            // asked only after this lookup misses. Without a resolver, a miss leaves the clip
            // null.
            if (!string.IsNullOrEmpty(s.Clip) && !clips.TryGetValue(s.Clip, out clip))
            {
                clip = resolveClip?.Invoke(s.Clip);
                if (clip is null)
                {
                    Debug.LogWarning($"{who}: the clip '{s.Clip}' of the state '{s.Name}' does not exist; the state stays empty");
                }
            }
            ctrl.AddState(s.Name, clip, s.Speed);
        }

        // An unknown name is not assigned: the setter would accept it, the fallback to the first
        // state would stop working, and the compiled controller would have a default index of -1.
        if (!string.IsNullOrEmpty(d.DefaultState))
        {
            if (ctrl.FindState(d.DefaultState) is null)
            {
                Debug.LogWarning($"{who}: the default state '{d.DefaultState}' does not exist; the first state is the default");
            }
            else
            {
                ctrl.DefaultState = d.DefaultState;
            }
        }

        // Transitions are added in their given order, which matters for triggers: one declared
        // implicitly by an earlier transition counts as a known parameter for the conditions of
        // later ones.
        foreach (var t in d.Transitions ?? [])
        {
            AddTransition(ctrl, t, who);
        }
        return ctrl;
    }

    /// <summary>
    /// Checks everything before touching the controller, so a rejected transition leaves neither a
    /// half-built entry nor an implicitly declared trigger behind.
    /// </summary>
    private static void AddTransition(AnimatorController ctrl, AnimatorTransitionData t, string who)
    {
        // "Any" and "*" are accepted as short forms of the any-state name. They are matched with
        // exact case and before state names are searched.
        string from = t.From is "Any" or "*" or AnimatorController.AnyState ? AnimatorController.AnyState : t.From;
        string what = $"{who}: the transition {t.From} -> {t.To}";
        if (from != AnimatorController.AnyState && ctrl.FindState(from) is null)
        {
            Debug.LogWarning($"{what} starts at an unknown state and is left out");
            return;
        }
        if (ctrl.FindState(t.To) is null)
        {
            Debug.LogWarning($"{what} leads to an unknown state and is left out");
            return;
        }
        // Conditions are collected here and added only once all of them have passed. They are
        // checked before this transition's own trigger is declared, so a condition on that trigger
        // needs it to be declared earlier.
        var conds = new List<AnimatorCondition>();
        foreach (var c in t.Conditions ?? [])
        {
            if (!TryConditionMode(c.Mode, out var mode))
            {
                Debug.LogWarning($"{what} has the unknown condition mode '{c.Mode}' and is left out");
                return;
            }
            if (!HasParameter(ctrl, c.Parameter))
            {
                Debug.LogWarning($"{what} tests the unknown parameter '{c.Parameter}' and is left out");
                return;
            }
            conds.Add(new AnimatorCondition(c.Parameter, mode, c.Threshold));
        }
        if (string.IsNullOrEmpty(t.Trigger) && conds.Count == 0 && t.ExitTime is null)
        {
            Debug.LogWarning($"{what} has neither a trigger, a condition nor an exit time and is left out");
            return;
        }
        // An undeclared trigger is fine, because OnTrigger declares it. A declared parameter of
        // another type must be refused here, since EnsureParameter compares names only and would
        // keep, say, a bool that no transition clears.
        if (!string.IsNullOrEmpty(t.Trigger) && HasParameter(ctrl, t.Trigger) && !IsTrigger(ctrl, t.Trigger))
        {
            Debug.LogWarning($"{what} names '{t.Trigger}' as its trigger, which is not a trigger; it is left out");
            return;
        }
        var tr = ctrl.AddTransition(from, t.To);
        tr.CanTransitionToSelf = t.CanTransitionToSelf;
        if (!string.IsNullOrEmpty(t.Trigger))
        {
            tr.OnTrigger(t.Trigger);
        }
        // The trigger, if present, is already the first condition; these come on top of it, and
        // all of them have to pass together.
        foreach (var c in conds)
        {
            tr.When(c.Parameter, c.Mode, c.Threshold);
        }
        if (t.ExitTime is not null)
        {
            // A negative exit time ends up as 0, because AfterExitTime clamps it.
            tr.AfterExitTime(t.ExitTime.Value);
        }
        tr.WithDuration(t.Duration);
    }

    /// <summary>
    /// Compares names with exact case, like AddParameter does, so "Run" and "run" are two
    /// parameters.
    /// </summary>
    private static bool HasParameter(AnimatorController c, string name)
    {
        foreach (var p in c.Parameters)
        {
            if (p.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Also false for a name that is not declared, which is why the caller asks HasParameter first.
    /// </summary>
    private static bool IsTrigger(AnimatorController c, string name)
    {
        foreach (var p in c.Parameters)
        {
            if (p.Name == name)
            {
                return p.Type == AnimatorParameterType.Trigger;
            }
        }
        return false;
    }

    /// <summary>
    /// Unlike the interpolation of a key, a type has no default: missing text returns false and the
    /// parameter is left out.
    /// </summary>
    private static bool TryParameterType(string? text, out AnimatorParameterType type)
    {
        switch (text?.ToLowerInvariant())
        {
            case "trigger":
                type = AnimatorParameterType.Trigger;
                return true;
            case "bool":
                type = AnimatorParameterType.Bool;
                return true;
            case "float":
                type = AnimatorParameterType.Float;
                return true;
            case "int" or "integer":
                type = AnimatorParameterType.Int;
                return true;
            default:
                type = default;
                return false;
        }
    }

    /// <summary>
    /// Letter case is ignored, and "true" and "false" are other words for If and IfNot. Missing or
    /// unknown text returns false, which makes AddTransition leave out the whole transition; the
    /// mode set in that case must not be used.
    /// </summary>
    private static bool TryConditionMode(string? text, out ConditionMode mode)
    {
        switch (text?.ToLowerInvariant())
        {
            case "if" or "true":
                mode = ConditionMode.If;
                return true;
            case "ifnot" or "false":
                mode = ConditionMode.IfNot;
                return true;
            case "greater":
                mode = ConditionMode.Greater;
                return true;
            case "less":
                mode = ConditionMode.Less;
                return true;
            case "equals":
                mode = ConditionMode.Equals;
                return true;
            case "notequal":
                mode = ConditionMode.NotEqual;
                return true;
            default:
                mode = default;
                return false;
        }
    }

    /// <summary>Reads a controller from JSON text; null (with a logged error) when the text cannot be read.</summary>
    public static AnimatorController? ControllerFromJson(string json, Func<string, AnimationClip?>? resolveClip = null, string source = "json")
    {
        // The source text only labels log messages. A null result means unreadable text; a
        // controller with bad entries still comes back, without them.
        var data = Read<AnimatorControllerData>(json, source);
        return data is null ? null : ToController(data, resolveClip);
    }

    /// <summary>Reads a clip from JSON text; null (with a logged error) when the text cannot be read.</summary>
    public static AnimationClip? ClipFromJson(string json, string source = "json")
    {
        var data = Read<AnimationClipData>(json, source);
        return data is null ? null : ToClip(data);
    }

    /// <summary>
    /// Returns null after logging, so callers only test for null. JsonOptions respects nullable
    /// annotations, so an explicit null for a non-nullable property is a JsonException too and
    /// rejects the whole text, unlike the bad entries that are skipped later.
    /// </summary>
    private static T? Read<T>(string json, string source) where T : class
    {
        try
        {
            var data = JsonSerializer.Deserialize<T>(json, JsonOptions);
            // Reached by the JSON literal null, which deserializes without an exception. Text with
            // no JSON in it at all throws and is logged by the catch below.
            if (data is null)
            {
                Debug.LogError($"animation data '{source}' is empty");
            }
            return data;
        }
        catch (JsonException e)
        {
            Debug.LogError($"animation data '{source}' cannot be read: {e.Message}");
            return null;
        }
    }
}
