using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Partsy.Engine.Hosting;

/// <summary>
/// The types a few starting points reach through their code, nearest first: each type's methods are read for the
/// methods, fields and types they name (calls, object creation, delegates, generic arguments), breadth first, so the
/// start's own code can be compiled before the rest. Only types of the given assemblies are followed.
/// </summary>
public static class CodeReach
{
    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Operand sizes by opcode value (one-byte opcodes 0..255, two-byte ones 0xFE00.. at 256..).</summary>
    private static readonly OperandType?[] Operands = BuildOperands();

    /// <summary>
    /// The types of <paramref name="within"/> reached from <paramref name="roots"/> (types, or methods whose
    /// declaring types start the walk and whose code is read first), in the order found, at most
    /// <paramref name="limit"/>.
    /// </summary>
    public static List<Type> From(IEnumerable<MemberInfo> roots, IReadOnlySet<Assembly> within, int limit = int.MaxValue)
    {
        var order = new List<Type>();
        var seen = new HashSet<Type>();
        var queue = new Queue<Type>();
        void Add(Type? t)
        {
            while (t is { HasElementType: true })
            {
                t = t.GetElementType();
            }
            if (t is null)
            {
                return;
            }
            if (t.IsGenericType)
            {
                foreach (var a in t.GetGenericArguments())
                {
                    Add(a);
                }
                if (!t.IsGenericTypeDefinition)
                {
                    t = t.GetGenericTypeDefinition();
                }
            }
            if (t.IsGenericParameter || !within.Contains(t.Assembly) || !seen.Add(t))
            {
                return;
            }
            order.Add(t);
            queue.Enqueue(t);
        }
        foreach (var root in roots)
        {
            if (root is Type type)
            {
                Add(type);
            }
            else if (root is MethodBase method)
            {
                Add(method.DeclaringType);
                foreach (var named in Named(method))
                {
                    Add(named);
                }
            }
        }
        while (queue.Count > 0 && order.Count < limit)
        {
            var t = queue.Dequeue();
            Add(t.BaseType);
            foreach (var nested in CompilerMade(t))
            {
                Add(nested);
            }
            foreach (var m in SafeMethods(t))
            {
                foreach (var named in Named(m))
                {
                    Add(named);
                }
            }
        }
        return order.Count > limit ? order.GetRange(0, limit) : order;
    }

    private static IEnumerable<MethodBase> SafeMethods(Type t)
    {
        try
        {
            return t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)).ToArray();
        }
        catch (Exception e) when (e is TypeLoadException or NotSupportedException or FileNotFoundException)
        {
            return [];
        }
    }

    /// <summary>The closures and iterators the compiler made for a type's methods.</summary>
    public static IEnumerable<Type> CompilerMade(Type t)
    {
        try
        {
            return t.GetNestedTypes(BindingFlags.NonPublic).Where(n => n.IsDefined(typeof(CompilerGeneratedAttribute), false)).ToArray();
        }
        catch (Exception e) when (e is TypeLoadException or NotSupportedException)
        {
            return [];
        }
    }

    /// <summary>The declaring types (and generic arguments) of what a method's code names.</summary>
    public static IEnumerable<Type> Named(MethodBase m)
    {
        var (typeArgs, methodArgs) = Context(m);
        foreach (int token in Tokens(m))
        {
            foreach (var t in Resolve(m.Module, token, typeArgs, methodArgs))
            {
                yield return t;
            }
        }
    }

    /// <summary>
    /// The methods and constructors a method's code calls, creates or takes a delegate of, resolved in its generic
    /// context: within a method of <c>List&lt;Rect&gt;</c> or <c>Array.Sort&lt;Rect&gt;</c>, what it calls is closed over
    /// <c>Rect</c> too.
    /// </summary>
    public static IEnumerable<MethodBase> Called(MethodBase m)
    {
        var (typeArgs, methodArgs) = Context(m);
        foreach (int token in Tokens(m, methodsOnly: true))
        {
            if (ResolveMethod(m.Module, token, typeArgs, methodArgs) is { } called)
            {
                yield return called;
            }
        }
    }

    /// <summary>The method a call's token names within a generic context; null when it cannot be resolved.</summary>
    internal static MethodBase? ResolveMethod(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try
        {
            return module.ResolveMethod(token, typeArgs, methodArgs);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or FileNotFoundException or MissingMemberException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The generic arguments a method's code is read within: its type's, its own.</summary>
    internal static (Type[]? TypeArgs, Type[]? MethodArgs) Context(MethodBase m)
        => (m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null, m.IsGenericMethod ? m.GetGenericArguments() : null);

    /// <summary>
    /// The tokens of the methods a method's code (<paramref name="il"/>, read when not given) calls, creates or takes
    /// a delegate of, in order, added to <paramref name="into"/>.
    /// </summary>
    internal static void CallTokens(MethodBase m, byte[]? il, List<int> into)
    {
        il ??= ReadIl(m);
        if (il is null)
        {
            return;
        }
        int i = 0;
        while (NextToken(il, ref i, methodsOnly: true) is int token)
        {
            into.Add(token);
        }
    }

    private static byte[]? ReadIl(MethodBase m)
    {
        try
        {
            return m.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            return null;
        }
    }

    /// <summary>
    /// The next token from <paramref name="i"/> on in <paramref name="il"/> that names a member or type (with
    /// <paramref name="methodsOnly"/>, a method); null at the code's end or at what cannot be read.
    /// </summary>
    private static int? NextToken(byte[] il, ref int i, bool methodsOnly)
    {
        while (i < il.Length)
        {
            int code = il[i++];
            if (code == 0xFE && i < il.Length)
            {
                code = 256 + il[i++];
            }
            if (code >= Operands.Length || Operands[code] is not { } operand)
            {
                return null;
            }
            int size = Size(operand, il, i);
            if (size < 0 || i + size > il.Length)
            {
                return null;
            }
            int at = i;
            i += size;
            if (operand is OperandType.InlineMethod
                || (!methodsOnly && operand is OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok))
            {
                return BitConverter.ToInt32(il, at);
            }
        }
        return null;
    }

    /// <summary>
    /// The metadata tokens of the members and types a method's code names, in order; with
    /// <paramref name="methodsOnly"/>, those of the methods it calls, creates or takes a delegate of.
    /// </summary>
    private static IEnumerable<int> Tokens(MethodBase m, bool methodsOnly = false)
    {
        var il = ReadIl(m);
        if (il is null)
        {
            yield break;
        }
        int i = 0;
        while (NextToken(il, ref i, methodsOnly) is int token)
        {
            yield return token;
        }
    }

    private static IEnumerable<Type> Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        MemberInfo? member;
        try
        {
            member = module.ResolveMember(token, typeArgs, methodArgs);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or FileNotFoundException or MissingMemberException)
        {
            yield break;
        }
        switch (member)
        {
            case Type t:
                yield return t;
                break;
            case MethodBase mb:
                if (mb.DeclaringType is { } declaring)
                {
                    yield return declaring;
                }
                if (mb is MethodInfo { IsGenericMethod: true } generic)
                {
                    foreach (var a in generic.GetGenericArguments())
                    {
                        yield return a;
                    }
                }
                break;
            case FieldInfo f:
                if (f.DeclaringType is { } owner)
                {
                    yield return owner;
                }
                break;
        }
    }

    private static int Size(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
        _ => 4,
    };

    private static OperandType?[] BuildOperands()
    {
        var table = new OperandType?[512];
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is OpCode op)
            {
                int value = (ushort)op.Value;
                int slot = op.Size == 1 ? value : 256 + (value & 0xFF);
                table[slot] = op.OperandType;
            }
        }
        return table;
    }
}
