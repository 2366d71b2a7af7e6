using Partsy.Engine.Maths;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Rendering;

/// <summary>
/// The current render backend and the one path every draw takes, so that draws are counted and (when asked)
/// recorded for the benchmark without allocating.
/// </summary>
public static class Graphics
{
    private static readonly Dictionary<int, TrackedTexture> Tracked = new();
    private static DrawCommand[] _recorded = new DrawCommand[4096];
    private static TextRecord[] _texts = new TextRecord[256];
    private static byte[] _textBytes = new byte[16384];
    private static int _textBytesUsed;
    private static int _targetDepth;
    private static bool _recording;
    private static bool _inFrame;
    private static float _viewWidth = float.MaxValue, _viewHeight = float.MaxValue;
    private static readonly Stack<(float Width, float Height)> OuterViews = new();

    public static IRenderBackend Backend { get; set; } = new NullRenderBackend();

    /// <summary>Draw calls of the current frame (quads and texts, into the screen or a render texture).</summary>
    public static int DrawCalls { get; private set; }

    /// <summary>Draws of the current frame left out because they lay wholly outside the screen or target.</summary>
    public static int Culled { get; private set; }

    /// <summary>
    /// When true, the frame's screen draws (those between <see cref="BeginFrame"/> and <see cref="EndFrame"/>) are
    /// kept in <see cref="Recorded"/> and <see cref="RecordedTexts"/> until the next frame begins, and the textures
    /// created from then on are tracked so a replay can recreate them. Draws outside a frame are not kept: with no
    /// frame to start the record again they would pile up without end.
    /// </summary>
    public static bool Recording
    {
        get => _recording;
        set
        {
            _recording = value;
            if (!value)
            {
                Tracked.Clear();
            }
        }
    }

    public static int RecordedCount { get; private set; }

    public static ReadOnlySpan<DrawCommand> Recorded => _recorded.AsSpan(0, RecordedCount);

    public static int RecordedTextCount { get; private set; }

    /// <summary>The frame's texts; each one's bytes are a slice of <see cref="RecordedTextBytes"/>.</summary>
    public static ReadOnlySpan<TextRecord> RecordedTexts => _texts.AsSpan(0, RecordedTextCount);

    public static ReadOnlySpan<byte> RecordedTextBytes => _textBytes.AsSpan(0, _textBytesUsed);

    /// <summary>The colour the current frame was cleared to.</summary>
    public static Color FrameClear { get; private set; }

    /// <summary>True while drawing into a render texture.</summary>
    public static bool InTarget => _targetDepth > 0;

    private static long _uploadTicks;
    private static long _frameUploadTicks;

    /// <summary>Backends add the main-thread time they spend putting pixels on the device (the bench's upload figure).</summary>
    public static void NoteUploadTime(long stopwatchTicks)
    {
        _uploadTicks += stopwatchTicks;
        _frameUploadTicks += stopwatchTicks;
    }

    /// <summary>The upload time noted since the frame under way began (<see cref="NewFrame"/>), in milliseconds.</summary>
    public static double FrameUploadMs => _frameUploadTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>A frame begins: its upload time starts from nothing.</summary>
    public static void NewFrame() => _frameUploadTicks = 0;

    /// <summary>
    /// Main-thread milliseconds the backend may spend, from the start of the frame's drawing, on pictures that go to
    /// the device over frames; set for each frame before it is drawn (a scene change gives its share of the frame).
    /// </summary>
    public static double UploadBudgetMs { get; set; } = IdleUploadBudgetMs;

    /// <summary>What pictures going up may take of a frame when no scene change is under way.</summary>
    public const double IdleUploadBudgetMs = 1;

    /// <summary>The upload time noted since the last call, in milliseconds.</summary>
    public static double TakeUploadMs()
    {
        long ticks = _uploadTicks;
        _uploadTicks = 0;
        return ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    /// <summary>Creates a texture from RGBA pixels (top row first) on the current backend.</summary>
    public static Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
        => Backend.CreateTexture(width, height, rgba, name);

    public static void BeginFrame(Color clear)
    {
        DrawCalls = 0;
        Culled = 0;
        RecordedCount = 0;
        RecordedTextCount = 0;
        _textBytesUsed = 0;
        FrameClear = clear;
        _inFrame = true;
        Backend.BeginFrame(clear);
        FrameParts.End(FramePart.Begin);
        _viewWidth = Backend.ScreenWidth;
        _viewHeight = Backend.ScreenHeight;
        OuterViews.Clear();
    }

    public static void Submit(in DrawCommand cmd)
    {
        if (OutsideView(cmd))
        {
            Culled++;
            return;
        }
        DrawCalls++;
        if (_recording && _inFrame && _targetDepth == 0)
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
        // A line of text starts at x and is about size tall: one wholly right of, above or below the view is left out.
        if (x > _viewWidth || y > _viewHeight || y + size * 1.5f < 0)
        {
            Culled++;
            return;
        }
        DrawCalls++;
        if (_recording && _inFrame && _targetDepth == 0)
        {
            RecordText(font, utf8, x, y, size, color);
        }
        Backend.DrawText(font, utf8, x, y, size, color);
    }

    private static void RecordText(FontHandle? font, ReadOnlySpan<byte> utf8, float x, float y, float size, Color color)
    {
        if (RecordedTextCount == _texts.Length)
        {
            Array.Resize(ref _texts, _texts.Length * 2);
        }
        if (_textBytesUsed + utf8.Length > _textBytes.Length)
        {
            Array.Resize(ref _textBytes, Math.Max(_textBytes.Length * 2, _textBytesUsed + utf8.Length));
        }
        utf8.CopyTo(_textBytes.AsSpan(_textBytesUsed));
        var (r, g, b, a) = color.ToBytes();
        _texts[RecordedTextCount++] = new TextRecord
        {
            DrawIndex = RecordedCount,
            Font = font,
            Offset = _textBytesUsed,
            Length = utf8.Length,
            X = x,
            Y = y,
            Size = size,
            R = r,
            G = g,
            B = b,
            A = a,
        };
        _textBytesUsed += utf8.Length;
    }

    public static void EndFrame()
    {
        _inFrame = false;
        FrameParts.End(FramePart.Draw);
        Backend.EndFrame();
        FrameParts.End(FramePart.Flush);
    }

    /// <summary>Starts drawing into a render texture, cleared to a colour; pair with <see cref="EndTarget"/>.</summary>
    public static void BeginTarget(RenderTexture target, Color clear)
    {
        OuterViews.Push((_viewWidth, _viewHeight));
        _viewWidth = target.Width;
        _viewHeight = target.Height;
        _targetDepth++;
        Backend.BeginTarget(target, clear);
    }

    public static void EndTarget()
    {
        if (_targetDepth == 0)
        {
            return;
        }
        _targetDepth--;
        if (OuterViews.TryPop(out var outer))
        {
            (_viewWidth, _viewHeight) = outer;
        }
        Backend.EndTarget();
    }

    /// <summary>
    /// True when a quad lies wholly outside the view (the screen, or the render texture drawn into): its rectangle
    /// exactly when it is not rotated, else the circle round its pivot that holds every rotation of it.
    /// </summary>
    public static bool OutsideView(in DrawCommand cmd)
    {
        float left = -cmd.OriginX, right = cmd.DstW - cmd.OriginX;
        float top = -cmd.OriginY, bottom = cmd.DstH - cmd.OriginY;
        if (left > right)
        {
            (left, right) = (right, left);
        }
        if (top > bottom)
        {
            (top, bottom) = (bottom, top);
        }
        if (cmd.Rotation != 0)
        {
            float rx = MathF.Max(-left, right), ry = MathF.Max(-top, bottom);
            float r = MathF.Sqrt(rx * rx + ry * ry);
            left = top = -r;
            right = bottom = r;
        }
        return cmd.DstX + right < 0 || cmd.DstX + left > _viewWidth || cmd.DstY + bottom < 0 || cmd.DstY + top > _viewHeight;
    }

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

    // ---------- texture tracking for the benchmark's replay ----------

    /// <summary>A texture a replay can recreate: the texture, and its pixels when it was made in memory.</summary>
    public readonly record struct TrackedTexture(Texture Texture, byte[]? Pixels, bool RenderTarget);

    /// <summary>True while a texture read from a file is being created: its pixels need no copy for a replay.</summary>
    internal static bool CreatingFromFile { get; set; }

    /// <summary>Backends call this for every texture they create; it is kept only while recording.</summary>
    public static void NoteTextureCreated(Texture texture, ReadOnlySpan<byte> rgba, bool renderTarget = false)
    {
        if (!_recording || texture.Id == 0)
        {
            return;
        }
        byte[]? pixels = null;
        if (!renderTarget && !CreatingFromFile && texture.SourcePath is null && rgba.Length == texture.Width * texture.Height * 4 && rgba.Length > 0)
        {
            pixels = rgba.ToArray();
        }
        Tracked[texture.Id] = new TrackedTexture(texture, pixels, renderTarget);
    }

    internal static void NoteTextureReleased(Texture texture) => Tracked.Remove(texture.Id);

    /// <summary>A texture with a file behind it needs no pixel copy.</summary>
    internal static void NoteSourcePath(Texture texture)
    {
        if (Tracked.TryGetValue(texture.Id, out var t) && t.Pixels is not null && texture.SourcePath is not null)
        {
            Tracked[texture.Id] = t with { Pixels = null };
        }
    }

    public static bool TryGetTracked(int textureId, out TrackedTexture tracked) => Tracked.TryGetValue(textureId, out tracked);

    /// <summary>Clears counters, recordings and tracked textures; for tests and host restarts.</summary>
    public static void Reset()
    {
        Recording = false;
        _inFrame = false;
        DrawCalls = 0;
        Culled = 0;
        _viewWidth = _viewHeight = float.MaxValue;
        OuterViews.Clear();
        RecordedCount = 0;
        RecordedTextCount = 0;
        _textBytesUsed = 0;
        _targetDepth = 0;
    }
}

/// <summary>One text draw of a recorded frame: where it fell among the quads, its font, bytes and placement.</summary>
public struct TextRecord
{
    /// <summary>Number of quads drawn before this text in the frame.</summary>
    public int DrawIndex;
    public FontHandle? Font;
    public int Offset, Length;
    public float X, Y, Size;
    public byte R, G, B, A;
}
