/*
 * Exercises an analytics log file that several services write to, and checks what ends up on disk.
 * The first test lets three services share one file, sends more events than the size limits can
 * hold, then flushes and reads every file back as JSON lines. The second puts a folder where the
 * file should be, so that each write fails, and counts what reaches the log. Both flush before
 * they look at results.
 */
using System.Text.Json;
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Services;

public sealed class AnalyticsFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public void Lines_go_to_a_bounded_file_rotated_into_at_most_three_old_ones_each_line_whole_json()
    {
        var log = new Log();
        var path = _folder.File("analytics.jsonl");
        // Four files of at most 2048 bytes leave room for 8192 bytes, and the loop below sends 600
        // events, so the limits are really reached.
        using var file = new AnalyticsFile(path, log, maxBytes: 2048, keepOldFiles: 3);
        var levels = new LevelAnalytics(file, log);
        var events = new EventLogAnalytics(file, log);
        var progression = new ProgressionAnalytics(file, log);
        progression.NewProgressionEvent(ProgressionStatus.Start, "Game", 1); // refused before the start
        progression.Initialize();
        for (var i = 0; i < 200; i++)
        {
            levels.LevelStart(i);
            events.LogEvent("LevelStarted" + i);
            progression.NewProgressionEvent(ProgressionStatus.Complete, "Game", i);
        }
        // The files are read only after the flush has reported success; otherwise the last events
        // could still be on their way.
        Assert.True(file.Flush(TimeSpan.FromSeconds(5)));

        Assert.Equal(["analytics.jsonl", "analytics.jsonl.1", "analytics.jsonl.2", "analytics.jsonl.3"], _folder.Names());
        foreach (var name in _folder.Names())
        {
            var info = new FileInfo(_folder.File(name));
            Assert.InRange(info.Length, 1, 2048);
            foreach (var line in File.ReadAllLines(info.FullName))
            {
                using var json = JsonDocument.Parse(line);
                Assert.True(json.RootElement.TryGetProperty("service", out _));
            }
        }
        var newest = File.ReadAllLines(path);
        // The loop's last event is the progression one with i = 199, so it must close the
        // unnumbered file, which is the newest.
        Assert.Contains("\"score\":199", newest[^1]);
        Assert.True(log.Contains(LogLevel.Warning, "before the service was initialized"));
        Assert.True(log.Contains(LogLevel.Debug, "Analytics: "));
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_one_warning_and_no_exception()
    {
        var log = new Log();
        // A folder where the file should be: every write fails.
        var path = _folder.File("taken");
        Directory.CreateDirectory(path);
        using var file = new AnalyticsFile(path, log);
        var events = new EventLogAnalytics(file, log);
        for (var i = 0; i < 5; i++)
        {
            events.LogEvent("e" + i);
            // Flushing after each event gives five separate chances to fail instead of one batch,
            // yet one warning is expected.
            file.Flush(TimeSpan.FromSeconds(2));
        }
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.Equal(0, log.Count(LogLevel.Exception));
    }

    public void Dispose() => _folder.Dispose();
}
