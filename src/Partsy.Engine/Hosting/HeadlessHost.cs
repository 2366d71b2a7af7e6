using Partsy.Engine.Audio;
using Partsy.Engine.Input;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Hosting;

/// <summary>
/// The same game with no window and no devices: draws are counted, sounds still end after their length, every frame
/// lasts a fixed 1/60 s and only the input script moves the pointer.
/// </summary>
public sealed class HeadlessHost(IGame game, HostOptions options, int width = 1280, int height = 720) : EngineHost(game, options)
{
    public const double FrameSeconds = 1.0 / 60.0;

    public NullRenderBackend? RenderBackend { get; private set; }

    protected override IRenderBackend CreateRenderBackend() => RenderBackend = new NullRenderBackend(
        Options.Width != 1280 || Options.Height != 720 ? Options.Width : width,
        Options.Width != 1280 || Options.Height != 720 ? Options.Height : height)
    {
        // Nothing is drawn: pictures are read for their size only, so the simulation never waits on a decode.
        UsesPixels = false,
    };

    protected override IAudioBackend CreateAudioBackend() => new NullAudioBackend();

    protected override IInputSource? DeviceInput => null;

    protected override double NextFrameDelta() => FrameSeconds;

    /// <summary>
    /// Frames follow each other at once here; a display would leave the rest of each 1/60 s to the thread pool. A
    /// scene change waiting for files gets that time between frames, so it spans about as many frames as in a window.
    /// </summary>
    protected override void AfterFrame(long frame)
    {
        if (Scenes.WaitingForBackground)
        {
            BackgroundWork.Wait(TimeSpan.FromSeconds(FrameSeconds));
        }
        if (frame == 1)
        {
            FirstFramePresented();
        }
    }
}
