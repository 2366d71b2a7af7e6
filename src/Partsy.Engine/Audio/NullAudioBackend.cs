/*
 * Simulates playback by bookkeeping alone: Play files a voice under a new handle, and Update moves
 * its position on until the clip's length is reached. A handle counts as playing for as long as it
 * is a key of the voice table, so Stop, the end of a clip and ReleaseClip all end a voice by
 * removing it there. Without calls to Update no voice reaches its end. Nothing here locks, so
 * calls that touch voices must not overlap.
 */
namespace Partsy.Engine.Audio;

/// <summary>No sound device: clips keep their lengths and voices end after them, silently.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Ended Voice objects are reused, but their handles are not, so an old handle cannot reach the
    /// sound that now occupies the object.
    /// </summary>
    private readonly Stack<Voice> _spare = new();
    /// <summary>
    /// Gathers handles while the voice table is walked, so that removal waits until the loop is
    /// over; RemoveEnded leaves it empty for the next walk.
    /// </summary>
    private readonly List<int> _ended = new();
    /// <summary>
    /// Starts at 1 because 0 is the answer for "nothing plays".
    /// </summary>
    private int _next = 1;
    private float _master = 1f;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public float Position;
        public float Volume;
        public bool Loop;
        public bool Paused;
    }

    public bool Ready => false;

    public float MasterVolume
    {
        get => _master;
        set => _master = Math.Clamp(value, 0, 1);
    }

    /// <summary>Clip lengths by path, for tests that load sounds that do not exist on disk.</summary>
    public Func<string, float?>? LengthOf { get; set; }

    public AudioClip? LoadClip(string path, string name)
    {
        float? len = LengthOf?.Invoke(path);
        // LengthOf is asked first, and the disk is read when it is unset or returns null.
        if (len is null)
        {
            len = SoundFile.TryReadLength(path);
        }
        return len is null ? null : new AudioClip(name, len.Value, 0);
    }

    public PreparedClip? Prepare(string path) =>
        (LengthOf?.Invoke(path) ?? SoundFile.TryReadLength(path)) is { } length ? new PreparedClip(length) : null;

    public AudioClip? LoadPrepared(string path, string name, PreparedClip prepared) => new(name, prepared.Length, 0);

    public void ReleaseClip(AudioClip clip)
    {
        clip.Released = true;
        foreach (var (id, v) in _voices)
        {
            if (v.Clip == clip)
            {
                _ended.Add(id);
            }
        }
        RemoveEnded();
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        // A released clip starts no voice and uses up no handle.
        if (clip.Released)
        {
            return 0;
        }
        int id = _next++;
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        // A spare voice still carries its last use, so a field added to Voice must be reset here
        // too.
        v.Clip = clip;
        v.Position = 0;
        v.Volume = Math.Clamp(volume, 0, 1);
        v.Loop = loop;
        v.Paused = false;
        _voices[id] = v;
        return id;
    }

    public int PlayIgnoringMaster(AudioClip clip, float volume, bool loop)
    {
        int id = Play(clip, volume, loop);
        // A start that was refused is not counted.
        if (id != 0)
        {
            PastMaster++;
        }
        return id;
    }

    /// <summary>Voices started past the master volume so far (the sound pool's).</summary>
    public int PastMaster { get; private set; }

    public void Stop(int voice)
    {
        // Removal succeeds once per handle, so stopping a voice twice cannot put the same object
        // on the spare stack twice.
        if (_voices.Remove(voice, out var v))
        {
            _spare.Push(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Volume = Math.Clamp(volume, 0, 1);
        }
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public float Position(int voice) => _voices.TryGetValue(voice, out var v) ? v.Position : 0;

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = false;
        }
    }

    public int PlayingCount => _voices.Count;

    /// <summary>A voice's own volume (0 when it does not exist); what it would sound at is that × the master volume.</summary>
    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0;

    public bool IsPaused(int voice) => _voices.TryGetValue(voice, out var v) && v.Paused;

    public void Update(float realDelta)
    {
        if (_voices.Count == 0)
        {
            return;
        }
        foreach (var (id, v) in _voices)
        {
            if (v.Paused)
            {
                continue;
            }
            v.Position += realDelta;
            if (v.Position >= v.Clip.Length)
            {
                // A looping clip of length 0 ends like any other, since a remainder by 0 would
                // make the position NaN.
                if (v.Loop && v.Clip.Length > 0)
                {
                    // Keeps the overshoot so the loop stays in time: with a 2 s clip, 1.9 + 0.3
                    // gives 2.2 and goes on at 0.2.
                    v.Position %= v.Clip.Length;
                }
                else
                {
                    _ended.Add(id);
                }
            }
        }
        RemoveEnded();
    }

    private void RemoveEnded()
    {
        for (int i = 0; i < _ended.Count; i++)
        {
            Stop(_ended[i]);
        }
        _ended.Clear();
    }
}
