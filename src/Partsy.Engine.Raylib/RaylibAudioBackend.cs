/*
 * Turns play requests into Raylib sounds or music streams through a fixed table of voice slots. A
 * load appends an entry to the clip list, and the clip's handle is its index there; playing claims
 * a free slot, picks an idle sound, alias or stream of that clip, and returns a number packing
 * slot and generation. Later calls resolve that number back to the slot and ignore it once stale.
 * Update has to run every frame, because it feeds the streams and frees the slots of finished
 * voices. When no device opens, the public calls are forwarded to a silent backend instead.
 */
using Partsy.Engine.Audio;
using Raylib_cs;
using Debug = Partsy.Engine.Diagnostics.Debug;
using RL = Raylib_cs.Raylib;

namespace Partsy.Engine.Raylib;

/// <summary>
/// Sound output through the Raylib audio device. Short clips are loaded whole as sounds, with an alias per extra
/// overlapping voice; long clips (music) and looping voices play from streams that are fed every frame, so loops
/// are seamless. Without a sound device everything runs as the silent backend does: clips keep their lengths and
/// voices end after them. Playing, updating and querying allocate nothing.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips at least this long (seconds) are streamed rather than decoded whole.</summary>
    public const float StreamFromSeconds = 10f;

    /// <summary>
    /// A voice number keeps slot + 1 in its low 8 bits, so this must not go above 255 without
    /// changing PlayVoice and SlotOf.
    /// </summary>
    private const int MaxVoices = 64;

    /// <summary>
    /// Non-null exactly when the constructor found no usable device. Methods test it first, since
    /// the slots and clip list stay unused in that case.
    /// </summary>
    private readonly NullAudioBackend? _silent;
    /// <summary>
    /// True only when this constructor opened the device itself; Dispose then closes it, and leaves
    /// a device that was already open alone.
    /// </summary>
    private readonly bool _ownsDevice;
    /// <summary>
    /// Indexed by clip handle. The null at index 0 makes the first real handle 1, and entries are
    /// appended and never removed, so a handle keeps pointing at the same position.
    /// </summary>
    private readonly List<ClipEntry?> _clips = new() { null };
    private readonly Slot[] _slots = new Slot[MaxVoices];
    private float _master = 1f;
    private bool _warnedFull;
    private bool _disposed;

    /// <summary>
    /// The native resources of one clip. A streamed clip starts with one stream and leaves Sound
    /// unset; a short clip starts with Sound and gains streams only if it is played looping.
    /// Aliases and Streams grow when voices overlap, and slots refer to them by index, so elements
    /// must not be removed singly.
    /// </summary>
    private sealed class ClipEntry(AudioClip clip, string path, bool streamed)
    {
        public readonly AudioClip Clip = clip;
        public readonly string Path = path;
        public readonly bool Streamed = streamed;
        public Sound Sound;
        public readonly List<Sound> Aliases = new();
        public readonly List<Music> Streams = new();
    }

    private struct Slot
    {
        /// <summary>
        /// Goes up with each play in this slot and survives the voice's end, so a number handed out
        /// for an earlier voice no longer matches.
        /// </summary>
        public int Generation;
        public bool Active;
        public int Clip;
        public bool IsStream;

        /// <summary>The stream's index, or for a sound -1 for the clip's own sound and i for alias i.</summary>
        public int Instance;
        public bool Paused;
        /// <summary>
        /// Seconds played, advanced by Update for sounds only; for a stream the device is asked
        /// instead.
        /// </summary>
        public float Position;

        /// <summary>The voice's own volume; the device gets it times the master volume unless it ignores the master.</summary>
        public float Volume;
        public bool IgnoreMaster;
    }

    public RaylibAudioBackend()
    {
        if (RL.IsAudioDeviceReady())
        {
            Ready = true;
            return;
        }
        RL.InitAudioDevice();
        Ready = RL.IsAudioDeviceReady();
        _ownsDevice = Ready;
        if (!Ready)
        {
            Debug.LogWarning("audio: no sound device, running silent");
            _silent = new NullAudioBackend();
        }
    }

    public bool Ready { get; }

    public float MasterVolume
    {
        get => _master;
        set
        {
            // Math.Clamp lets NaN through, so NaN is turned into 0 first.
            _master = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (_silent is not null)
            {
                _silent.MasterVolume = _master;
            }
            else if (!_disposed)
            {
                // The master is applied per voice, so voices of the sound pool can play past it.
                for (int i = 0; i < _slots.Length; i++)
                {
                    if (_slots[i].Active)
                    {
                        ApplyVolume(i);
                    }
                }
            }
        }
    }

    public AudioClip? LoadClip(string path, string name)
    {
        if (_silent is not null)
        {
            return _silent.LoadClip(path, name);
        }
        if (!File.Exists(path))
        {
            Debug.LogWarning($"audio: the sound file '{path}' does not exist");
            return null;
        }
        float? known = SoundFile.TryReadLength(path);
        // An unknown length (null) compares false here, so such a file is loaded whole rather than
        // streamed.
        bool streamed = known is >= StreamFromSeconds;
        // Taken before the entry is added, so it equals the index the entry will get. A failed
        // load adds nothing, and the next clip gets the same number.
        int handle = _clips.Count;
        if (streamed)
        {
            var music = RL.LoadMusicStream(path);
            if (!RL.IsMusicValid(music))
            {
                Debug.LogWarning($"audio: cannot decode '{path}'");
                return null;
            }
            var clip = new AudioClip(name, RL.GetMusicTimeLength(music), handle);
            var entry = new ClipEntry(clip, path, streamed: true);
            entry.Streams.Add(music);
            _clips.Add(entry);
            return clip;
        }
        var sound = RL.LoadSound(path);
        if (!RL.IsSoundValid(sound))
        {
            Debug.LogWarning($"audio: cannot decode '{path}'");
            return null;
        }
        // Length is frames over rate: 22050 frames at 44100 Hz give 0.5 s. Without a sample rate
        // it falls back to the length read from the file, or 0.
        float length = sound.Stream.SampleRate > 0 ? sound.FrameCount / (float)sound.Stream.SampleRate : known ?? 0;
        var shortClip = new AudioClip(name, length, handle);
        _clips.Add(new ClipEntry(shortClip, path, streamed: false) { Sound = sound });
        return shortClip;
    }

    /// <summary>Decodes a short OGG clip whole (off the main thread); long clips stream and only their length is read.</summary>
    public PreparedClip? Prepare(string path)
    {
        if (_silent is not null)
        {
            return _silent.Prepare(path);
        }
        return OggDecoder.Prepare(path, StreamFromSeconds);
    }

    public unsafe AudioClip? LoadPrepared(string path, string name, PreparedClip prepared)
    {
        if (_silent is not null)
        {
            return _silent.LoadPrepared(path, name, prepared);
        }
        // Without decoded samples, as for a long clip where only the length was read, the clip
        // takes the ordinary path, which decides again between streaming and loading whole.
        if (prepared.Samples is not { Length: > 0 } samples || prepared.Channels <= 0 || prepared.SampleRate <= 0)
        {
            return LoadClip(path, name);
        }
        Sound sound;
        fixed (short* data = samples)
        {
            // SampleCount is given per channel: 88200 shorts in stereo make 44100. The pointer is
            // valid only inside the fixed block, so the load has to happen there.
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / prepared.Channels),
                SampleRate = (uint)prepared.SampleRate,
                SampleSize = 16,
                Channels = (uint)prepared.Channels,
                Data = data,
            };
            // The device copies the samples into its own buffer.
            sound = RL.LoadSoundFromWave(wave);
        }
        if (!RL.IsSoundValid(sound))
        {
            return LoadClip(path, name);
        }
        int handle = _clips.Count;
        var clip = new AudioClip(name, prepared.Length, handle);
        _clips.Add(new ClipEntry(clip, path, streamed: false) { Sound = sound });
        return clip;
    }

    public void ReleaseClip(AudioClip clip)
    {
        if (_silent is not null)
        {
            _silent.ReleaseClip(clip);
            return;
        }
        clip.Released = true;
        var entry = EntryOf(clip);
        if (entry is null)
        {
            return;
        }
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].Active && _slots[i].Clip == clip.Handle)
            {
                StopSlot(i);
            }
        }
        Unload(entry);
        _clips[clip.Handle] = null;
    }

    public int Play(AudioClip clip, float volume, bool loop) => PlayVoice(clip, volume, loop, ignoreMaster: false);

    public int PlayIgnoringMaster(AudioClip clip, float volume, bool loop) => PlayVoice(clip, volume, loop, ignoreMaster: true);

    /// <summary>
    /// Sends a slot's stored volume to the device. The master is multiplied in here and not stored,
    /// so changing it later loses nothing: a voice at 0.5 under a master of 0.4 plays at 0.2, and
    /// returns to 0.5 when the master goes back to 1.
    /// </summary>
    private void ApplyVolume(int slot)
    {
        ref var s = ref _slots[slot];
        var entry = _clips[s.Clip];
        if (entry is null)
        {
            return;
        }
        float v = s.Volume * (s.IgnoreMaster ? 1f : _master);
        if (s.IsStream)
        {
            RL.SetMusicVolume(entry.Streams[s.Instance], v);
        }
        else
        {
            RL.SetSoundVolume(s.Instance < 0 ? entry.Sound : entry.Aliases[s.Instance], v);
        }
    }

    /// <summary>
    /// Starts a voice and returns its number, or 0 when the clip is not usable, every slot is busy
    /// or no stream can be opened. The slot is marked active only after the device has started
    /// playing, so an early return leaves it free.
    /// </summary>
    private int PlayVoice(AudioClip clip, float volume, bool loop, bool ignoreMaster)
    {
        if (_silent is not null)
        {
            return ignoreMaster ? _silent.PlayIgnoringMaster(clip, volume, loop) : _silent.Play(clip, volume, loop);
        }
        var entry = EntryOf(clip);
        if (entry is null || _disposed)
        {
            return 0;
        }
        int slot = FreeSlot();
        if (slot < 0)
        {
            if (!_warnedFull)
            {
                // Logged once per backend, so a burst of sounds does not repeat the warning with
                // each refused play.
                _warnedFull = true;
                Debug.LogWarning($"audio: all {MaxVoices} voices are busy; '{clip.Name}' is not played");
            }
            return 0;
        }
        volume = Math.Clamp(volume, 0, 1);
        ref var s = ref _slots[slot];
        // A short clip that loops also goes through a stream, opened from its path on first use,
        // so the path must stay readable even for clips loaded from prepared samples.
        if (entry.Streamed || loop)
        {
            int si = FreeStream(entry);
            if (si < 0)
            {
                return 0;
            }
            var music = entry.Streams[si];
            music.Looping = loop;
            // Music is a struct, so the changed Looping flag has to be stored back; Update passes
            // the list's copy to Raylib, which reads the flag there.
            entry.Streams[si] = music;
            // Stopping rewinds the stream, so a reused one starts from the beginning.
            RL.StopMusicStream(music);
            RL.SetMusicVolume(music, volume * (ignoreMaster ? 1f : _master));
            RL.PlayMusicStream(music);
            s.IsStream = true;
            s.Instance = si;
        }
        else
        {
            int inst = FreeSound(entry);
            var sound = inst < 0 ? entry.Sound : entry.Aliases[inst];
            RL.SetSoundVolume(sound, volume * (ignoreMaster ? 1f : _master));
            RL.PlaySound(sound);
            s.IsStream = false;
            s.Instance = inst;
        }
        s.Active = true;
        s.Volume = volume;
        s.IgnoreMaster = ignoreMaster;
        s.Clip = clip.Handle;
        s.Paused = false;
        s.Position = 0;
        // The generation wraps from 0x7FFFFF to 1, so shifting it by 8 bits stays within a
        // positive int. The first play in slot 0 gives (1 << 8) | 1 = 257, the next one there 513;
        // a valid number is thus never 0.
        s.Generation = s.Generation >= 0x7FFFFF ? 1 : s.Generation + 1;
        return (s.Generation << 8) | (slot + 1);
    }

    public void Stop(int voice)
    {
        if (_silent is not null)
        {
            _silent.Stop(voice);
            return;
        }
        int slot = SlotOf(voice);
        if (slot >= 0)
        {
            StopSlot(slot);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_silent is not null)
        {
            _silent.SetVolume(voice, volume);
            return;
        }
        int slot = SlotOf(voice);
        if (slot < 0)
        {
            return;
        }
        _slots[slot].Volume = Math.Clamp(volume, 0, 1);
        ApplyVolume(slot);
    }

    /// <summary>
    /// A paused voice counts as playing, and a finished one does so until the next Update frees its
    /// slot.
    /// </summary>
    public bool IsPlaying(int voice) => _silent?.IsPlaying(voice) ?? SlotOf(voice) >= 0;

    public float Position(int voice)
    {
        if (_silent is not null)
        {
            return _silent.Position(voice);
        }
        int slot = SlotOf(voice);
        if (slot < 0)
        {
            return 0;
        }
        ref var s = ref _slots[slot];
        return s.IsStream ? RL.GetMusicTimePlayed(_clips[s.Clip]!.Streams[s.Instance]) : s.Position;
    }

    public void Pause(int voice) => SetPaused(voice, true);

    public void Resume(int voice) => SetPaused(voice, false);

    /// <summary>
    /// Stale voice numbers are ignored. The flag set at the end matters to Update, which would
    /// otherwise take a paused voice for a finished one.
    /// </summary>
    private void SetPaused(int voice, bool paused)
    {
        if (_silent is not null)
        {
            if (paused)
            {
                _silent.Pause(voice);
            }
            else
            {
                _silent.Resume(voice);
            }
            return;
        }
        int slot = SlotOf(voice);
        if (slot < 0)
        {
            return;
        }
        ref var s = ref _slots[slot];
        var entry = _clips[s.Clip]!;
        if (s.IsStream)
        {
            var music = entry.Streams[s.Instance];
            if (paused)
            {
                RL.PauseMusicStream(music);
            }
            else
            {
                RL.ResumeMusicStream(music);
            }
        }
        else
        {
            var sound = s.Instance < 0 ? entry.Sound : entry.Aliases[s.Instance];
            if (paused)
            {
                RL.PauseSound(sound);
            }
            else
            {
                RL.ResumeSound(sound);
            }
        }
        s.Paused = paused;
    }

    public void Update(float realDelta)
    {
        if (_silent is not null)
        {
            _silent.Update(realDelta);
            return;
        }
        for (int i = 0; i < _slots.Length; i++)
        {
            ref var s = ref _slots[i];
            if (!s.Active)
            {
                continue;
            }
            var entry = _clips[s.Clip]!;
            if (s.IsStream)
            {
                var music = entry.Streams[s.Instance];
                // Feeding comes before the check below, since a stream that does not loop is
                // stopped by Raylib during this call when it reaches its end. Paused streams are
                // fed too.
                RL.UpdateMusicStream(music);
                // Raylib reports a paused stream as not playing, so without the Paused test
                // pausing would end the voice.
                if (!s.Paused && !RL.IsMusicStreamPlaying(music))
                {
                    s.Active = false;
                }
                continue;
            }
            if (s.Paused)
            {
                continue;
            }
            var sound = s.Instance < 0 ? entry.Sound : entry.Aliases[s.Instance];
            if (!RL.IsSoundPlaying(sound))
            {
                s.Active = false;
                continue;
            }
            // The device decides when a sound ends; this clock only reports progress and is capped
            // at the clip's length in case frame time runs ahead.
            s.Position = Math.Min(s.Position + realDelta, entry.Clip.Length);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_silent is not null)
        {
            return;
        }
        // Voices are stopped before anything is unloaded, and the device is closed last, because
        // the sounds and streams belong to it.
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].Active)
            {
                StopSlot(i);
            }
        }
        for (int h = 1; h < _clips.Count; h++)
        {
            if (_clips[h] is { } entry)
            {
                Unload(entry);
                // Callers may still hold the clip; the mark makes EntryOf refuse it from now on.
                entry.Clip.Released = true;
                _clips[h] = null;
            }
        }
        if (_ownsDevice)
        {
            RL.CloseAudioDevice();
        }
    }

    // ---------- voices ----------

    private ClipEntry? EntryOf(AudioClip clip)
    {
        if (clip.Released || clip.Handle <= 0 || clip.Handle >= _clips.Count)
        {
            return null;
        }
        var entry = _clips[clip.Handle];
        // The identity check rejects a clip from another backend whose handle happens to be in
        // range here.
        return entry is not null && ReferenceEquals(entry.Clip, clip) ? entry : null;
    }

    /// <summary>
    /// Unpacks a voice number, giving -1 unless it names the voice now in that slot. For 257 the
    /// low byte gives slot 0 and the rest generation 1; once slot 0 has been played again its
    /// generation is 2, and 257 is refused. Zero unpacks to slot -1 and is refused as well.
    /// </summary>
    private int SlotOf(int voice)
    {
        int slot = (voice & 0xFF) - 1;
        if (slot < 0 || slot >= _slots.Length)
        {
            return -1;
        }
        ref var s = ref _slots[slot];
        return s.Active && s.Generation == voice >> 8 ? slot : -1;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            if (!_slots[i].Active)
            {
                return i;
            }
        }
        return -1;
    }

    private bool InUse(int clip, bool stream, int instance)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            ref var s = ref _slots[i];
            // The kind has to match as well as the index, since alias 0 and stream 0 of one clip
            // share the same number.
            if (s.Active && s.Clip == clip && s.IsStream == stream && s.Instance == instance)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A sound instance of the clip no voice uses: its own sound, an alias, or a new alias.</summary>
    private int FreeSound(ClipEntry entry)
    {
        int clip = entry.Clip.Handle;
        if (!InUse(clip, false, -1))
        {
            return -1;
        }
        for (int i = 0; i < entry.Aliases.Count; i++)
        {
            if (!InUse(clip, false, i))
            {
                return i;
            }
        }
        // An alias shares the sample data but has its own playback state. Three overlapping plays
        // use -1, 0 and 1; aliases are kept for reuse, so their count follows the largest overlap
        // so far.
        entry.Aliases.Add(RL.LoadSoundAlias(entry.Sound));
        return entry.Aliases.Count - 1;
    }

    /// <summary>A stream of the clip no voice uses, opened when all are busy; -1 when the file cannot be streamed.</summary>
    private int FreeStream(ClipEntry entry)
    {
        int clip = entry.Clip.Handle;
        for (int i = 0; i < entry.Streams.Count; i++)
        {
            if (!InUse(clip, true, i))
            {
                return i;
            }
        }
        // Each stream has its own read position in the file, so two voices of one clip cannot
        // share one.
        var music = RL.LoadMusicStream(entry.Path);
        if (!RL.IsMusicValid(music))
        {
            Debug.LogWarning($"audio: cannot stream '{entry.Path}'");
            return -1;
        }
        entry.Streams.Add(music);
        return entry.Streams.Count - 1;
    }

    /// <summary>
    /// Silences the device instance and frees the slot. The generation stays as it is: the old
    /// number already fails because the slot is inactive, and the next play raises it.
    /// </summary>
    private void StopSlot(int slot)
    {
        ref var s = ref _slots[slot];
        var entry = _clips[s.Clip];
        if (entry is not null)
        {
            if (s.IsStream)
            {
                RL.StopMusicStream(entry.Streams[s.Instance]);
            }
            else
            {
                RL.StopSound(s.Instance < 0 ? entry.Sound : entry.Aliases[s.Instance]);
            }
        }
        s.Active = false;
        s.Paused = false;
    }

    private static void Unload(ClipEntry entry)
    {
        // Aliases go before the sound whose sample data they share.
        foreach (var alias in entry.Aliases)
        {
            RL.UnloadSoundAlias(alias);
        }
        entry.Aliases.Clear();
        if (!entry.Streamed)
        {
            RL.UnloadSound(entry.Sound);
        }
        // Runs for short clips too, since looping one opens streams for it.
        foreach (var music in entry.Streams)
        {
            RL.UnloadMusicStream(music);
        }
        entry.Streams.Clear();
    }
}
