namespace Partsy.Engine.Animation;

/// <summary>A state of a controller: the clip it plays (none for an empty state) at a speed multiplier.</summary>
public sealed class AnimatorState
{
    private float _speed = 1f;

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? clip)
    {
        Owner = owner;
        Name = name;
        Clip = clip;
    }

    internal AnimatorController Owner { get; }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the animator's speed in this state; negative plays backwards.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = value;
            Owner.Changed();
        }
    }
}
