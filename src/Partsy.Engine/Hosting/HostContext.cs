using Partsy.Engine.Input;

namespace Partsy.Engine.Hosting;

/// <summary>What a running host offers the game.</summary>
public sealed class HostContext(HostOptions options, InputScript script)
{
    public HostOptions Options { get; } = options;

    /// <summary>Injected pointer input (autoplay, tests); it takes over from the device while it has steps.</summary>
    public InputScript Script { get; } = script;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
