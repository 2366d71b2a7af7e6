namespace Partsy.Engine.Hosting;

public enum InitializeTime
{
    /// <summary>Before the first scene loads.</summary>
    BeforeSceneLoad,

    /// <summary>After the first scene has been built and its objects are awake, before their Start.</summary>
    AfterSceneLoad,
}

/// <summary>Marks a static parameterless method the host runs once per process at start-up.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RuntimeInitializeAttribute(InitializeTime when = InitializeTime.AfterSceneLoad) : Attribute
{
    public InitializeTime When { get; } = when;
}
