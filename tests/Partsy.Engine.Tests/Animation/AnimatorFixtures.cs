using Partsy.Engine.Animation;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Animation;

/// <summary>Receiver methods on a base class, one of them private, to show events reach inherited non-public methods.</summary>
public abstract class LogBase : Behaviour
{
    public readonly List<string> Calls = new();

    private void Ping() => Calls.Add("ping");
}

public sealed class EventLog : LogBase
{
    public void Mark(string name) => Calls.Add("mark " + name);

    internal void Count(int n) => Calls.Add($"count {n}");

    private void Scale(float f) => Calls.Add("scale " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>What a scene controller does on the gift's arrival: freeze the animator at the start of its state.</summary>
public sealed class Freezer : Behaviour
{
    public void Hold()
    {
        var anim = GetComponent<Animator>()!;
        anim.Speed = 0;
        anim.Play(anim.GetCurrentStateInfo().Name, 0, 0);
    }
}

/// <summary>Stands in for any component with a colour (sprite renderer, image).</summary>
public sealed class Tint : Component
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>A root "gift" with an animator and an event log, a child "lid" with a tint and a grandchild "lid/star".</summary>
internal sealed class Gift
{
    public readonly GameObject Root;
    public readonly GameObject Lid;
    public readonly GameObject Star;
    public readonly EventLog Log;
    public readonly Animator Animator;

    public Gift(AnimatorController controller)
    {
        Root = new GameObject("gift");
        Lid = new GameObject("lid", Root.Transform);
        Lid.AddComponent<Tint>();
        Star = new GameObject("star", Lid.Transform);
        Log = Root.AddComponent<EventLog>();
        Animator = Root.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public string State => Animator.GetCurrentStateInfo().Name;

    public float Normalized => Animator.GetCurrentStateInfo().NormalizedTime;
}
