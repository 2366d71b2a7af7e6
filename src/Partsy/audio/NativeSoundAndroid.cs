using Partsy.Engine.Hosting;
using Partsy.Platform;

namespace Partsy.Audio;

/// <summary>
/// Short sounds played through the sound pool by their full name ("Vellosound/btn.ogg"), reference-counted so that
/// several holders share one loaded file. The pool plays outside the master volume: callers test the switch.
/// </summary>
public static class NativeSoundAndroid
{
    private static readonly Dictionary<string, DataSound> _loadedSound = new();

    public static ISoundPool Pool { get; set; } = new DesktopSoundPool();

    [RuntimeInitialize(InitializeTime.AfterSceneLoad)]
    public static void Ini() => Pool.Create(16);

    public static void Load(string fullName)
    {
        if (_loadedSound.TryGetValue(fullName, out var d))
        {
            d.Inc();
            return;
        }
        int id = Pool.Load(fullName);
        if (id >= 1)
        {
            _loadedSound[fullName] = new DataSound(id);
        }
    }

    public static void Unload(string fullName)
    {
        if (!_loadedSound.TryGetValue(fullName, out var d))
        {
            return;
        }
        d.Dec();
        if (d.IsEmpty)
        {
            Pool.Unload(d.Id);
            _loadedSound.Remove(fullName);
        }
    }

    public static void Play(string fullName)
    {
        if (_loadedSound.TryGetValue(fullName, out var d))
        {
            Pool.Play(d.Id, 1, -1, 1, 0, 1);
        }
    }

    public static void UnloadAll()
    {
        foreach (var d in _loadedSound.Values)
        {
            Pool.Unload(d.Id);
        }
        _loadedSound.Clear();
    }

    public static int LoadedCount(string fullName) => _loadedSound.TryGetValue(fullName, out var d) ? d.Count : 0;

    internal static void Reset() => _loadedSound.Clear();
}
