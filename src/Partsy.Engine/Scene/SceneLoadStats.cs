namespace Partsy.Engine.Scene;

/// <summary>
/// How a scene change went: the most main-thread time it took in any one frame, its main-thread time in all, and
/// the frames it spanned (1 for a change made at once).
/// </summary>
public readonly record struct SceneLoadStats(string Name, double MaxFrameMs, double TotalMs, int Frames);
