/*
 * Checks how events are put together and how the local log stores them: sent events wait in
 * memory, and a flush appends them to a file in the data folder, one JSON object per line.
 */
using System.Text.Json;
using Partsy.Platform;
using Partsy.Settings.Analytics;

namespace Partsy.Tests.Settings;

public class AnalyticsTests : SettingsFixture
{
    [Fact]
    public void An_event_without_parameters_is_sent_by_its_name_alone_and_a_later_value_replaces_an_earlier()
    {
        LogEvent.Create("clickMoreGame").Send();
        LogEvent.Create("share").Param("from", "settings").Param("from", "like").Param("round", 2).Send();
        Assert.Equal("clickMoreGame", Events.Events[0].Name);
        // No parameters means null, not an empty dictionary.
        Assert.Null(Events.Events[0].Parameters);
        Assert.Equal(new Dictionary<string, object> { ["from"] = "like", ["round"] = 2 }, Events.Events[1].Parameters);
    }

    [Fact]
    public void The_local_log_writes_json_lines_on_flush_and_appends_to_what_is_there()
    {
        var local = new LocalAnalytics();
        AnalyticsService.Current = local;
        LogEvent.Create("clickMoreGame").Send();
        // Sending alone must not touch the disk.
        Assert.False(File.Exists(Path.Combine(DataDir, LocalAnalytics.FileName)));
        LogEvent.FlushEvents();
        // JSON has no number for NaN, so the log has to write it as the text "NaN" to keep the
        // line parseable.
        LogEvent.Create("rate").Param("ok", true).Param("n", 3).Param("bad", double.NaN).Send();
        LogEvent.FlushEvents();
        LogEvent.FlushEvents(); // nothing pending: nothing written twice

        var lines = File.ReadAllLines(Path.Combine(DataDir, LocalAnalytics.FileName));
        // Two events and three flushes give two lines: the second flush appended, the third added
        // nothing.
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("clickMoreGame", first.RootElement.GetProperty("event").GetString());
        Assert.False(first.RootElement.TryGetProperty("params", out _));
        using var second = JsonDocument.Parse(lines[1]);
        var p = second.RootElement.GetProperty("params");
        Assert.True(p.GetProperty("ok").GetBoolean());
        Assert.Equal(3, p.GetProperty("n").GetInt32());
        Assert.Equal("NaN", p.GetProperty("bad").GetString());
        Assert.Equal(0, local.PendingCount);
    }
}
