using Partsy.Engine.Scene;

namespace Partsy.scenes;

/// <summary>A small scene that shows the engine at work until the menus exist.</summary>
public static class DemoSceneBuilder
{
    public static void Build()
    {
        _ = new GameObject("Demo");
    }
}
