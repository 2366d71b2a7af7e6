using Partsy.Engine.Audio;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Audio;

/// <summary>Plays a clip through the audio controller on every click of the button on its object.</summary>
public sealed class PlaySoundOnClickButton : Behaviour
{
    public float volume = 1f;
    public AudioClip? _sound;

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    private void OnClick() => AudioController.PlaySound(_sound, volume);
}
