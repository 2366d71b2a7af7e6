using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Routines;

namespace Partsy.Engine.Storage;

/// <summary>Sounds: loaded through the audio backend, cached by file, read ahead on the thread pool.</summary>
public static partial class Resources
{
    private static readonly string[] ClipExtensions = [".ogg", ".wav"];
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Task<PreparedClip?>> PreparedClips = new(StringComparer.Ordinal);
    private static IAudioBackend? _clipsBackend;

    /// <summary>
    /// A sound of <c>path.ogg</c> or <c>path.wav</c> (or the exact file when the path names one) through the audio
    /// backend; null when there is none. The same clip comes back on every load until it is released.
    /// </summary>
    public static AudioClip? LoadClip(string path) => LoadClip(path, null);

    /// <summary>As <see cref="LoadClip(string)"/>, with the clip's name given (else the path's last segment).</summary>
    public static AudioClip? LoadClip(string path, string? name)
    {
        if (!TryNormalize(path, out var rel))
        {
            return null;
        }
        var backend = AudioSystem.Backend;
        if (backend is null)
        {
            Debug.LogWarning($"resource '{rel}': no audio backend to load the sound");
            return null;
        }
        SyncClipBackend(backend);
        string? file = FindClipFile(rel);
        if (file is null)
        {
            Debug.LogError($"resource '{rel}': no {rel}.ogg or {rel}.wav under '{Assets.Root}'");
            return null;
        }
        if (Clips.TryGetValue(file, out var cached) && !cached.Released)
        {
            return cached;
        }
        name ??= LastSegment(rel);
        AudioClip? clip = null;
        if (PreparedClips.Remove(file, out var ahead) && ahead.GetAwaiter().GetResult() is { } prepared)
        {
            clip = backend.LoadPrepared(file, name, prepared);
        }
        clip ??= backend.LoadClip(file, name);
        if (clip is null)
        {
            Debug.LogError($"resource '{rel}': cannot decode the sound '{file}'");
            return null;
        }
        Clips[file] = clip;
        return clip;
    }

    /// <summary>Turns finished sound reads into clips, one and then more until <paramref name="stop"/> says so; true when none is left.</summary>
    private static bool AdoptPreparedClips(Func<bool> stop)
    {
        var backend = AudioSystem.Backend;
        if (backend is null || !ReferenceEquals(backend, _clipsBackend))
        {
            return true;
        }
        while (true)
        {
            string? ready = FirstCompleted(PreparedClips);
            if (ready is null)
            {
                return true;
            }
            var prepared = PreparedClips[ready].Result;
            PreparedClips.Remove(ready);
            if (prepared is not null && backend.LoadPrepared(ready, Path.GetFileNameWithoutExtension(ready), prepared) is { } clip)
            {
                Clips[ready] = clip;
            }
            if (stop())
            {
                return PreparedClips.Count == 0;
            }
        }
    }

    /// <summary>
    /// Starts reading (and for short clips decoding) a sound on the thread pool, so that its load does not stall a
    /// frame. Nothing happens when the sound is cached or on its way; a missing file is reported by the load.
    /// </summary>
    public static void PrefetchClip(string path)
    {
        var backend = AudioSystem.Backend;
        if (backend is null || !TryNormalize(path, out var rel))
        {
            return;
        }
        SyncClipBackend(backend);
        string? file = FindClipFile(rel);
        if (file is null || PreparedClips.ContainsKey(file) || IsClipCached(file))
        {
            return;
        }
        var task = Task.Run(() => backend.Prepare(file));
        PreparedClips[file] = task;
        BackgroundWork.Track(task);
        BackgroundWork.AddAdopter(AdoptClips);
    }

    /// <summary>Prefetches every sound of a folder and its subfolders.</summary>
    public static void PrefetchClipFolder(string folder) => ForEachFileIn(folder, "", recursive: true, rel =>
    {
        if (Array.IndexOf(ClipExtensions, Path.GetExtension(rel).ToLowerInvariant()) >= 0)
        {
            PrefetchClip(rel);
        }
    });

    private static readonly Func<Func<bool>, bool> AdoptClips = AdoptPreparedClips;

    private static bool IsClipCached(string file) => Clips.TryGetValue(file, out var clip) && !clip.Released;

    private static string? FindClipFile(string rel)
    {
        var ext = Path.GetExtension(rel).ToLowerInvariant();
        if (Array.IndexOf(ClipExtensions, ext) >= 0 && AssetIndex.FileExists(Assets.FullPath(rel)))
        {
            return Assets.FullPath(rel);
        }
        return FindFile(rel, ClipExtensions, allowExact: false);
    }

    /// <summary>Clips of an earlier backend mean nothing to the current one: forget them.</summary>
    private static void SyncClipBackend(IAudioBackend backend)
    {
        if (!ReferenceEquals(_clipsBackend, backend))
        {
            Clips.Clear();
            PreparedClips.Clear();
            _clipsBackend = backend;
        }
    }
}
