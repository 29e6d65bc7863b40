using StuntBike.Engine.Core;
using StuntBike.Tests.Menu;

namespace StuntBike.Tests.Core;

/// <summary>
/// The window's console while a level loads from the level list: the log keeps the loading screen's progress line
/// of every frame, the console shows warnings and worse, and with --verbose the debug lines too, a line repeated
/// frame after frame once with its count.
/// </summary>
public sealed class ConsoleLogTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_load_keeps_its_progress_lines_in_the_log_and_the_console_stays_readable(bool verbose)
    {
        using var run = new MenuRun();
        run.Prefs.Privacy = true;
        var console = new StringWriter();
        var writer = new ConsoleLogWriter(console, verbose);
        run.World.Log.Written += writer.Write;
        run.World.Log.Warning("a warning before the load");
        run.OpenMenu();
        run.Click("Play Button");
        run.Click("Career Mode Button");
        run.Click("Level 1");
        Assert.True(run.RunUntilScene("GamePlay", 1500), "the level never loaded");
        run.World.Log.Error("an error after it");
        writer.Flush();
        run.World.Log.Written -= writer.Write;

        var logged = run.World.Log.Entries.Count(e => e.Level == LogLevel.Debug && e.Message.StartsWith("asyncOperation.progress ", StringComparison.Ordinal));
        Assert.True(logged > 500, $"the loading logged its progress {logged} times");
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains("Warning: a warning before the load", lines);
        Assert.Contains("Error: an error after it", lines);
        var progress = lines.Count(l => l.StartsWith("Debug: asyncOperation.progress ", StringComparison.Ordinal));
        if (!verbose)
        {
            Assert.DoesNotContain(lines, l => l.StartsWith("Debug: ", StringComparison.Ordinal));
            return;
        }
        // The progress line and its count, however many frames the bar took: a few lines, not hundreds.
        Assert.InRange(progress, 1, 5);
        Assert.Contains(lines, l => l.Contains("(the line above came ", StringComparison.Ordinal) && l.Contains(" more times)", StringComparison.Ordinal));
        Assert.True(lines.Count < 150, $"{lines.Count} console lines for one level load");
        Assert.Contains(lines, l => l.StartsWith("Debug: loadingImg.fillAmount ", StringComparison.Ordinal));
    }
}
