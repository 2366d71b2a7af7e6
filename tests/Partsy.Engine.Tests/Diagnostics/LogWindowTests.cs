/*
 * Covers the on-screen log from its store to its drawing. Debug keeps a bounded number of recent
 * lines, LogScroll works out how many lines back the window stands, and DiagnosticsOverlay draws
 * the result when F3 has opened it. The first two tests check the copying and the scroll
 * arithmetic by themselves; the last drives the whole path with input frames and rendered frames,
 * counting text draws on the backend.
 */
using System.Globalization;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Input;
using Partsy.Engine.Rendering;
using Partsy.Engine.Tests.Rendering;

namespace Partsy.Engine.Tests.Diagnostics;

/// <summary>The on-screen log window: which kept lines it shows and how it scrolls.</summary>
public sealed class LogWindowTests : IDisposable
{
    /// <summary>
    /// The height matters: the overlay test asks VisibleLines for 720, which must match this
    /// screen.
    /// </summary>
    private readonly RenderFixture _f = new(1280, 720);

    public void Dispose()
    {
        // Input state is static, so keys and wheel movement left by a test would otherwise reach
        // the next one.
        InputSystem.Reset();
        _f.Dispose();
    }

    private static void Write(int from, int count)
    {
        for (int i = from; i < from + count; i++)
        {
            Debug.Log("line " + i.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static string[] Shown(int count, int skip)
    {
        var into = new LogLine[count];
        // Fewer than count lines may be copied, and the entries after the first n are then
        // unfilled, so they are cut off before the texts are read.
        int n = Debug.CopyRecent(into, count, skip);
        return [.. into.Take(n).Select(l => l.Text)];
    }

    [Fact]
    public void The_kept_lines_are_copied_oldest_first_ending_where_the_window_is_scrolled_to()
    {
        Write(0, Debug.KeptLineCapacity + 10);
        Assert.Equal(Debug.KeptLineCapacity, Debug.KeptLines);
        Assert.Equal(Debug.KeptLineCapacity + 10, Debug.LinesWritten);

        Assert.Equal(["line 519", "line 520", "line 521"], Shown(3, 0));
        Assert.Equal(["line 509", "line 510", "line 511"], Shown(3, 10));
        // Scrolled to the oldest kept line and past it: the window starts at the oldest kept.
        Assert.Equal(["line 10", "line 11"], Shown(2, Debug.KeptLineCapacity - 2));
        Assert.Equal(["line 10"], Shown(2, Debug.KeptLineCapacity - 1));
        // Skipping more lines than are kept yields nothing rather than failing.
        Assert.Empty(Shown(2, Debug.KeptLineCapacity + 5));
    }

    [Fact]
    public void Scrolled_back_the_window_keeps_its_lines_while_new_ones_arrive_and_follows_again_at_the_bottom()
    {
        var scroll = new LogScroll();
        scroll.Update(written: 100, kept: 100, visible: 20, wheel: 2, keySteps: 1);
        // At three lines a notch, two notches and one key step go back 7. The five lines that
        // arrive next push this to 12, so the same text stays in view.
        Assert.Equal(2 * LogScroll.LinesPerNotch + 1, scroll.Back);

        scroll.Update(written: 105, kept: 105, visible: 20, wheel: 0, keySteps: 0);
        Assert.Equal(12, scroll.Back);

        // Ten notches down would be 30 lines, more than the 12 available, so the position stops at
        // 0, where new lines no longer move it.
        scroll.Update(written: 105, kept: 105, visible: 20, wheel: -10, keySteps: 0);
        Assert.Equal(0, scroll.Back);
        scroll.Update(written: 110, kept: 110, visible: 20, wheel: 0, keySteps: 0);
        Assert.Equal(0, scroll.Back);

        // Never past the oldest kept line, nor back at all when everything fits.
        scroll.Update(written: 110, kept: 110, visible: 20, wheel: 100, keySteps: 0);
        // The furthest position is kept - visible: 110 - 20 = 90 here, and 512 - 20 = 492 below,
        // although 1890 lines arrived in between. With 10 kept lines and room for 20 it is 0.
        Assert.Equal(90, scroll.Back);
        scroll.Update(written: 2000, kept: 512, visible: 20, wheel: 0, keySteps: 0);
        Assert.Equal(492, scroll.Back);
        scroll.Update(written: 2000, kept: 10, visible: 20, wheel: 3, keySteps: 0);
        Assert.Equal(0, scroll.Back);
    }

    [Fact]
    public void F3_opens_the_window_over_the_upper_screen_and_the_wheel_scrolls_it()
    {
        // More lines than the window can show, so that it is full and has something to scroll to.
        Write(0, 200);
        int visible = DiagnosticsOverlay.VisibleLines(720);
        Assert.InRange(visible, 15, 22);

        InputSystem.Process(Frame(KeyCode.F3));
        long before = _f.Backend.TextDraws;
        Renderer.RenderFrame();
        Assert.True(DiagnosticsOverlay.Visible);
        // The frame rate, the place in the log and a full window of lines.
        Assert.Equal(visible + 2, _f.Backend.TextDraws - before);

        InputSystem.Process(new InputFrame { Wheel = 2 });
        Renderer.RenderFrame();
        InputSystem.Process(Frame(KeyCode.Down));
        Renderer.RenderFrame();
        // Two notches back less the one line that the Down key moves forward again.
        Assert.Equal(2 * LogScroll.LinesPerNotch - 1, DiagnosticsOverlay.ScrolledBack);

        InputSystem.Process(Frame(KeyCode.F3));
        before = _f.Backend.TextDraws;
        Renderer.RenderFrame();
        Assert.False(DiagnosticsOverlay.Visible);
        Assert.Equal(0, _f.Backend.TextDraws - before);
    }

    private static InputFrame Frame(KeyCode key)
    {
        var f = new InputFrame();
        f.KeysPressed.Add(key);
        return f;
    }
}
