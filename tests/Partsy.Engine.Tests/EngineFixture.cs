/*
 * Gives a test a clean engine by resetting the static world, scenes and log and silencing the
 * console, and then lets it advance time through Tick. Because that state is shared by the
 * process, two fixtures can't be in use at once.
 */
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Tests;

/// <summary>A fresh world and a frame loop ticked at a steady 1/60 s.</summary>
public class EngineFixture : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public EngineFixture()
    {
        World.Reset();
        Scenes.Reset();
        Reactive.Install();
        Partsy.Engine.Diagnostics.Debug.Reset();
        Partsy.Engine.Diagnostics.Debug.ConsoleEnabled = false;
        Loop = new FrameLoop();
    }

    public FrameLoop Loop { get; }

    public void Tick(int frames = 1, double dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Loop.Tick(dt);
        }
    }

    /// <summary>
    /// Derived fixtures that override this should call it, or console logging stays off.
    /// </summary>
    public virtual void Dispose()
    {
        Partsy.Engine.Diagnostics.Debug.ConsoleEnabled = true;
        GC.SuppressFinalize(this);
    }
}
