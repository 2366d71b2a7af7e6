using System.Collections;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Routines;

/// <summary>A running frame-driven routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool Finished { get; internal set; }

    internal object? Waiting;
    internal long ResumeFrame;
}
