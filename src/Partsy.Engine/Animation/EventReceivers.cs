/*
 * Delivers animation events to methods found by name on an object's behaviours. Find walks the
 * components once and stores, for each behaviour with a usable method, a set of delegates bound to
 * that instance. Invoke then goes through the stored array in component order and leaves the
 * choice of overload to Call. The array is a snapshot: a behaviour added after Find is not in it,
 * while one destroyed since then is skipped at call time.
 */
using System.Reflection;
using Partsy.Engine.Scene;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Engine.Animation;

/// <summary>
/// The methods of one name on the behaviours of an object, found once through reflection and kept as delegates.
/// An event calls the overload that takes its argument; failing that, the one without argument; failing that, a
/// one-argument overload with the value converted (a number) or defaulted.
/// </summary>
internal sealed class EventReceivers
{
    /// <summary>
    /// DeclaredOnly lists one type's own methods at a time. Find climbs the base types itself,
    /// which also reaches private methods of base classes that a lookup on the derived type would
    /// leave out.
    /// </summary>
    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Target[] _targets;

    /// <summary>
    /// One behaviour with at most one delegate per supported signature; a null delegate means it
    /// has no such overload.
    /// </summary>
    private struct Target
    {
        public Behaviour Owner;
        public Action? None;
        public Action<string>? Text;
        public Action<int>? Int;
        public Action<float>? Float;
    }

    private EventReceivers(Target[] targets) => _targets = targets;

    public int Count => _targets.Length;

    public static EventReceivers Find(GameObject go, string function)
    {
        var list = new List<Target>();
        foreach (var c in go.Components)
        {
            if (c is not Behaviour b || c.IsDestroyed)
            {
                continue;
            }
            var t = new Target { Owner = b };
            bool any = false;
            // Runs from the most derived type upwards and stops before Behaviour, so methods
            // declared on Behaviour itself or above are not candidates.
            for (var type = b.GetType(); type is not null && type != typeof(Behaviour); type = type.BaseType)
            {
                foreach (var m in type.GetMethods(Methods))
                {
                    // The name must match in case too. Methods that return a value or are generic
                    // are passed over, as they do not fit the plain delegates below.
                    if (m.Name != function || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
                    {
                        continue;
                    }
                    var ps = m.GetParameters();
                    // A method overridden further down the chain was met first; keep the most derived one.
                    if (ps.Length == 0)
                    {
                        t.None ??= (Action)Delegate.CreateDelegate(typeof(Action), b, m);
                        any = true;
                    }
                    else if (ps.Length == 1 && ps[0].ParameterType == typeof(string))
                    {
                        t.Text ??= (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), b, m);
                        any = true;
                    }
                    else if (ps.Length == 1 && ps[0].ParameterType == typeof(int))
                    {
                        t.Int ??= (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), b, m);
                        any = true;
                    }
                    else if (ps.Length == 1 && ps[0].ParameterType == typeof(float))
                    {
                        t.Float ??= (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), b, m);
                        any = true;
                    }
                }
            }
            // Behaviours without a usable overload are left out, so Count is the number of
            // behaviours that can respond, not the number of methods.
            if (any)
            {
                list.Add(t);
            }
        }
        return new EventReceivers(list.ToArray());
    }

    /// <summary>Calls every receiver; a receiver that throws is logged and the others still run.</summary>
    public void Invoke(AnimationEvent e)
    {
        var targets = _targets;
        for (int i = 0; i < targets.Length; i++)
        {
            ref readonly var t = ref targets[i];
            // Checked on each pass, because a behaviour may have been destroyed since Find, even
            // by a receiver that ran earlier in this same loop.
            if (t.Owner.IsDestroyed)
            {
                continue;
            }
            try
            {
                Call(in t, e);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, $"animation event {e.Function} on '{t.Owner.Name}'");
            }
        }
    }

    /// <summary>
    /// Calls one overload at most. For example, an Int event of 3 on a behaviour with only a float
    /// overload misses the switch, finds no parameterless method and calls the float one with 3.
    /// </summary>
    private static void Call(in Target t, AnimationEvent e)
    {
        switch (e.Argument)
        {
            // The guards let a case without its matching overload fall out of the switch to the
            // fallbacks below.
            case EventArgumentKind.String when t.Text is not null:
                t.Text(e.StringValue);
                return;
            case EventArgumentKind.Int when t.Int is not null:
                t.Int(e.IntValue);
                return;
            case EventArgumentKind.Float when t.Float is not null:
                t.Float(e.FloatValue);
                return;
        }
        // Comes before the conversions: a method without parameters is preferred to one that would
        // receive a converted argument.
        if (t.None is not null)
        {
            t.None();
        }
        else if (t.Float is not null)
        {
            // Only an Int event needs its number taken from IntValue; other kinds pass FloatValue
            // as the event holds it.
            t.Float(e.Argument == EventArgumentKind.Int ? e.IntValue : e.FloatValue);
        }
        else if (t.Int is not null)
        {
            // The cast drops the fraction towards zero, so 2.7 arrives as 2 and -2.7 as -2.
            t.Int(e.Argument == EventArgumentKind.Float ? (int)e.FloatValue : e.IntValue);
        }
        else
        {
            // Numbers are not formatted into text here; the receiver gets StringValue as it
            // stands.
            t.Text?.Invoke(e.StringValue);
        }
    }
}
