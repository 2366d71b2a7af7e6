using Partsy.Engine.Scene;

namespace Partsy.Animation;

/// <summary>The finish of a boat: the still picture's finish, then its strip drifts without end.</summary>
public sealed class BoatAnim : DefaultAnim
{
    public CloudPartAnim _cloud = new();

    public override void Play()
    {
        base.Play();
        _cloud.StartAnim(this);
    }

    protected override void OnCloned(CloneMap map) => _cloud = _cloud.Copy(map);
}
