using System.Text.Unicode;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Diagnostics;

/// <summary>
/// F3 shows the frame rate and the last lines of the debug log on top of everything. Drawing it allocates nothing:
/// numbers are formatted into a reused byte buffer and log texts are cached as UTF-8 per line.
/// </summary>
public static class DiagnosticsOverlay
{
    public const int LogLineCount = 12;
    public const float TextSize = 16f;

    /// <summary>Longest part of a log line shown, in UTF-8 bytes.</summary>
    private const int MaxLineBytes = 160;

    private static readonly LogLine[] Lines = new LogLine[LogLineCount];
    private static readonly byte[] Buffer = new byte[256];
    private static double _window;
    private static int _windowFrames;
    private static float _fps;
    private static float _frameMs;

    public static bool Visible { get; set; }

    /// <summary>Frames per second as shown (averaged over half a second).</summary>
    public static float Fps => _fps;

    public static void Toggle() => Visible = !Visible;

    /// <summary>Called by the renderer after every other pass.</summary>
    internal static void Render(RenderContext ctx)
    {
        var keys = InputSystem.Last.KeysPressed;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == KeyCode.F3)
            {
                Toggle();
            }
        }
        Measure(Time.UnscaledDeltaTime);
        if (!Visible)
        {
            return;
        }
        var font = Fonts.Default;
        float line = TextSize * 1.25f;
        float x = 8, y = 8;
        int n = Debug.CopyRecent(Lines);
        float width = ctx.ScreenWidth - 8;
        ctx.FillScreenRect(new Rect(x - 4, y - 4, width, line * (n + 1) + 8), new Color(0, 0, 0, 0.6f));

        ctx.DrawTextScreen(font, FormatFps(), x, y, TextSize, Color.Yellow);
        y += line;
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
            y += line;
        }
        Array.Clear(Lines, 0, n);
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
    }
}
