/*
 * Checks file access by plain name inside the data folder. The constructor points the process-wide
 * data folder at a fresh temp folder, so the names given to DataFiles resolve there, and a log
 * capture lets the tests count the error lines. xUnit builds a new instance for each test, so no
 * test sees files left by another.
 */
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Storage;

namespace Partsy.Engine.Tests.Storage;

public sealed class DataFilesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public DataFilesTests() => DataFolder.Use(_dir.Path);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void A_write_replaces_the_whole_file_and_leaves_no_temp_file()
    {
        Assert.True(DataFiles.WriteAllBytesAtomic("mg_topBanner", [1, 2, 3, 4, 5, 6]));
        Assert.True(DataFiles.WriteAllBytesAtomic("mg_topBanner", [9]));

        // The second write is shorter than the first, so a single remaining byte shows that no
        // tail of the old content survived.
        Assert.Equal([9], DataFiles.ReadAllBytes("mg_topBanner"));
        Assert.Equal(["mg_topBanner"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
        Assert.True(DataFiles.Exists("mg_topBanner"));
        Assert.True(DataFiles.Delete("mg_topBanner"));
        Assert.False(DataFiles.Exists("mg_topBanner"));
    }

    [Fact]
    public void A_missing_file_reads_as_null_with_a_log_line()
    {
        Assert.Null(DataFiles.ReadAllBytes("absent"));
        Assert.Contains(_log.Lines, l => l.Text.Contains("absent"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/file")]
    [InlineData("sub\\file")]
    [InlineData("..")]
    [InlineData("")]
    public void A_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
        Assert.False(DataFiles.WriteAllBytesAtomic(name, [1]));
        Assert.Null(DataFiles.ReadAllBytes(name));
        Assert.False(DataFiles.Exists(name));

        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path));
        // Had "../escape" been followed, the file would sit beside the temp folder, so the parent
        // is checked too.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_dir.Path)!, "escape")));
        // The three refused calls log two errors between them, not one each.
        Assert.Equal(2, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file()
    {
        // A name so long that the temp file's longer name is refused by the file system: the write fails before the rename.
        var name = new string('f', 250);
        // Written directly, because 250 characters still fit the usual limit of 255 for a file
        // name; a temp suffix of more than five characters does not.
        File.WriteAllBytes(_dir[name], [1, 2]);

        Assert.False(DataFiles.WriteAllBytesAtomic(name, [3]));

        Assert.Equal([1, 2], DataFiles.ReadAllBytes(name));
        Assert.Single(_log.Texts(LogLevel.Error));
    }
}
