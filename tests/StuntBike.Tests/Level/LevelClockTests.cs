using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.State;

namespace StuntBike.Tests.Level;

/// <summary>The clock of a level with a time budget, as the player sees it from the level's first frames.</summary>
public sealed class LevelClockTests
{
    private const string Timed = """
        { "name": "Against The Clock", "timeBudget": 95, "spawn": { "at": [0, 0, 4] },
          "track": [ { "kind": "platform", "at": [0, 0, 0], "size": [8, 1, 120] } ],
          "items": [ { "kind": "finish", "on": 0, "along": 110 } ] }
        """;

    /// <summary>Every frame the clock is on screen it reads the seconds left: the budget at first, never 00:00.</summary>
    [Fact]
    public void The_clock_shows_the_budget_from_the_first_frame_it_is_visible()
    {
        using var run = new LevelRun();
        run.UseLevels(Timed);
        run.Prefs.CurrentLevel = 0;
        var gc = run.StartLevel();
        var panel = gc.timerPanel!;
        var minutes = panel.Transform.Find("minutes")!.Object.GetComponent<Label>()!;
        var seconds = panel.Transform.Find("seconds")!.Object.GetComponent<Label>()!;
        var timer = panel.GetComponent<StuntBike.Game.Level.Rules.Timer1>()!;
        var seen = 0;
        string? first = null;
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            run.Host.Frame();
            if (!panel.ActiveInHierarchy) continue;
            var shown = $"{minutes.Text}:{seconds.Text}";
            first ??= shown;
            var left = (int)MathF.Floor(timer.time);
            Assert.Equal($"{left / 60:00}:{left % 60:00}", shown);
            seen++;
        }
        Assert.True(seen > 60, $"the clock was on screen for {seen} frames");
        Assert.Equal("01:35", first);
    }
}
