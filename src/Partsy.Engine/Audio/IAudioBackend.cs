namespace Partsy.Engine.Audio;

/// <summary>
/// What the engine needs of a sound device. Voices are handles the backend gives out; a handle is never given out
/// twice by one backend, so a stale handle simply reads as ended.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device; everything still works and stays silent.</summary>
    bool Ready { get; }

    /// <summary>Decodes a sound file (OGG or WAV); null when it cannot. Length is in seconds.</summary>
    AudioClip? LoadClip(string path, string name);

    /// <summary>
    /// Reads a sound file ahead of its load; safe to call off the main thread. Null when it cannot be read, or when
    /// the backend has nothing to read ahead.
    /// </summary>
    PreparedClip? Prepare(string path) => SoundFile.TryReadLength(path) is { } length ? new PreparedClip(length) : null;

    /// <summary>Loads a clip from what <see cref="Prepare"/> read; main thread, like <see cref="LoadClip"/>.</summary>
    AudioClip? LoadPrepared(string path, string name, PreparedClip prepared) => LoadClip(path, name);

    void ReleaseClip(AudioClip clip);

    /// <summary>Starts a clip; returns a voice handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Starts a clip at its own volume whatever the master volume (the game's short-sound pool).</summary>
    int PlayIgnoringMaster(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    /// <summary>Sets a voice's own volume (0..1), before the master volume.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>True until the voice has ended or been stopped; a paused voice still counts.</summary>
    bool IsPlaying(int voice);

    /// <summary>Seconds played of a voice.</summary>
    float Position(int voice);

    /// <summary>Holds a voice where it is; it keeps its handle until stopped.</summary>
    void Pause(int voice)
    {
    }

    void Resume(int voice)
    {
    }

    /// <summary>The one master volume every voice is scaled by (0..1).</summary>
    float MasterVolume { get; set; }

    /// <summary>Advances streaming and ends voices whose clip is over; once per frame with real seconds.</summary>
    void Update(float realDelta);
}
