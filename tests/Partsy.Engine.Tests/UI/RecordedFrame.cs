using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Tests.UI;

/// <summary>The screen draws one frame's drawing makes, recorded between its begin and end.</summary>
internal static class RecordedFrame
{
    public static List<DrawCommand> Of(Action draw)
    {
        Graphics.Recording = true;
        Graphics.BeginFrame(Color.Black);
        draw();
        var list = Graphics.Recorded.ToArray().ToList();
        Graphics.EndFrame();
        Graphics.Recording = false;
        return list;
    }
}
