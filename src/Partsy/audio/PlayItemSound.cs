using Partsy.Engine.Audio;
using Partsy.Engine.Scene;

namespace Partsy.Audio;

/// <summary>Gives a picture its sounds: loops while it exists, and one clip when it starts.</summary>
public sealed class PlayItemSound : Behaviour
{
    public AudioClip[] _clipLoop = [];
    public AudioClip? _clipOnce;

    protected override void Start()
    {
        foreach (var c in _clipLoop)
        {
            AudioController.PlayAmbient(c, 1);
        }
        if (_clipOnce is not null)
        {
            AudioController.PlaySound(_clipOnce, 1);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var c in _clipLoop)
        {
            AudioController.StopAmbient(c);
        }
    }
}
