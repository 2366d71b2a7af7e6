using System.Reflection;

namespace Partsy.Engine.Hosting;

/// <summary>
/// What methods' code calls that a rule keeps, each call named in the same generic context resolved once: a walk
/// that takes each method once needs no call twice. The code calls the same methods from many places (all of
/// <c>List&lt;Rect&gt;</c>'s methods call the same helpers closed over <c>Rect</c>), and each resolution makes
/// reflection objects of its own, the largest part of the warm-up's garbage. Only the calls are remembered, as plain
/// numbers, so that nothing resolved outlives its use and the collector has nothing to follow in the set. One per
/// thread.
/// </summary>
internal sealed class CallSites(Func<MethodBase, bool> keep)
{
    /// <summary>The calls resolved, by their module, token and the generic context they are read within.</summary>
    private readonly HashSet<(int Module, int Token, nint Type, nint Method)> _seen = [];

    /// <summary>The modules met, numbered by their place here: the code of a walk comes from a few.</summary>
    private readonly List<Module> _modules = [];

    private readonly List<int> _tokens = [];

    /// <summary>How many calls were resolved.</summary>
    public int Resolved => _seen.Count;

    /// <summary>
    /// Adds to <paramref name="into"/>, in order, what <paramref name="m"/>'s code (<paramref name="il"/>, read when
    /// not given) calls that the rule keeps, among the calls no method named before.
    /// </summary>
    public void AddCalled(MethodBase m, byte[]? il, List<MethodBase> into)
    {
        var tokens = _tokens;
        tokens.Clear();
        CodeReach.CallTokens(m, il, tokens);
        if (tokens.Count == 0)
        {
            return;
        }
        nint type = m.DeclaringType is { IsGenericType: true } d ? d.TypeHandle.Value : 0;
        nint method = m.IsGenericMethod ? m.MethodHandle.Value : 0;
        var module = m.Module;
        int moduleId = _modules.IndexOf(module);
        if (moduleId < 0)
        {
            moduleId = _modules.Count;
            _modules.Add(module);
        }
        // The context's arguments are read only when a call is first resolved.
        (Type[]? TypeArgs, Type[]? MethodArgs) context = default;
        bool read = false;
        foreach (int token in tokens)
        {
            // A method of the same module named outside a generic context is neither generic nor closed over
            // anything: only a generic method's instantiation (0x2B) or a member of another module or of a generic
            // type (0x0A) can be.
            if (type == 0 && method == 0 && token >> 24 == 0x06)
            {
                continue;
            }
            if (!_seen.Add((moduleId, token, type, method)))
            {
                continue;
            }
            if (!read)
            {
                context = CodeReach.Context(m);
                read = true;
            }
            var called = CodeReach.ResolveMethod(module, token, context.TypeArgs, context.MethodArgs);
            if (called is not null && keep(called))
            {
                into.Add(called);
            }
        }
    }
}
