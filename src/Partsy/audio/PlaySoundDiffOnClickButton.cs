using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Audio;

/// <summary>Plays a sound-pool sound on every click while the sound switch is on; shares the loaded file by count.</summary>
public sealed class PlaySoundDiffOnClickButton : Behaviour
{
    public const string DefaultClick = "Vellosound/btn.ogg";

    public string _pathSound = DefaultClick;

    private bool _loaded;

    protected override void Start()
    {
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
        NativeSoundAndroid.Load(_pathSound);
        _loaded = true;
    }

    private void OnClick()
    {
        if (AudioController.isSoundOn())
        {
            NativeSoundAndroid.Play(_pathSound);
        }
    }

    protected override void OnDestroy()
    {
        if (_loaded)
        {
            NativeSoundAndroid.Unload(_pathSound);
        }
    }
}
