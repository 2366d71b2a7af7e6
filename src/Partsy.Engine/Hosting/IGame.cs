using System.Reflection;

namespace Partsy.Engine.Hosting;

/// <summary>What a game gives the host: its scenes, where it starts, and the code to scan for start-up hooks.</summary>
public interface IGame
{
    string Title { get; }

    /// <summary>Registers every scene builder with <see cref="Scene.Scenes"/>.</summary>
    void RegisterScenes(HostOptions options);

    /// <summary>The scene the run starts in.</summary>
    string FirstScene(HostOptions options);

    /// <summary>Assemblies whose static methods marked <see cref="RuntimeInitializeAttribute"/> run at start-up.</summary>
    IEnumerable<Assembly> StartupAssemblies { get; }

    /// <summary>Called once the first scene exists; autoplay and game counters hook in here.</summary>
    void Started(HostContext context);

    /// <summary>Counters the game adds to the bench JSON's "game" object.</summary>
    IReadOnlyDictionary<string, double> BenchCounters { get; }
}
