using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Partsy.Engine.Raylib;

/// <summary>
/// A small window with one message and an OK button, for a launch that must not start the game but has to say why
/// to someone who started it from the desktop's menu, where no terminal shows the line on stderr. It closes on a
/// click, a key, its close button or after <c>timeout</c>.
/// </summary>
public static class NoticeWindow
{
    public const int Width = 600;
    private const float TextSize = 26;
    private const float LineHeight = 36;

    private static readonly Color Background = new(230, 246, 255, 255);
    private static readonly Color Ink = new(45, 35, 74, 255);
    private static readonly Color Button = new(52, 181, 72, 255);

    /// <summary>Shows the notice until it is dismissed; false when no window could be opened.</summary>
    public static bool Show(string title, string message, string ok, string? fontPath, TimeSpan timeout)
    {
        if (RaylibWindow.IsOpen)
        {
            return false;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.VSyncHint);
        RL.InitWindow(Width, 240, title);
        if (!RL.IsWindowReady())
        {
            return false;
        }
        RL.SetTargetFPS(30);
        Font? loaded = fontPath is not null && File.Exists(fontPath) ? RaylibFonts.Load(fontPath, 44) : null;
        var font = loaded ?? RL.GetFontDefault();
        var spacing = RaylibFonts.Spacing(loaded is null, TextSize);
        var lines = Wrap(message, Width - 48, t => RL.MeasureTextEx(font, t, TextSize, spacing).X);
        var height = (int)(40 + (lines.Count * LineHeight) + 100);
        RL.SetWindowSize(Width, height);
        var button = new Rectangle((Width - 140) / 2f, height - 76, 140, 52);
        var clock = Stopwatch.StartNew();
        try
        {
            while (!RL.WindowShouldClose() && clock.Elapsed < timeout)
            {
                if (RL.GetKeyPressed() != 0 || RL.IsMouseButtonReleased(MouseButton.Left) || RL.IsMouseButtonReleased(MouseButton.Right))
                {
                    break;
                }
                RL.BeginDrawing();
                RL.ClearBackground(Background);
                for (var i = 0; i < lines.Count; i++)
                {
                    DrawCentred(font, lines[i], TextSize, spacing, 34 + (i * LineHeight), Ink);
                }
                RL.DrawRectangleRounded(button, 0.5f, 12, Button);
                DrawCentred(font, ok, 28, spacing, button.Y + 11, Color.White);
                RL.EndDrawing();
            }
        }
        finally
        {
            if (loaded is { } f)
            {
                RL.UnloadFont(f);
            }
            RL.CloseWindow();
        }
        return true;
    }

    /// <summary>The message's lines (it may hold line breaks), each broken between words to fit <paramref name="maxWidth"/>;
    /// a word wider than that stays whole on its own line.</summary>
    public static List<string> Wrap(string message, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(longer) > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = longer;
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    private static void DrawCentred(Font font, string text, float size, float spacing, float y, Color color)
    {
        var width = RL.MeasureTextEx(font, text, size, spacing).X;
        RL.DrawTextEx(font, text, new Vector2(MathF.Round((Width - width) / 2f), y), size, spacing, color);
    }
}
