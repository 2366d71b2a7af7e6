namespace Partsy.Engine.Hosting;

public enum InitializeTime
{
    /// <summary>Before the first scene loads.</summary>
    BeforeSceneLoad,

    /// <summary>After the first scene has been built and its objects are awake, before their Start.</summary>
    AfterSceneLoad,
}

/// <summary>
/// Marks a static parameterless method the host runs once per process at start-up; the hooks run one after the
/// other in the order of their assemblies and types.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RuntimeInitializeAttribute(InitializeTime when = InitializeTime.AfterSceneLoad) : Attribute
{
    public InitializeTime When { get; } = when;

    /// <summary>
    /// The hook touches nothing the main thread owns (no objects, no graphics or sound, no frame time, nothing a
    /// frame reads unguarded): the host may run it on the thread pool, still in its turn among the hooks.
    /// </summary>
    public bool ThreadPool { get; init; }
}
