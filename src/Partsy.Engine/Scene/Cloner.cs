/*
 * Copies a game object with its components and children and brings the copy into the current
 * world. Instantiate first has CopyTree build unregistered objects and enter a source-to-copy pair
 * for each in the CloneMap. Only when that map is complete does RemapFields rewrite the copies'
 * fields through CopyValue, since a field may refer to an object anywhere in the tree. The
 * OnCloned hooks then run, and registration, parenting and activation come last. Two static caches
 * keep the reflection results per type across calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Partsy.Engine.Scene;

/// <summary>
/// Deep copy of a game object hierarchy. Every component is copied field by field; references to objects inside the
/// copied hierarchy (also inside arrays, lists and delegates) are pointed at their copies, references to anything
/// outside stay as they are. Components with nested data of their own copy it in <see cref="Component.OnCloned"/>.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Filled by FieldsOf, so the walk up a component's base classes is paid per type, not per
    /// copied component.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, bool> HoldsReferences = new();

    // A shallow copy through a delegate over object.MemberwiseClone: much cheaper than a reflection call per object.
    private static readonly Func<object, object> ShallowCopy = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
        .CreateDelegate<Func<object, object>>();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        // A null original or another kind of EngineObject ends in the ArgumentException; an
        // unattached component throws from its GameObject getter instead. For a component, the
        // whole object it belongs to is copied.
        var sourceGo = original as GameObject ?? (original as Component)?.GameObject
            ?? throw new ArgumentException("only game objects and components can be copied", nameof(original));
        var world = World.Current;
        var map = new CloneMap();
        var copy = CopyTree(sourceGo, map);
        foreach (var (from, to) in map.Map)
        {
            if (to is Component c && from is Component)
            {
                RemapFields(c, map);
            }
        }
        // A separate pass, so that a hook looking at another copied component finds its fields
        // already remapped.
        foreach (var to in map.Map.Values)
        {
            if (to is Component c)
            {
                c.CallOnCloned(map);
            }
        }
        using (world.Build())
        {
            world.RegisterTree(copy);
            if (parent is not null)
            {
                // Must come before the activity test below: a copy whose own flag is true but
                // whose new parent is inactive gives false there and is not activated.
                copy.Transform.SetParent(parent, worldPositionStays);
            }
            if (copy.ActiveInHierarchy)
            {
                world.ActivateTreeOf(copy);
            }
        }
        // Gives back the counterpart of what was passed in: the new object for a game object, the
        // matching component on it for a component.
        return (T)map.Map[original];
    }

    private static GameObject CopyTree(GameObject src, CloneMap map)
    {
        var dst = new GameObject(src.Name, register: false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        // Takes the object's own flag, not its state in the hierarchy, and avoids the world
        // callback SetActive would make for an object not yet registered.
        dst.SetActiveSilently(src.ActiveSelf);
        map.Map[src] = dst;
        var srcT = src.Transform;
        // Only a Transform subclass is copied as an instance, because its extra fields must come
        // along; a plain one is covered by the three local values set below.
        if (srcT.GetType() != typeof(Transform))
        {
            var t = (Transform)ShallowCopy(srcT);
            t.ResetAfterShallowCopy();
            dst.AddComponentUnregistered(t);
        }
        // Set after the possible swap, so that the values land on the transform the copy keeps.
        dst.Transform.LocalPosition = srcT.LocalPosition;
        dst.Transform.LocalRotation = srcT.LocalRotation;
        dst.Transform.LocalScale = srcT.LocalScale;
        map.Map[srcT] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            // The copy shares the source's lists and arrays until RemapFields replaces them. The
            // reset drops the old owner and the destruction flags, so the copy of a component
            // awaiting destruction is not itself pending.
            var cc = (Component)ShallowCopy(c);
            cc.ResetAfterShallowCopy();
            dst.AddComponentUnregistered(cc);
            map.Map[c] = cc;
        }
        foreach (var child in srcT.Children)
        {
            var cgo = CopyTree(child.GameObject, map);
            cgo.Transform.AttachToParentUnregistered(dst.Transform);
        }
        return dst;
    }

    private static void RemapFields(Component c, CloneMap map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v is null)
            {
                continue;
            }
            var nv = CopyValue(v, map);
            // CopyValue hands back the same instance when nothing has to change, which saves a
            // reflective write.
            if (!ReferenceEquals(nv, v))
            {
                f.SetValue(c, nv);
            }
        }
    }

    /// <summary>
    /// Chooses by runtime type. A type without a case of its own, such as a dictionary, stays
    /// shared with the source unless OnCloned copies it. Two fields holding the same list end up
    /// with two separate lists.
    /// </summary>
    private static object? CopyValue(object? v, CloneMap map)
    {
        switch (v)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.Map.TryGetValue(eo, out var copy) ? copy : eo;
            case Delegate d:
                return RemapDelegate(d, map);
            case string:
                return v;
            case Array a:
                {
                    var et = a.GetType().GetElementType()!;
                    // Elements without references need no remapping, so a plain clone is enough:
                    // float[] goes this way, while string[] or an array of structs with an object
                    // field goes element by element.
                    if (et.IsPrimitive || (et.IsValueType && !ContainsReferences(et)))
                    {
                        return a.Clone();
                    }
                    var na = Array.CreateInstance(et, a.Length);
                    for (int i = 0; i < a.Length; i++)
                    {
                        na.SetValue(CopyValue(a.GetValue(i), map), i);
                    }
                    return na;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    // The parameterless constructor goes through the runtime's activator cache; one with an argument
                    // would be invoked through reflection, which compiles a stub per list type on its second use.
                    var nl = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var item in list)
                    {
                        nl.Add(CopyValue(item, map));
                    }
                    return nl;
                }
            default:
                return v;
        }
    }

    private static bool ContainsReferences(Type t) => HoldsReferences.GetOrAdd(t, FindReferences);

    /// <summary>
    /// The primitive test also ends the recursion, as a primitive such as int has an instance field
    /// of its own type. A struct of an int and a string gives true through the string; one of
    /// floats and enums gives false.
    /// </summary>
    private static bool FindReferences(Type t)
        => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => !f.FieldType.IsValueType || (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && ContainsReferences(f.FieldType)));

    private static Delegate? RemapDelegate(Delegate d, CloneMap map)
    {
        // Entries are rebuilt one by one, in order, because a multicast delegate can mix targets.
        // Static methods have a null target and keep their entry, as do targets outside the copied
        // hierarchy.
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate np = part;
            if (target is EngineObject eo && map.Map.TryGetValue(eo, out var copy))
            {
                np = Delegate.CreateDelegate(part.GetType(), copy, part.Method);
            }
            result = Delegate.Combine(result, np);
        }
        return result;
    }

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Stops at the engine's base classes, so state such as a component's owner is left alone.
        // Each level is read by itself because GetFields on a derived type leaves out the private
        // fields of its bases.
        for (var cur = type; cur is not null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(Transform) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Numbers, enums and non-generic structs already came over by value in the shallow
                // copy.
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType)
                {
                    list.Add(f);
                }
            }
        }
        return list.ToArray();
    });
}
