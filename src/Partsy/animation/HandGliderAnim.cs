using Partsy.Engine.Scene;

namespace Partsy.Animation;

/// <summary>The finish of a hang-glider: the still picture's finish, then its strip drifts without end.</summary>
public sealed class HandGliderAnim : DefaultAnim
{
    public CloudPartAnim _cloudAnim = new();

    public override void Play()
    {
        base.Play();
        _cloudAnim.StartAnim(this);
    }

    protected override void OnCloned(CloneMap map) => _cloudAnim = _cloudAnim.Copy(map);
}
