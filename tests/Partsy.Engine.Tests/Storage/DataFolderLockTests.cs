/*
 * Checks that a data folder has one holder at a time, by means of a lock file opened without
 * sharing. DataFolderLock keeps its state for the whole process, so Dispose gives the lock up
 * before the temp folder is deleted. HeldElsewhere plays the other process: it throws while the
 * lock is taken and succeeds once it is free, so the tests use it both to block a run and to probe
 * the lock.
 */
using Partsy.Engine.Hosting;
using Partsy.Engine.Storage;

namespace Partsy.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        DataFolderLock.Release();
        Prefs.Reset();
        _dir.Dispose();
    }

    /// <summary>The lock as another process holds it: the lock file open without sharing.</summary>
    private FileStream HeldElsewhere(string folder)
    {
        Directory.CreateDirectory(folder);
        // FileShare.None makes a second open fail even within one process, so the tests need no
        // real second process.
        return new FileStream(Path.Combine(folder, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
    }

    [Fact]
    public void A_run_on_a_folder_another_process_holds_stops_before_touching_its_files()
    {
        var data = _dir["data"];
        using var other = HeldElsewhere(data);
        var host = new HeadlessHost(new EmptyGame(), new HostOptions { Headless = true, DataDir = data, Frames = 5 });

        var e = Assert.Throws<DataFolderInUseException>(() => host.Run());

        Assert.Equal(Path.GetFullPath(data), e.Folder);
        // The test itself created the lock file; finding nothing else shows that the run stopped
        // before writing settings or a log.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFiles(data).Select(Path.GetFileName));
    }

    [Fact]
    public void The_lock_is_held_for_the_run_and_given_up_at_its_end()
    {
        var a = _dir["a"];
        var b = _dir["b"];
        DataFolderLock.Acquire(a);
        Assert.Throws<IOException>(() => HeldElsewhere(a).Dispose());
        // Taking another folder's lock gives up the first (several runs share one process in tests and tools).
        DataFolderLock.Acquire(b);
        // The assertion here is that opening does not throw; the handle is closed at once so that
        // it blocks nothing later.
        HeldElsewhere(a).Dispose();
        Assert.Equal(Path.GetFullPath(b), DataFolderLock.HeldFolder);

        DataFolderLock.Release();

        HeldElsewhere(b).Dispose();
        Assert.Null(DataFolderLock.HeldFolder);
    }

    [Fact]
    public void Taking_the_lock_clears_what_interrupted_writes_left_and_nothing_else()
    {
        // The leftover's name is the target's name plus a marker and ".tmp"; the finished file
        // beside it must survive the clean-up.
        var leftover = _dir.Write("feed.json.~999-3.tmp", "half");
        var kept = _dir.Write("feed.json", "whole");

        DataFolderLock.Acquire(_dir.Path);

        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(kept));
    }

    /// <summary>
    /// The least a host needs to be constructed: one scene that builds nothing, since the run is
    /// expected to stop at the lock.
    /// </summary>
    private sealed class EmptyGame : IGame
    {
        public string Title => "empty";
        public IEnumerable<System.Reflection.Assembly> StartupAssemblies => [];
        public IReadOnlyDictionary<string, double> BenchCounters { get; } = new Dictionary<string, double>();
        public void RegisterScenes(HostOptions options) => Engine.Scene.Scenes.Register("Empty", () => { });
        public string FirstScene(HostOptions options) => "Empty";
        public void Started(HostContext context)
        {
        }
    }
}
