/*
 * Checks what the engine keeps between loads and scene changes, and what it reads ahead on pool
 * threads. The state under test is static (backends, resource cache, asset index, background
 * queue), so the constructor and Dispose reset it around every test. A typical read-ahead test
 * writes files, asks for a prefetch, waits for the pool, lets AdoptReady take up the results, and
 * then loads. Counters in the audio backend, or the cached and pending counts, show whether that
 * load had to touch the file again.
 */
using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;

namespace Partsy.Engine.Tests.Storage;

/// <summary>What the resources keep between scenes and read ahead on the thread pool.</summary>
public sealed class ResourceCacheTests : IDisposable
{
    private readonly AssetFixture _assets = new();
    private readonly LogCapture _log = new();
    /// <summary>
    /// Read in a field initializer, before a test can install its own backend, so Dispose can put
    /// the former one back.
    /// </summary>
    private readonly IAudioBackend? _oldAudio = AudioSystem.Backend;

    public ResourceCacheTests()
    {
        Graphics.Backend = new NullRenderBackend();
        BackgroundWork.Reset();
        AssetIndex.Reset();
    }

    /// <summary>
    /// Cached resources are released first, while the backends they were loaded with are still
    /// installed. The asset folder goes last.
    /// </summary>
    public void Dispose()
    {
        Resources.UnloadAll();
        AssetIndex.Reset();
        BackgroundWork.Reset();
        Graphics.Backend = new NullRenderBackend();
        AudioSystem.Backend = _oldAudio;
        _log.Dispose();
        _assets.Dispose();
    }

    /// <summary>A silent backend that counts its reads of sound files.</summary>
    private sealed class CountingAudio : IAudioBackend
    {
        private readonly NullAudioBackend _inner = new();
        public int Loads;
        /// <summary>
        /// Raised with Interlocked because read-ahead calls Prepare on pool threads, where two
        /// files may be prepared at once.
        /// </summary>
        public int Prepares;

        public bool Ready => false;
        public float MasterVolume { get => _inner.MasterVolume; set => _inner.MasterVolume = value; }

        public AudioClip? LoadClip(string path, string name)
        {
            Loads++;
            return _inner.LoadClip(path, name);
        }

        public PreparedClip? Prepare(string path)
        {
            Interlocked.Increment(ref Prepares);
            return _inner.Prepare(path);
        }

        /// <summary>
        /// Not counted: a clip taken up from prepared data must leave Loads unchanged.
        /// </summary>
        public AudioClip? LoadPrepared(string path, string name, PreparedClip prepared) => _inner.LoadPrepared(path, name, prepared);
        public void ReleaseClip(AudioClip clip) => _inner.ReleaseClip(clip);
        public int Play(AudioClip clip, float volume, bool loop) => _inner.Play(clip, volume, loop);
        public int PlayIgnoringMaster(AudioClip clip, float volume, bool loop) => _inner.PlayIgnoringMaster(clip, volume, loop);
        public void Stop(int voice) => _inner.Stop(voice);
        public void SetVolume(int voice, float volume) => _inner.SetVolume(voice, volume);
        public bool IsPlaying(int voice) => _inner.IsPlaying(voice);
        public float Position(int voice) => _inner.Position(voice);
        public void Update(float realDelta) => _inner.Update(realDelta);
    }

    [Fact]
    public void A_sound_is_read_once_shared_by_path_and_by_file_name_and_read_again_once_released()
    {
        _assets.Write("Sounds/pop.wav", AssetFixture.Wav(0.25f));
        var audio = new CountingAudio();
        AudioSystem.Backend = audio;

        var a = Resources.LoadClip("Sounds/pop")!;
        // The path with its extension must lead to the same cached clip as the path without it, so
        // Loads stays at 1.
        var b = Resources.LoadClip("Sounds/pop.wav", "Sounds/pop.wav")!;
        Assert.Same(a, b);
        Assert.Equal(1, audio.Loads);
        Assert.Equal(0.25f, a.Length, 3);

        // The clip is released through the backend, not through Resources, so the cache has to
        // notice by itself that its entry is dead. The next load reads the file again and Loads
        // goes from 1 to 2.
        audio.ReleaseClip(a);
        var c = Resources.LoadClip("Sounds/pop")!;
        Assert.NotSame(a, c);
        Assert.Equal(2, audio.Loads);

        // Another backend knows nothing of the first one's clips.
        var other = new CountingAudio();
        AudioSystem.Backend = other;
        Assert.NotSame(c, Resources.LoadClip("Sounds/pop"));
        Assert.Equal(1, other.Loads);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_sound_read_ahead_is_taken_up_without_reading_the_file_on_the_main_thread()
    {
        _assets.Write("Sounds/UI/click.wav", AssetFixture.Wav(0.5f));
        _assets.Write("Sounds/UI/tap.wav", AssetFixture.Wav(0.1f));
        var audio = new CountingAudio();
        AudioSystem.Backend = audio;

        Resources.PrefetchClipFolder("Sounds");
        // The repeated request must add no work: two files give two Prepares, not four. Both files
        // lie in Sounds/UI, so asking for Sounds also covers its subfolders.
        Resources.PrefetchClipFolder("Sounds");
        // Ten seconds is only an upper limit. The check of Busy turns a timeout into a clear
        // failure before the counter is read.
        BackgroundWork.Wait(TimeSpan.FromSeconds(10));
        Assert.False(BackgroundWork.Busy);
        Assert.Equal(2, audio.Prepares);

        // The callback tells whether the time budget is spent. With a constant false everything
        // ready is taken up in one call, and true comes back because nothing is left.
        Assert.True(BackgroundWork.AdoptReady(static () => false));
        Assert.Equal(0.5f, Resources.LoadClip("Sounds/UI/click")!.Length, 3);
        Assert.Equal(0.1f, Resources.LoadClip("Sounds/UI/tap")!.Length, 3);
        // Zero direct reads means both clips were built by LoadPrepared.
        Assert.Equal(0, audio.Loads);
    }

    [Fact]
    public void Pictures_read_ahead_are_uploaded_a_few_at_a_time_and_then_loads_cost_no_decode()
    {
        for (int i = 0; i < 4; i++)
        {
            _assets.Write($"Sprites/Game/p{i}.png", AssetFixture.Png(8, 8));
        }
        Resources.PrefetchFolder("Sprites/Game");
        Assert.Equal(4, Resources.PendingPrefetchCount);
        // Decoding must be over before the counts below are fixed numbers. A decoded picture stays
        // pending until it is uploaded, so the wait alone does not lower the 4.
        BackgroundWork.Wait(TimeSpan.FromSeconds(10));

        // A spent budget still lets one through, so a change always moves on.
        Assert.False(BackgroundWork.AdoptReady(static () => true));
        // One of four went through: 4 − 1 = 3.
        Assert.Equal(3, Resources.PendingPrefetchCount);
        Assert.True(BackgroundWork.AdoptReady(static () => false));
        Assert.Equal(0, Resources.PendingPrefetchCount);
        Assert.Equal(4, Resources.CachedTextureCount);
        Assert.NotNull(Resources.LoadSprite("Sprites/Game/p3"));
        // Still 4, so the sprite used the texture already uploaded.
        Assert.Equal(4, Resources.CachedTextureCount);
    }

    [Fact]
    public void A_scene_change_releases_the_pictures_of_the_scene_that_went_and_keeps_those_the_next_one_asks_for()
    {
        foreach (var name in new[] { "shared", "menu", "game" })
        {
            _assets.Write($"Sprites/{name}.png", AssetFixture.Png(4, 4));
        }
        World.Reset();
        Scenes.Reset();
        Scenes.Register("Menu", () =>
        {
            Resources.LoadSprite("Sprites/shared");
            Resources.LoadSprite("Sprites/menu");
        });
        // The game reads the shared picture ahead and loads its own.
        Scenes.Register("Game", () => Resources.LoadSprite("Sprites/game"), () => Resources.Prefetch("Sprites/shared"));
        Scenes.LoadNow("Menu");
        var shared = Resources.LoadTexture("Sprites/shared")!;
        var menu = Resources.LoadTexture("Sprites/menu")!;

        Scenes.LoadNow("Game");
        // The game asks for "shared" and "game" but not for "menu", so "menu" goes and two
        // textures remain.
        Assert.True(menu.Released);
        Assert.False(shared.Released);
        Assert.Same(shared, Resources.LoadTexture("Sprites/shared"));
        Assert.Equal(2, Resources.CachedTextureCount);

        // Back to the menu: the game's picture goes, the menu's comes again as a new texture.
        Scenes.LoadNow("Menu");
        Assert.Equal(2, Resources.CachedTextureCount);
        Assert.NotSame(menu, Resources.LoadTexture("Sprites/menu"));
        Assert.Same(shared, Resources.LoadTexture("Sprites/shared"));
        // Dispose does not touch Scenes, so the test resets it itself.
        Scenes.Reset();
    }

    [Fact]
    public void The_sealed_index_answers_like_the_disk()
    {
        _assets.Write("Sprites/A/x.png", AssetFixture.Png(2, 2));
        _assets.Write("Sprites/A/deep/y.png", AssetFixture.Png(2, 2));
        _assets.Write("Sprites/A/notes.txt", "not a picture");
        var dir = Assets.FullPath("Sprites/A");
        // ToArray runs the query now, against the disk. Order is lazy, and without it the query
        // would run only after Seal and compare the index with itself.
        var before = (AssetIndex.FilesOf(dir, ".png", recursive: true).Order().ToArray(), AssetIndex.FileExists(Assets.FullPath("Sprites/A/x.png")));

        AssetIndex.Seal();
        BackgroundWork.Wait(TimeSpan.FromSeconds(10));
        Assert.Equal(before.Item1, AssetIndex.FilesOf(dir, ".png", recursive: true).Order().ToArray());
        // Without recursion deep/y.png drops out, and notes.txt fails the extension filter.
        Assert.Equal([Assets.FullPath("Sprites/A/x.png")], AssetIndex.FilesOf(dir, ".png", recursive: false));
        Assert.True(AssetIndex.FileExists(Assets.FullPath("Sprites/A/x.png")));
        Assert.True(before.Item2);
        Assert.False(AssetIndex.FileExists(Assets.FullPath("Sprites/A/z.png")));
        Assert.True(AssetIndex.DirectoryExists(Assets.FullPath("Sprites/A/deep")));
        Assert.False(AssetIndex.DirectoryExists(Assets.FullPath("Sprites/B")));
        // One picture from each folder. If LoadAllSprites went into subfolders, the sum would be 2
        // + 1 = 3.
        Assert.Equal(2, Resources.LoadAllSprites("Sprites/A").Length + Resources.LoadAllSprites("Sprites/A/deep").Length);

        // Another assets folder is asked on disk again.
        using var other = new TempFolder();
        other.Write("q.png", AssetFixture.Png(2, 2));
        // The index was sealed for the former folder, so its answers must not be used for this
        // one.
        Assets.Use(other.Path);
        Assert.True(AssetIndex.FileExists(Assets.FullPath("q.png")));
    }

    [Fact]
    public void A_short_ogg_is_decoded_whole_off_the_main_thread_and_a_long_one_only_measured()
    {
        // One of the game's own short sounds, from the source tree's assets folder.
        var root = Assets.Resolve(null, AppContext.BaseDirectory, Directory.GetCurrentDirectory())!;
        var ogg = Path.Combine(root, "Sounds", "Game", "snap.ogg");
        Assert.True(File.Exists(ogg), ogg);
        var whole = OggDecoder.Prepare(ogg, wholeUnderSeconds: 10)!;
        Assert.NotNull(whole.Samples);
        Assert.Equal(SoundFile.TryReadLength(ogg)!.Value, whole.Length, 2);
        // Samples holds the values of all channels together, so seconds are count / channels /
        // rate: 88200 values in 2 channels at 44100 Hz are 1 second. The float cast prevents
        // integer division.
        Assert.Equal(whole.Length, whole.Samples!.Length / (float)whole.Channels / whole.SampleRate, 2);

        // The limit now lies below the sound's length, so no samples are kept, but the length must
        // still agree with the full decode.
        var measured = OggDecoder.Prepare(ogg, wholeUnderSeconds: 0.01f)!;
        Assert.Null(measured.Samples);
        Assert.Equal(whole.Length, measured.Length, 3);

        // The text begins with the Ogg capture pattern, so a check of the first four bytes would
        // accept it. Prepare has to fail further in and answer null instead of throwing.
        var broken = _assets.Write("Sounds/broken.ogg", "OggS but not really");
        Assert.Null(OggDecoder.Prepare(broken, 10));
    }
}
