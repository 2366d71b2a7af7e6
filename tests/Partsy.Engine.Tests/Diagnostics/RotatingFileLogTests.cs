/*
 * Tests the log file sink: that lines reach the disk at once, that a full file rotates into .1 and
 * .2, that an existing file is continued, and that trouble with the disk neither throws nor ends
 * logging for good. Each test works in its own temporary folder and either writes to the log
 * directly or hooks it into Debug as the file sink. File names come from the product name, which
 * the constructor has to set before a log is opened.
 */
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Tests.Storage;

namespace Partsy.Engine.Tests.Diagnostics;

public sealed class RotatingFileLogTests : IDisposable
{
    // The log file is named after the product the game sets.
    public RotatingFileLogTests() => Engine.Platform.Product.Set("toy", "Toy");

    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        // Debug outlives the test, so its sink is taken away before the folder that holds the file
        // is removed.
        Debug.SetFileSink(null);
        _dir.Dispose();
    }

    private static string ReadShared(string path)
    {
        // The log still has the file open for writing, and Windows refuses a second open that
        // doesn't share write access. Sharing deletion as well leaves rotation free to rename the
        // file.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(fs);
        return r.ReadToEnd();
    }

    [Fact]
    public void Every_line_is_on_disk_as_soon_as_it_is_logged()
    {
        using var quiet = new LogCapture();
        // Open returns null when the folder can't be used, and a null sink means no file logging.
        Debug.SetFileSink(RotatingFileLog.Open(_dir.Path));

        Debug.LogError("the feed answer is not a property list");
        Debug.Log("StartLoad");

        // Read while the sink still holds the file open, as after a crash.
        var text = ReadShared(_dir[RotatingFileLog.FileName]);
        Assert.Contains("ERROR the feed answer is not a property list\n", text);
        Assert.Contains("INFO  StartLoad\n", text);
    }

    [Fact]
    public void A_full_file_rotates_keeping_two_older_files_and_every_file_stays_under_the_limit()
    {
        const int max = 4096;
        var log = RotatingFileLog.Open(_dir.Path, max)!;
        for (int i = 0; i < 400; i++)
        {
            log.Write(new LogLine(DateTime.Now, LogLevel.Info, $"line {i:D4} " + new string('x', 40)));
        }
        log.Dispose();

        var names = Directory.GetFiles(_dir.Path).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["toy.log", "toy.log.1", "toy.log.2"], names);
        Assert.All(names, n => Assert.True(new FileInfo(_dir[n]).Length <= max));

        var current = File.ReadAllText(_dir["toy.log"]);
        var older = File.ReadAllText(_dir["toy.log.1"]);
        var oldest = File.ReadAllText(_dir["toy.log.2"]);
        Assert.EndsWith("line 0399 " + new string('x', 40) + "\n", current);
        Assert.DoesNotContain("line 0000", oldest + older + current);
        // The files follow each other without a gap: the last line of .1 comes right before the first of the current file.
        int LastNumber(string s) => int.Parse(s.TrimEnd('\n').Split('\n')[^1].Split("line ")[1][..4]);
        // The number is the four digits after the first "line ", so an opening header in the file
        // does no harm as long as it lacks that text.
        int FirstNumber(string s) => int.Parse(s.Split("line ")[1][..4]);
        Assert.Equal(LastNumber(older) + 1, FirstNumber(current));
        Assert.Equal(LastNumber(oldest) + 1, FirstNumber(older));
    }

    [Fact]
    public void An_existing_file_is_appended_to_and_rotated_at_open_when_already_full()
    {
        // This short file is far below the default limit, so opening the log must leave its text
        // in front.
        File.WriteAllText(_dir["toy.log"], "earlier run\n");
        RotatingFileLog.Open(_dir.Path)!.Dispose();
        Assert.StartsWith("earlier run\n", File.ReadAllText(_dir["toy.log"]));

        // 2000 bytes exceed the limit of 1024, so the file moves to .1 whole, and the new one
        // starts with the header line.
        File.WriteAllText(_dir["toy.log"], new string('o', 2000));
        RotatingFileLog.Open(_dir.Path, 1024)!.Dispose();
        Assert.Equal(2000, new FileInfo(_dir["toy.log.1"]).Length);
        Assert.StartsWith("---- log opened", File.ReadAllText(_dir["toy.log"]));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_log_gives_no_sink_and_no_exception()
    {
        // A plain file stands where a folder is needed, so the log folder can't be created.
        var file = _dir.Write("not-a-folder", "x");

        Assert.Null(RotatingFileLog.Open(Path.Combine(file, "logs")));
    }

    [Fact]
    public void A_log_that_failed_opens_again_once_the_file_can_be_written()
    {
        using var quiet = new LogCapture();
        var log = RotatingFileLog.Open(_dir.Path, 1024)!;
        // Without a wait between attempts, the first write after the obstacle is gone can reopen
        // the file.
        log.ReopenMilliseconds = 0;
        // A folder in the way of the rotated file makes the rotation, and so the write, fail.
        Directory.CreateDirectory(_dir["toy.log.1"]);
        var stderr = new StringWriter();
        var oldErr = Console.Error;
        // The error stream belongs to the whole process, so the finally block must put it back
        // even when an assertion fails.
        Console.SetError(stderr);
        try
        {
            // Forty messages of 49 characters come to at least 1960 bytes, which forces a rotation
            // at the 1024 limit.
            for (int i = 0; i < 40; i++)
            {
                log.Write(new LogLine(DateTime.Now, LogLevel.Info, $"line {i:D2} " + new string('x', 40)));
            }
            Assert.Contains("stopped working", stderr.ToString());

            Directory.Delete(_dir["toy.log.1"]);
            log.Write(new LogLine(DateTime.Now, LogLevel.Error, "after the disk came back"));
            log.Dispose();
        }
        finally
        {
            Console.SetError(oldErr);
        }

        // The older file goes first to keep the lines in order, since the reopening notice may
        // stand in either file.
        var text = File.ReadAllText(_dir["toy.log.1"]) + File.ReadAllText(_dir["toy.log"]);
        Assert.Matches(@"---- log reopened .* \(\d+ line\(s\) could not be written\)", text);
        Assert.EndsWith("ERROR after the disk came back\n", text);
    }
}
