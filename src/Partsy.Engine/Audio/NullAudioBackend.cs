namespace Partsy.Engine.Audio;

/// <summary>No sound device: clips keep their lengths and voices end after them, silently.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = new();
    private int _next = 1;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public float Position;
        public bool Loop;
    }

    public bool Ready => false;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Clip lengths by path, for tests that load sounds that do not exist on disk.</summary>
    public Func<string, float?>? LengthOf { get; set; }

    public AudioClip? LoadClip(string path, string name)
    {
        float? len = LengthOf?.Invoke(path);
        if (len is null)
        {
            len = SoundFile.TryReadLength(path);
        }
        return len is null ? null : new AudioClip(name, len.Value, 0);
    }

    public void ReleaseClip(AudioClip clip) => clip.Released = true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = _next++;
        _voices[id] = new Voice { Clip = clip, Loop = loop };
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public float Position(int voice) => _voices.TryGetValue(voice, out var v) ? v.Position : 0;

    public int PlayingCount => _voices.Count;

    public void Update(float realDelta)
    {
        if (_voices.Count == 0)
        {
            return;
        }
        List<int>? ended = null;
        foreach (var (id, v) in _voices)
        {
            v.Position += realDelta;
            if (v.Position >= v.Clip.Length)
            {
                if (v.Loop && v.Clip.Length > 0)
                {
                    v.Position %= v.Clip.Length;
                }
                else
                {
                    (ended ??= new List<int>()).Add(id);
                }
            }
        }
        if (ended is not null)
        {
            foreach (var id in ended)
            {
                _voices.Remove(id);
            }
        }
    }
}
