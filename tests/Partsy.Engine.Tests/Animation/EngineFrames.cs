using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Tests.Animation;

/// <summary>A fresh world, a silent audio backend and a frame loop of fixed frames, as the headless host runs them.</summary>
internal sealed class EngineFrames
{
    public readonly FrameLoop Loop = new();
    public readonly NullAudioBackend Audio = new();

    public EngineFrames()
    {
        World.Reset();
        Scenes.Reset();
        Graphics.Reset();
        Graphics.Backend = new NullRenderBackend();
        Debug.ConsoleEnabled = false;
        Debug.Reset();
        AudioListener.Volume = 1;
        AudioSystem.Backend = Audio;
        Loop.EndOfFrame = static () => AudioSystem.Update(Time.UnscaledDeltaTime);
    }

    public void Tick(int frames = 1, double dt = 0.1)
    {
        for (int i = 0; i < frames; i++)
        {
            Loop.Tick(dt);
        }
    }
}
