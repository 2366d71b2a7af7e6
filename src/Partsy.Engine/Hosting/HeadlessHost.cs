using Partsy.Engine.Audio;
using Partsy.Engine.Input;
using Partsy.Engine.Rendering;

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
        Options.Width != 1280 || Options.Height != 720 ? Options.Height : height);

    protected override IAudioBackend CreateAudioBackend() => new NullAudioBackend();

    protected override IInputSource? DeviceInput => null;

    protected override double NextFrameDelta() => FrameSeconds;

    protected override void AfterFrame(long frame)
    {
        if (frame == 1)
        {
            FirstFramePresented();
        }
    }
}
