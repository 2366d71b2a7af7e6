using Partsy.Engine.Audio;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Audio;

/// <summary>Plays a clip whenever the slider on its object changes value.</summary>
public sealed class PlaySoundOnClickSlider : Behaviour
{
    public AudioClip? _sound;

    protected override void Start() => GetComponent<Slider>()?.OnValueChanged.AddListener(OnChangevalue);

    private void OnChangevalue(float _) => AudioController.PlaySound(_sound, 1);
}
