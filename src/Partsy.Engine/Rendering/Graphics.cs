using Partsy.Engine.Maths;

namespace Partsy.Engine.Rendering;

/// <summary>
/// The current render backend and the one path every draw takes, so that draws are counted and (when asked)
/// recorded for the benchmark without allocating.
/// </summary>
public static class Graphics
{
    private static DrawCommand[] _recorded = new DrawCommand[4096];

    public static IRenderBackend Backend { get; set; } = new NullRenderBackend();

    /// <summary>Draw calls of the current frame.</summary>
    public static int DrawCalls { get; private set; }

    /// <summary>When true, the frame's draw commands are kept in <see cref="Recorded"/>.</summary>
    public static bool Recording { get; set; }

    public static int RecordedCount { get; private set; }

    public static ReadOnlySpan<DrawCommand> Recorded => _recorded.AsSpan(0, RecordedCount);

    public static void BeginFrame(Color clear)
    {
        DrawCalls = 0;
        RecordedCount = 0;
        Backend.BeginFrame(clear);
    }

    public static void Submit(in DrawCommand cmd)
    {
        DrawCalls++;
        if (Recording)
        {
            if (RecordedCount == _recorded.Length)
            {
                Array.Resize(ref _recorded, _recorded.Length * 2);
            }
            _recorded[RecordedCount++] = cmd;
        }
        Backend.Draw(cmd);
    }

    public static void SubmitText(FontHandle? font, ReadOnlySpan<byte> utf8, float x, float y, float size, Color color)
    {
        DrawCalls++;
        Backend.DrawText(font, utf8, x, y, size, color);
    }

    public static void EndFrame() => Backend.EndFrame();

    /// <summary>Fills a screen rectangle with a colour (the backend's white texture, tinted).</summary>
    public static void FillRect(float x, float y, float w, float h, Color color, float rotation = 0)
    {
        var (r, g, b, a) = color.ToBytes();
        var cmd = new DrawCommand
        {
            TextureId = 0,
            SrcX = 0,
            SrcY = 0,
            SrcW = 1,
            SrcH = 1,
            DstX = x,
            DstY = y,
            DstW = w,
            DstH = h,
            Rotation = rotation,
            R = r,
            G = g,
            B = b,
            A = a,
        };
        Submit(cmd);
    }
}
