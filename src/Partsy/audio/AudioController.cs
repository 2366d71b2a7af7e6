using System.Collections;
using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Hosting;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;

namespace Partsy.Audio;

/// <summary>
/// All sound output and the sound switch. The static state lives on the surviving holder object "AudioController",
/// which carries the music source, every one-shot and ambient source, and one instance whose per-frame work
/// advances the play-list.
/// </summary>
public sealed class AudioController : Behaviour
{
    public const string soundPref = "soundState";

    private static GameObject? _holder;
    private static AudioSource? _music;
    private static ListMusicConfig? _currentList;
    private static readonly List<ListMusicConfig> _lists = new();
    private static readonly List<AudioSource> _ambients = new();

    public static GameObject? Holder => _holder;
    public static AudioSource? MusicSource => _music;
    public static ListMusicConfig? CurrentList => _currentList;

    [RuntimeInitialize(InitializeTime.AfterSceneLoad)]
    public static void Init()
    {
        Debug.Log("AudioController invoke");
        _holder = new GameObject("AudioController");
        GameObject.DontDestroyOnLoad(_holder);
        _music = _holder.AddComponent<AudioSource>();
        _music.PlayOnAwake = false;
        _holder.AddComponent<AudioController>();
        // The stored switch applied; written only when not stored yet, not again (with its flush to disk) every start.
        bool on = soundOn;
        AudioListener.Volume = on ? 1 : 0;
        if (!Prefs.HasKey(soundPref))
        {
            soundOn = on;
        }
    }

    public static bool soundOn
    {
        get => Prefs.GetInt(soundPref, 1) != 0;
        set
        {
            Prefs.SetInt(soundPref, value ? 1 : 0);
            Prefs.Save();
        }
    }

    public static bool isSoundOn() => soundOn;

    /// <summary>The sound switch: master volume 1 or 0, stored.</summary>
    public static void setSoundOn(bool val)
    {
        AudioListener.Volume = val ? 1 : 0;
        soundOn = val;
    }

    public static void PlayMusic(AudioClip clip) => PlayListMusic(new ListMusicConfig([clip]));

    public static void PlayListMusic(ListMusicConfig list)
    {
        if (list.Equals(_currentList))
        {
            return;
        }
        var used = _lists.Find(l => l.Equals(list));
        if (used is null)
        {
            _lists.Add(list);
            used = list;
        }
        _currentList = used;
        if (_music is null || used._audioClips.Length == 0)
        {
            return;
        }
        _music.Stop();
        _music.Clip = used.Current();
        _music.Play();
    }

    public static void StopListMusic()
    {
        if (_music is null || !Alive(_music))
        {
            return;
        }
        _music.Stop();
        _currentList = null;
    }

    /// <summary>A one-shot on a fresh source, destroyed after the clip's length; none for a missing clip.</summary>
    public static AudioSource? PlaySound(AudioClip? clip, float volume)
    {
        if (clip is null)
        {
            Debug.LogWarning("Try play null sound.");
            return null;
        }
        if (_holder is null || _holder.IsDestroyed)
        {
            return null;
        }
        var src = _holder.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = clip;
        src.Volume = volume;
        src.Play();
        Destroy(src, clip.Length);
        return src;
    }

    public static void PlayAmbient(AudioClip? clip, float volume)
    {
        if (clip is null || _holder is null || _holder.IsDestroyed)
        {
            return;
        }
        foreach (var a in _ambients)
        {
            if (Alive(a) && a.Clip == clip)
            {
                return;
            }
        }
        var src = _holder.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Loop = true;
        src.Volume = Math.Clamp(volume, 0, 1);
        src.Clip = clip;
        src.Play();
        _ambients.Add(src);
    }

    public static void StopAmbient(AudioClip? clip)
    {
        _ambients.RemoveAll(a => a.IsDestroyed || a.IsDestroyPending);
        int i = _ambients.FindIndex(a => a.Clip == clip);
        if (i < 0)
        {
            return;
        }
        var src = _ambients[i];
        _ambients.RemoveAt(i);
        src.Stop();
        Destroy(src);
    }

    public static IReadOnlyList<AudioSource> Ambients => _ambients;

    public static void SetMusicVolume(float val)
    {
        if (_music is not null)
        {
            _music.Volume = val;
        }
    }

    public static void setSoundVolume(float val) => AudioListener.Volume = val;

    /// <summary>Ramps the master volume one step per frame; it stops one step short of <paramref name="to"/>.</summary>
    public static IEnumerator SoundVolume(float from, float to, float speed)
    {
        float value = from;
        if (to < from)
        {
            speed = -speed;
        }
        while (MathF.Abs(value - to) >= MathF.Abs(speed))
        {
            AudioListener.Volume = value;
            value += speed;
            yield return null;
        }
    }

    protected override void Update()
    {
        if (_currentList is not null && _music is not null && !_music.IsPlaying && _currentList._audioClips.Length > 0)
        {
            _music.Clip = _currentList.Next();
            _music.Play();
        }
    }

    /// <summary>Forgets everything; a new process starts this way, tests call it between cases.</summary>
    internal static void Reset()
    {
        _holder = null;
        _music = null;
        _currentList = null;
        _lists.Clear();
        _ambients.Clear();
    }
}
