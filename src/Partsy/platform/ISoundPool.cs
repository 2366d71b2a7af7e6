namespace Partsy.Platform;

/// <summary>A pool of short sounds loaded by file and played by id, outside the engine's master volume.</summary>
public interface ISoundPool
{
    void Create(int maxStreams);

    /// <summary>Loads a file by its path under the assets folder; the id, or 0 when it cannot.</summary>
    int Load(string fullName);

    /// <summary>Plays a loaded sound; a right volume below 0 means the left volume. Returns a stream id.</summary>
    int Play(int id, float leftVolume, float rightVolume, int priority, int loop, float rate);

    void Unload(int id);
}
