using System.Diagnostics;
using System.Globalization;
using Partsy.Engine.Audio;
using Partsy.Engine.Hosting;
using Partsy.Engine.Input;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Raylib;

/// <summary>
/// The game in a desktop window: Raylib graphics and input, the real clock, screenshots between frames. Each
/// frame is drawn inside the measured tick and shown (swap and vsync wait) after it, so frame timings are the
/// cost of the frame's work alone.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    /// <summary>Exit code when there is no display to open a window on.</summary>
    public const int NoDisplayExitCode = 2;

    private readonly Action _onQuit;
    private RaylibRenderBackend? _render;
    private RaylibInput? _input;
    private long _lastTick;

    public DesktopHost(IGame game, HostOptions options) : base(game, options)
    {
        _onQuit = Context.Quit;
        Application.QuitRequested += _onQuit;
    }

    /// <summary>
    /// The line to print when no display is reachable (Raylib crashes inside window creation without one), or
    /// null when DISPLAY or WAYLAND_DISPLAY is set.
    /// </summary>
    public static string? MissingDisplayMessage(Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY")))
        {
            return null;
        }
        return Product.Prefix + "no display found (DISPLAY is not set); run with --headless, or under xvfb-run";
    }

    /// <summary>True when a window can be opened; otherwise prints why to stderr. Call it before creating the host.</summary>
    public static bool CheckDisplay(TextWriter? stderr = null)
    {
        var message = MissingDisplayMessage(Environment.GetEnvironmentVariable);
        if (message is null)
        {
            return true;
        }
        (stderr ?? Console.Error).WriteLine(message);
        return false;
    }

    /// <summary>The window shows its first frame at once: the start's cover, with the first scene built behind it.</summary>
    protected override bool FirstSceneBehindCover => true;

    protected override IRenderBackend CreateRenderBackend()
    {
        if (MissingDisplayMessage(Environment.GetEnvironmentVariable) is { } message)
        {
            throw new WindowUnavailableException(message);
        }
        // The mouse button's events hook into the window library: its symbols are read while the window opens.
        MouseButtonEvents.ReadAhead();
        if (!RaylibWindow.Open(Options.Width, Options.Height, Game.Title, Options.Fullscreen))
        {
            throw new WindowUnavailableException(Product.Prefix + "the window could not be opened");
        }
        Screen.Mode = new RaylibWindowMode();
        if (!Options.ScriptedInput)
        {
            Clipboard.Backend = new RaylibClipboard();
        }
        _input = new RaylibInput();
        if (!Options.ScriptedInput)
        {
            Accelerometer.Source = new RaylibGamepadTilt();
        }
        return _render = new RaylibRenderBackend { PresentInEndFrame = false };
    }

    // --mute keeps the sound device closed; clips are still timed so one-shots end as usual.
    protected override IAudioBackend CreateAudioBackend()
    {
        if (Options.Mute)
        {
            return new NullAudioBackend();
        }
        return _audio = new RaylibAudioBackend();
    }

    private RaylibAudioBackend? _audio;

    protected override IInputSource? DeviceInput => _input;

    protected override double NextFrameDelta()
    {
        long now = Stopwatch.GetTimestamp();
        double dt = _lastTick == 0 ? 1.0 / 60.0 : Stopwatch.GetElapsedTime(_lastTick, now).TotalSeconds;
        _lastTick = now;
        return dt;
    }

    protected override void AfterFrame(long frame)
    {
        if (_render is null)
        {
            return;
        }
        bool last = (Options.Frames > 0 && frame >= Options.Frames) || Context.QuitRequested;
        if (Options.ScreenshotDir is { } dir && (frame % Math.Max(1, Options.ScreenshotEvery) == 0 || last))
        {
            _render.Screenshot(ScreenshotPath(dir, frame));
        }
        _render.Present();
        if (RaylibWindow.Reclaim() is { } reclaimed && reclaimed != RaylibWindow.FocusedOnly)
        {
            Diagnostics.Debug.Log("window: taken away under the child lock; " + reclaimed);
        }
        if (frame == 1)
        {
            FirstFramePresented();
        }
    }

    public static string ScreenshotPath(string dir, long frame)
        => Path.Combine(dir, "frame_" + frame.ToString("D6", CultureInfo.InvariantCulture) + ".png");

    protected override void Shutdown()
    {
        Application.QuitRequested -= _onQuit;
        Fonts.Reset();
        _audio?.Dispose();
        _audio = null;
        AudioSystem.Backend = new NullAudioBackend();
        _render?.Dispose();
        _render = null;
        RaylibWindow.Close();
        Graphics.Backend = new NullRenderBackend();
        Screen.Mode = new RememberedWindowMode();
        Clipboard.Backend = new RecordingClipboard();
        Accelerometer.Source = null;
    }
}

/// <summary>The desktop host could not open its window; the message is the line to show the user.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
