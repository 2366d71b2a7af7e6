/*
 * Resolves a curve's component type, property path and channel count to a sink that writes into a
 * live object. Bind splits the path and handles the object's active state itself; otherwise it
 * offers each matching component to BindMember until one yields a sink. BindMember finds the
 * member with FindMember, checks that its type and channels fit, and builds the sink from the
 * delegates made by Setter and Getter. Compiled field accessors are shared through two static
 * caches, while property delegates are made for each binding. Failure is reported by a null result
 * with an error text, not by an exception.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Animation;

/// <summary>
/// Finds the property (or field) a curve drives, through reflection, and wraps it in a sink of cached delegates so
/// that sampling calls no reflection and allocates nothing.
/// </summary>
internal static class PropertyBinder
{
    /// <summary>
    /// DeclaredOnly suits the walk up the base types in FindMember, which then also sees private
    /// members of base classes.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly | BindingFlags.IgnoreCase;

    /// <summary>
    /// Keyed by field and shared by all components that have it, so each expression is compiled
    /// once and reused. The stored delegate's type depends on the field's type; the casts in Setter
    /// and Getter hold because BindMember passes exactly that type as T.
    /// </summary>
    private static readonly ConcurrentDictionary<FieldInfo, Delegate> FieldSetters = new();
    private static readonly ConcurrentDictionary<FieldInfo, Delegate> FieldGetters = new();

    /// <summary>A sink for <paramref name="property"/> on <paramref name="target"/>, or null with the reason.</summary>
    public static PropertySink? Bind(GameObject target, string? componentType, string property, int channels, out string? error)
    {
        error = null;
        // Only the first dot splits: "Position.x" gives member "Position" and part "x", while
        // "Position.x.y" gives part "x.y", which ChannelIndex refuses.
        int dot = property.IndexOf('.');
        string member = dot < 0 ? property : property[..dot];
        string? part = dot < 0 ? null : property[(dot + 1)..];

        // With no component type given, the active names go to the object before any component is
        // looked at. A component's own property of such a name is reached only when its type is
        // named.
        bool wantsObject = componentType is not null && componentType.Equals("GameObject", StringComparison.OrdinalIgnoreCase);
        if (wantsObject || (componentType is null && IsActiveName(member)))
        {
            if (IsActiveName(member) && part is null && channels == 1)
            {
                return new ActiveSink(target);
            }
            error = $"a game object has only the one-channel property 'Active', not '{property}' of {channels} channels";
            return null;
        }

        // Remembers whether a component of the wanted type was seen, so the error can tell a
        // missing component from an unsuitable property.
        bool typeFound = false;
        foreach (var c in target.Components)
        {
            // Without a component type, every component not destroyed is a candidate, and the
            // first in order that can be bound wins.
            if (c.IsDestroyed || (componentType is not null && !TypeMatches(c.GetType(), componentType)))
            {
                continue;
            }
            typeFound = true;
            var sink = BindMember(c, member, part, channels);
            if (sink is not null)
            {
                return sink;
            }
        }
        error = typeFound || componentType is null
            ? $"no component{(componentType is null ? "" : " " + componentType)} with a settable '{property}' of {channels} channel(s)"
            : $"no component {componentType}";
        return null;
    }

    private static bool IsActiveName(string member)
        => member.Equals("Active", StringComparison.OrdinalIgnoreCase)
        || member.Equals("ActiveSelf", StringComparison.OrdinalIgnoreCase)
        || member.Equals("IsActive", StringComparison.OrdinalIgnoreCase);

    /// <summary>True when the type or one of its bases has the given short or full name.</summary>
    private static bool TypeMatches(Type t, string name)
    {
        // Base types count as well, so a ParticleSystem is also found under the name "Behaviour".
        for (var cur = t; cur is not null; cur = cur.BaseType)
        {
            if (cur.Name.Equals(name, StringComparison.OrdinalIgnoreCase) || string.Equals(cur.FullName, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Returns null for a missing member, an unsupported type or channels that do not fit; Bind
    /// then tries the next component.
    /// </summary>
    private static PropertySink? BindMember(Component c, string member, string? part, int channels)
    {
        var (prop, field) = FindMember(c.GetType(), member);
        var type = prop?.PropertyType ?? field?.FieldType;
        if (type is null)
        {
            return null;
        }
        // The sink covers count channels starting at first. "Position.y" with one channel gives
        // first 1 and count 1; "Position" with three gives first 0 and count 3.
        int first = 0, count;
        if (part is not null)
        {
            first = ChannelIndex(part);
            count = 1;
            // A named part is a single channel, so an unknown letter or a curve of several
            // channels is refused.
            if (first < 0 || channels != 1)
            {
                return null;
            }
        }
        else
        {
            count = channels;
        }

        // Types are compared exactly, so a double, an enum or a nullable float matches no branch
        // and ends in null.
        if (type == typeof(float) && part is null && channels == 1)
        {
            return new FloatSink(Setter<float>(c, prop, field));
        }
        if (type == typeof(bool) && part is null && channels == 1)
        {
            return new BoolSink(Setter<bool>(c, prop, field));
        }
        if (type == typeof(int) && part is null && channels == 1)
        {
            return new IntSink(Setter<int>(c, prop, field));
        }
        // The sum keeps the range inside the vector: "z" on a Vector2 gives 2 + 1 = 3 and is
        // refused.
        if (type == typeof(Vector2) && first + count <= 2)
        {
            // A sink that covers the whole value needs no getter. A partial one gets a getter,
            // because the member can only be set as a whole and the other channels must come from
            // its current value.
            bool whole = first == 0 && count == 2;
            return new Vector2Sink(whole ? null : Getter<Vector2>(c, prop, field), Setter<Vector2>(c, prop, field), first, count);
        }
        if (type == typeof(Vector3) && first + count <= 3)
        {
            bool whole = first == 0 && count == 3;
            return new Vector3Sink(whole ? null : Getter<Vector3>(c, prop, field), Setter<Vector3>(c, prop, field), first, count);
        }
        if (type == typeof(Color) && first + count <= 4)
        {
            // Three channels on a colour start at red and leave alpha outside the range, so that
            // sink gets a getter too.
            bool whole = first == 0 && count == 4;
            return new ColorSink(whole ? null : Getter<Color>(c, prop, field), Setter<Color>(c, prop, field), first, count);
        }
        return null;
    }

    /// <summary>
    /// Both letter sets work for each multi-channel type, so "r" on a vector means the same as "x".
    /// Case is ignored, and -1 marks an unknown part.
    /// </summary>
    private static int ChannelIndex(string part) => part.ToLowerInvariant() switch
    {
        "x" or "r" => 0,
        "y" or "g" => 1,
        "z" or "b" => 2,
        "w" or "a" => 3,
        _ => -1,
    };

    /// <summary>The first settable property of that name up the type chain, else the first writable field.</summary>
    private static (PropertyInfo? Prop, FieldInfo? Field) FindMember(Type type, string name)
    {
        // Properties of the whole chain are searched before any field, so a base class property
        // wins over a derived class field of the same name.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var p in t.GetProperties(Members))
            {
                // Both accessors must exist, though they may be private, since a partial sink
                // reads before it writes. Indexers are excluded because they need arguments.
                if (p.Name.Equals(name, StringComparison.OrdinalIgnoreCase) && p.GetIndexParameters().Length == 0
                    && p.GetSetMethod(true) is not null && p.GetGetMethod(true) is not null)
                {
                    return (p, null);
                }
            }
        }
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Members))
            {
                // Readonly fields and constants are skipped, as they cannot be assigned.
                if (f.Name.Equals(name, StringComparison.OrdinalIgnoreCase) && !f.IsInitOnly && !f.IsLiteral)
                {
                    return (null, f);
                }
            }
        }
        return (null, null);
    }

    private static Action<T> Setter<T>(Component c, PropertyInfo? prop, FieldInfo? field)
    {
        if (prop is not null)
        {
            // The delegate is bound to this component, so later calls go straight to the accessor
            // without reflection.
            return (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), c, prop.GetSetMethod(true)!);
        }
        var set = (Action<object, T>)FieldSetters.GetOrAdd(field!, static f =>
        {
            var o = Expression.Parameter(typeof(object), "o");
            var v = Expression.Parameter(typeof(T), "v");
            // The component comes in as object, so it is cast to the field's declaring type first,
            // which may be a base of the component's own type.
            var body = Expression.Assign(Expression.Field(Expression.Convert(o, f.DeclaringType!), f), v);
            return Expression.Lambda<Action<object, T>>(body, o, v).Compile();
        });
        // The cached setter takes any component; this small closure ties it to one and is created
        // once per binding, not per sample.
        return v => set(c, v);
    }

    private static Func<T> Getter<T>(Component c, PropertyInfo? prop, FieldInfo? field)
    {
        if (prop is not null)
        {
            return (Func<T>)Delegate.CreateDelegate(typeof(Func<T>), c, prop.GetGetMethod(true)!);
        }
        // Mirrors the setter: one compiled reader per field, tied to the component by the closure
        // below.
        var get = (Func<object, T>)FieldGetters.GetOrAdd(field!, static f =>
        {
            var o = Expression.Parameter(typeof(object), "o");
            var body = Expression.Field(Expression.Convert(o, f.DeclaringType!), f);
            return Expression.Lambda<Func<object, T>>(body, o).Compile();
        });
        return () => get(c);
    }
}
