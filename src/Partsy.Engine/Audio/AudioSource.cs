using Partsy.Engine.Scene;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Engine.Audio;

/// <summary>
/// Plays a clip on its object: one main voice (<see cref="Play"/>, <see cref="Stop"/>, <see cref="IsPlaying"/>) and
/// any number of overlapping one-shots (<see cref="PlayOneShot"/>). Voices go through the current backend and are
/// scaled by the master volume there. Disabling or destroying the source stops every voice it started.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private bool _mute;
    private int _voice;
    private IAudioBackend? _owner;
    private bool _paused;
    private List<OneShot> _oneShots = new();

    private struct OneShot
    {
        public int Voice;
        public float Scale;
    }

    public AudioClip? Clip { get; set; }

    /// <summary>0..1; applies at once to the voices playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            ApplyVolumes();
        }
    }

    /// <summary>Silences the source's voices without stopping them.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>Whether the next <see cref="Play"/> loops the clip.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled on an active object (also the first time).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while the main voice plays (until its clip ends, unless looping); false while paused.</summary>
    public bool IsPlaying => !_paused && MainAlive();

    /// <summary>Seconds played of the main voice; 0 when it is not playing.</summary>
    public float Time => MainAlive() ? _owner!.Position(_voice) : 0;

    /// <summary>Starts <see cref="Clip"/> on the main voice from its beginning, ending what the main voice played.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null)
        {
            Debug.LogWarning($"audio source on '{Name}' has no clip to play");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"audio source on '{Name}' is disabled or inactive and cannot play '{Clip.Name}'");
            return;
        }
        var backend = AudioSystem.Current;
        if (!ReferenceEquals(_owner, backend))
        {
            // Voices of a replaced backend are gone with it.
            StopAll();
        }
        _voice = backend.Play(Clip, EffectiveVolume(1), Loop);
        if (_voice != 0)
        {
            _owner = backend;
        }
    }

    /// <summary>Plays a clip over whatever else plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Debug.LogWarning($"audio source on '{Name}': PlayOneShot without a clip");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"audio source on '{Name}' is disabled or inactive and cannot play '{clip.Name}'");
            return;
        }
        var backend = AudioSystem.Current;
        PruneOneShots(backend);
        float scale = float.IsNaN(volumeScale) ? 0 : Math.Max(0, volumeScale);
        int voice = backend.Play(clip, EffectiveVolume(scale), false);
        if (voice != 0)
        {
            if (!ReferenceEquals(_owner, backend))
            {
                StopAll();
                _owner = backend;
            }
            _oneShots.Add(new OneShot { Voice = voice, Scale = scale });
        }
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop() => StopAll();

    /// <summary>Holds the main voice where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (MainAlive() && !_paused)
        {
            _owner!.Pause(_voice);
            _paused = true;
        }
    }

    public void UnPause()
    {
        if (MainAlive() && _paused)
        {
            _owner!.Resume(_voice);
        }
        _paused = false;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null && !MainAlive())
        {
            Play();
        }
    }

    protected override void OnDisable() => StopAll();

    protected override void OnDestroy() => StopAll();

    protected override void OnCloned(CloneMap map)
    {
        // A copy starts silent; the voices belong to the original.
        _voice = 0;
        _owner = null;
        _paused = false;
        _oneShots = new List<OneShot>();
    }

    private bool MainAlive()
        => _voice != 0 && _owner is not null && ReferenceEquals(_owner, AudioSystem.Backend) && _owner.IsPlaying(_voice);

    private float EffectiveVolume(float scale) => _mute ? 0 : Math.Clamp(_volume * scale, 0, 1);

    private void ApplyVolumes()
    {
        if (_owner is null || !ReferenceEquals(_owner, AudioSystem.Backend))
        {
            return;
        }
        if (_voice != 0)
        {
            _owner.SetVolume(_voice, EffectiveVolume(1));
        }
        for (int i = 0; i < _oneShots.Count; i++)
        {
            _owner.SetVolume(_oneShots[i].Voice, EffectiveVolume(_oneShots[i].Scale));
        }
    }

    private void StopMain()
    {
        if (_voice != 0 && _owner is not null && ReferenceEquals(_owner, AudioSystem.Backend))
        {
            _owner.Stop(_voice);
        }
        _voice = 0;
        _paused = false;
    }

    private void StopAll()
    {
        StopMain();
        if (_owner is not null && ReferenceEquals(_owner, AudioSystem.Backend))
        {
            for (int i = 0; i < _oneShots.Count; i++)
            {
                _owner.Stop(_oneShots[i].Voice);
            }
        }
        _oneShots.Clear();
        _owner = null;
    }

    private void PruneOneShots(IAudioBackend backend)
    {
        if (!ReferenceEquals(_owner, backend))
        {
            return;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!backend.IsPlaying(_oneShots[i].Voice))
            {
                _oneShots.RemoveAt(i);
            }
        }
    }
}
