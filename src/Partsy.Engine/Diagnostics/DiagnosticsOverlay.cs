using System.Text.Unicode;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Diagnostics;

/// <summary>
/// F3 opens the frame rate and the log window on top of everything: the last lines of the debug log in a panel over
/// the upper part of the screen, scrolled back with the mouse wheel or the Up and Down keys (it follows the log again
/// once scrolled to the bottom). Drawing it allocates nothing: numbers and log texts are formatted into a reused
/// byte buffer.
/// </summary>
public static class DiagnosticsOverlay
{
    public const float TextSize = 16f;

    /// <summary>Most log lines shown at once, however tall the screen.</summary>
    public const int MaxVisibleLines = 48;

    /// <summary>Share of the screen's height the window takes at most.</summary>
    public const float HeightShare = 0.6f;

    private const float LineHeight = TextSize * 1.25f;
    private const float Margin = 8f;

    /// <summary>Longest part of a log line shown, in UTF-8 bytes.</summary>
    private const int MaxLineBytes = 160;

    private static readonly LogLine[] Lines = new LogLine[MaxVisibleLines];
    private static readonly byte[] Buffer = new byte[256];
    private static readonly LogScroll Scroll = new();
    private static double _window;
    private static int _windowFrames;
    private static float _fps;
    private static float _frameMs;

    public static bool Visible { get; set; }

    /// <summary>Frames per second as shown (averaged over half a second).</summary>
    public static float Fps => _fps;

    /// <summary>Newest log lines the window is scrolled back past (0: it follows the log).</summary>
    public static int ScrolledBack => Scroll.Back;

    public static void Toggle() => Visible = !Visible;

    /// <summary>Log lines that fit the window on a screen of this height.</summary>
    public static int VisibleLines(float screenHeight)
        => Math.Clamp((int)((screenHeight * HeightShare - 2 * Margin) / LineHeight) - 2, 3, MaxVisibleLines);

    /// <summary>Called by the renderer after every other pass.</summary>
    internal static void Render(RenderContext ctx)
    {
        var input = InputSystem.Last;
        int keySteps = 0;
        var keys = input.KeysPressed;
        for (int i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case KeyCode.F3:
                    Toggle();
                    break;
                case KeyCode.Up:
                    keySteps++;
                    break;
                case KeyCode.Down:
                    keySteps--;
                    break;
            }
        }
        Measure(Time.UnscaledDeltaTime);
        if (!Visible)
        {
            return;
        }
        int visible = VisibleLines(ctx.ScreenHeight);
        int kept = Debug.KeptLines;
        Scroll.Update(Debug.LinesWritten, kept, visible, input.Wheel, keySteps);
        int n = Debug.CopyRecent(Lines, visible, Scroll.Back);

        var font = Fonts.Default;
        float x = Margin, y = Margin;
        float width = ctx.ScreenWidth - 2 * Margin;
        float height = LineHeight * (visible + 2) + 8;
        ctx.FillScreenRect(new Rect(x - 4, y - 4, width + 8, height), new Color(0, 0, 0, 0.7f));
        ctx.DrawTextScreen(font, FormatFps(), x, y, TextSize, Color.Yellow);
        y += LineHeight;
        ctx.DrawTextScreen(font, FormatPlace(kept, n), x, y, TextSize, new Color(0.7f, 0.85f, 1f));
        y += LineHeight;
        float top = y;
        for (int i = 0; i < n; i++)
        {
            var l = Lines[i];
            var color = l.Level switch
            {
                LogLevel.Error => new Color(1f, 0.45f, 0.4f),
                LogLevel.Warning => new Color(1f, 0.85f, 0.3f),
                _ => Color.White,
            };
            ctx.DrawTextScreen(font, FormatLine(l), x, y, TextSize, color);
            y += LineHeight;
        }
        Array.Clear(Lines, 0, n);
        DrawScrollBar(ctx, x + width - 6, top, LineHeight * visible, kept, n);
    }

    /// <summary>A thin track at the window's right edge; the thumb stands for the lines in view.</summary>
    private static void DrawScrollBar(RenderContext ctx, float x, float top, float height, int kept, int shown)
    {
        if (kept <= shown || kept == 0)
        {
            return;
        }
        ctx.FillScreenRect(new Rect(x, top, 6, height), new Color(1, 1, 1, 0.15f));
        float thumb = MathF.Max(12, height * shown / kept);
        float from = (height - thumb) * (kept - shown - Scroll.Back) / (kept - shown);
        ctx.FillScreenRect(new Rect(x, top + from, 6, thumb), new Color(1, 1, 1, 0.6f));
    }

    /// <summary>"log 45-64 of 512, newest   wheel or Up/Down to scroll"</summary>
    private static ReadOnlySpan<byte> FormatPlace(int kept, int shown)
    {
        var b = Buffer.AsSpan();
        int n = 0;
        n += Put(b[n..], "log "u8);
        int last = kept - Scroll.Back;
        n += Number(b[n..], shown == 0 ? 0 : last - shown + 1);
        n += Put(b[n..], "-"u8);
        n += Number(b[n..], last);
        n += Put(b[n..], " of "u8);
        n += Number(b[n..], kept);
        n += Put(b[n..], Scroll.Back == 0 ? ", newest"u8 : ", scrolled back"u8);
        n += Put(b[n..], "   wheel or Up/Down to scroll"u8);
        return b[..n];
    }

    private static int Number(Span<byte> into, int v)
    {
        v.TryFormat(into, out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        return w;
    }

    private static void Measure(float dt)
    {
        _window += dt;
        _windowFrames++;
        if (_window >= 0.5 || _fps == 0 && _window > 0)
        {
            _fps = (float)(_windowFrames / _window);
            _frameMs = (float)(_window * 1000 / _windowFrames);
            _window = 0;
            _windowFrames = 0;
        }
    }

    /// <summary>"FPS 59.9  16.7 ms  123 draws"</summary>
    private static ReadOnlySpan<byte> FormatFps()
    {
        var b = Buffer.AsSpan();
        int n = 0;
        n += Put(b[n..], "FPS "u8);
        _fps.TryFormat(b[n..], out int w, "0.0", System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        n += Put(b[n..], "  "u8);
        _frameMs.TryFormat(b[n..], out w, "0.0", System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        n += Put(b[n..], " ms  "u8);
        Graphics.DrawCalls.TryFormat(b[n..], out w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        n += Put(b[n..], " draws"u8);
        return b[..n];
    }

    /// <summary>"12:34:56 text" cut at the first line break and at <see cref="MaxLineBytes"/>.</summary>
    private static ReadOnlySpan<byte> FormatLine(LogLine l)
    {
        var b = Buffer.AsSpan();
        int n = 0;
        n += Two(b[n..], l.Time.Hour);
        b[n++] = (byte)':';
        n += Two(b[n..], l.Time.Minute);
        b[n++] = (byte)':';
        n += Two(b[n..], l.Time.Second);
        b[n++] = (byte)' ';
        var room = b.Slice(n, Math.Min(MaxLineBytes, b.Length - n));
        var text = l.Text.AsSpan();
        int br = text.IndexOfAny('\r', '\n');
        if (br >= 0)
        {
            text = text[..br];
        }
        // Encodes as much as fits; a cut never splits a character.
        Utf8.FromUtf16(text, room, out _, out int written, replaceInvalidSequences: true, isFinalBlock: false);
        return b[..(n + written)];
    }

    private static int Two(Span<byte> into, int v)
    {
        into[0] = (byte)('0' + v / 10 % 10);
        into[1] = (byte)('0' + v % 10);
        return 2;
    }

    private static int Put(Span<byte> into, ReadOnlySpan<byte> s)
    {
        s.CopyTo(into);
        return s.Length;
    }

    /// <summary>Hidden, with a fresh frame-rate average; for tests and host restarts.</summary>
    public static void Reset()
    {
        Visible = false;
        _window = 0;
        _windowFrames = 0;
        _fps = 0;
        _frameMs = 0;
        Scroll.Reset();
    }
}
