using Partsy.Engine.Audio;
using Partsy.Engine.Scene;

namespace Partsy.Audio;

/// <summary>Plays one clip when it becomes enabled and another when it becomes disabled.</summary>
public sealed class PlaySoundEnableDisable : Behaviour
{
    public AudioClip? _enable;
    public AudioClip? _disable;

    protected override void OnEnable()
    {
        if (_enable is not null)
        {
            AudioController.PlaySound(_enable, 1);
        }
    }

    protected override void OnDisable()
    {
        if (_disable is not null)
        {
            AudioController.PlaySound(_disable, 1);
        }
    }
}
