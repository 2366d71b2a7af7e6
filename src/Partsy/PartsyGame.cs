using System.Reflection;
using Partsy.Engine.Hosting;
using Partsy.Engine.Scene;

namespace Partsy;

/// <summary>The game as the host sees it: its scenes, its first scene and its start-up hooks.</summary>
public sealed class PartsyGame : IGame
{
    public const string DemoScene = "DemoScene";

    private readonly Dictionary<string, double> _counters = new();

    public string Title => "Partsy";

    public IEnumerable<Assembly> StartupAssemblies => [typeof(PartsyGame).Assembly];

    public IReadOnlyDictionary<string, double> BenchCounters => _counters;

    public void RegisterScenes(HostOptions options)
    {
        Scenes.Register(DemoScene, scenes.DemoSceneBuilder.Build);
    }

    public string FirstScene(HostOptions options) => options.Scene ?? DemoScene;

    public void Started(HostContext context)
    {
    }
}
