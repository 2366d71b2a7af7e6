using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Storage;

namespace Partsy.Platform;

/// <summary>The sound pool on the desktop: clips from the assets folder played on the engine's audio, past the master volume.</summary>
public sealed class DesktopSoundPool : ISoundPool
{
    private readonly Dictionary<int, AudioClip> _clips = new();
    private int _next = 1;
    private int _maxStreams = 16;

    public void Create(int maxStreams) => _maxStreams = Math.Max(1, maxStreams);

    public int Load(string fullName)
    {
        if (AudioSystem.Backend is null)
        {
            return 0;
        }
        // The resources keep decoded sounds, so a sound loaded again by the next scene costs nothing.
        var clip = Resources.LoadClip(fullName, fullName);
        if (clip is null)
        {
            Debug.LogWarning($"sound pool: '{fullName}' could not be loaded");
            return 0;
        }
        int id = _next++;
        _clips[id] = clip;
        return id;
    }

    public int Play(int id, float leftVolume, float rightVolume, int priority, int loop, float rate)
    {
        var backend = AudioSystem.Backend;
        if (backend is null || !_clips.TryGetValue(id, out var clip))
        {
            return 0;
        }
        float volume = rightVolume < 0 ? leftVolume : (leftVolume + rightVolume) / 2;
        return backend.PlayIgnoringMaster(clip, volume, loop != 0);
    }

    /// <summary>Forgets the id; the decoded sound stays with the resources for the next load.</summary>
    public void Unload(int id) => _clips.Remove(id);

    public int MaxStreams => _maxStreams;
}
