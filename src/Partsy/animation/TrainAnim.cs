using Partsy.Engine.Scene;

namespace Partsy.Animation;

/// <summary>The finish of a train: the still picture's finish, the rails drift away under it and its wheels turn.</summary>
public sealed class TrainAnim : DefaultAnim
{
    public CloudPartAnim _rails = new();
    public RotationAnim[] _wheels = [];

    /// <summary>Seconds per turn of a wheel; negative turns clockwise, rolling to the right.</summary>
    public float _wheelSec = 0.35f;

    public override void Play()
    {
        base.Play();
        _rails.StartAnim(this);
        foreach (var w in _wheels)
        {
            w?.Play(_wheelSec);
        }
    }

    protected override void OnCloned(CloneMap map) => _rails = _rails.Copy(map);
}
