using System.Collections;
using Partsy.Engine.Audio;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Audio;

/// <summary>Plays a clip on every change of the toggle on its object, once a start-up delay has passed.</summary>
public sealed class PlaySoundOnClickToggle : Behaviour
{
    public AudioClip? _sound;
    public float _delayBeforeWork;

    protected override void Start() => StartCoroutine(Work());

    private IEnumerator Work()
    {
        yield return new WaitForSeconds(_delayBeforeWork);
        GetComponent<Toggle>()?.OnValueChanged.AddListener(OnValueChanged);
    }

    private void OnValueChanged(bool _) => AudioController.PlaySound(_sound, 1);
}
