/*
 * Checks the level clock Timer1 on a Stage: its labels, the low-time warning, the time-out and the
 * purchase of extra time. Timed builds the stage, lets its first frame pass and only then shows
 * the clock, so the full budget is still left when a test begins stepping. Tests read the
 * remaining seconds from the timer and the outcome from the stage's panels. A time-out sets the
 * time scale to 0, so what follows it has to run on unscaled time or resume the game first.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Tests.Run;

public class TimerTests
{
    private static (Stage Stage, Timer1 Timer, Label Min, Label Sec) Timed(RunWorld run, float budget, int cash = 0, bool bike = true)
    {
        run.Prefs.TotalCash = cash;
        var stage = new Stage(run);
        var clock = run.Make("clock", parent: stage.Hud);
        // Hidden until the labels, warning and budget are set; the last step before returning
        // shows it.
        clock.SetActive(false);
        var timer = clock.AddComponent<Timer1>();
        var min = run.Make("min", parent: clock).AddComponent<Label>();
        var sec = run.Make("sec", parent: clock).AddComponent<Label>();
        timer.minutes = min;
        timer.seconds = sec;
        timer.outofTimeText = stage.Warning;
        timer.time = budget;
        if (bike) stage.Start();
        else
        {
            // Without a bike the controller still has to be switched on and given its first frame,
            // as Start would do.
            stage.Controller.Object.SetActive(true);
            run.Host.Frame();
        }
        clock.SetActive(true);
        return (stage, timer, min, sec);
    }

    [Fact]
    public void Labels_read_01_05_after_the_first_frame_from_65_5_s()
    {
        using var run = new RunWorld();
        var (_, timer, min, sec) = Timed(run, 65.5f);
        // One frame takes 1/60 s, leaving 65.483 s: one whole minute and 5 whole seconds, since
        // fractions are cut off and not rounded.
        run.Host.Frame();
        Assert.Equal("01", min.Text);
        Assert.Equal("05", sec.Text);
        Assert.Equal(65.5f - 1f / 60f, timer.Timer, 4);
    }

    [Fact]
    public void Warning_shows_below_10_s_stays_at_1_5_s_and_the_time_out_happens_once()
    {
        using var run = new RunWorld();
        var (stage, timer, min, sec) = Timed(run, 10.5f);
        // 10.5 - 0.45 leaves 10.05 s, just above the limit; another 0.1 s leaves 9.95 s, which
        // shows the warning and reads 09.
        run.Host.RunSeconds(0.45f);
        Assert.False(stage.Warning.ActiveSelf);
        run.Host.RunSeconds(0.1f);
        Assert.True(stage.Warning.ActiveSelf);
        Assert.Equal("09", sec.Text);
        run.Host.RunSeconds(8.5f); // about 1.45 s left
        Assert.True(stage.Warning.ActiveSelf);
        Assert.False(stage.OutOfTimePanel.ActiveSelf);

        Assert.True(run.Host.RunUntil(() => stage.OutOfTimePanel.ActiveSelf, 200));
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.False(stage.Warning.ActiveSelf);
        Assert.Equal("00", min.Text);
        Assert.Equal("00", sec.Text);
        Assert.True(timer.isOutOftime);

        // Closing the offer by hand leaves the remaining time used up, the state in which a second
        // time-out could appear.
        stage.OutOfTimePanel.SetActive(false);
        run.World.Time.TimeScale = 1f; // resumed without buying time
        run.Host.RunSeconds(1f);
        Assert.False(stage.OutOfTimePanel.ActiveSelf); // no second time-out
    }

    [Theory]
    [InlineData(5000, true)]
    [InlineData(4999, false)]
    public void Extra_time_for_coins_adds_120_s_to_what_was_left_and_closes_the_offer(int cash, bool bought)
    {
        using var run = new RunWorld();
        var (stage, timer, min, _) = Timed(run, 1f, cash);
        Assert.True(run.Host.RunUntil(() => stage.OutOfTimePanel.ActiveSelf, 200));
        // The last frame can overshoot, so this may be slightly below 0. The purchase adds to it:
        // -0.01 would become 119.99, which is why the minutes read 01 and not 02.
        var left = timer.time;
        Assert.True(left <= 0f);

        timer.GetExtraTime_OnCoins();
        // The game resumes whether or not the purchase succeeds; only the cash, the time and the
        // panel differ.
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.Equal(bought ? 0 : cash, run.Prefs.TotalCash);
        Assert.Equal(bought ? left + 120f : left, timer.time, 4);
        Assert.Equal(!bought, stage.OutOfTimePanel.ActiveSelf);
        if (bought)
        {
            run.Host.Frame();
            Assert.Equal("01", min.Text);
        }
    }

    [Fact]
    public void Out_of_time_ring_runs_while_the_game_is_frozen_and_ends_the_run_in_the_failed_panel()
    {
        using var run = new RunWorld();
        var (stage, _, _, _) = Timed(run, 0.5f);
        var anim = stage.OutOfTimeRing.Object.AddComponent<UiAnimator>();
        anim.Clip = UiClip.FillRing;
        anim.Duration = 5f;
        Assert.True(run.Host.RunUntil(() => stage.OutOfTimePanel.ActiveSelf, 200));
        // The ring gives up between 4.5 and 4.9 s, before its 5 s clip has run out.
        run.Host.RunSeconds(4.5f);
        Assert.True(stage.OutOfTimePanel.ActiveSelf);
        run.Host.RunSeconds(0.4f);
        Assert.False(stage.OutOfTimePanel.ActiveSelf);
        Assert.True(stage.FailPanel.ActiveSelf);
        Assert.False(stage.Hud.ActiveSelf);
    }

    [Fact]
    public void Clock_stands_still_while_paused_and_after_the_finish()
    {
        using var run = new RunWorld();
        var (stage, timer, _, _) = Timed(run, 30f);
        run.Host.RunSeconds(1f);
        var t = timer.time;
        run.World.Time.TimeScale = 0f;
        run.Host.RunSeconds(2f);
        Assert.Equal(t, timer.time);
        run.World.Time.TimeScale = 1f;
        // The finish is reported straight to the bike's handler, so no collision has to be
        // simulated.
        stage.Fail.OnTriggerEntered(run.Make("finish", "LevelComplete"));
        run.Host.RunSeconds(2f);
        Assert.Equal(t, timer.time);
    }

    [Fact]
    public void Timer_with_no_bike_logs_and_still_times_out()
    {
        using var run = new RunWorld();
        var (stage, _, _, _) = Timed(run, 0.5f, bike: false);
        // A missing bike only costs a warning; the 0.5 s budget still runs down and opens the
        // panel.
        Assert.True(run.Host.RunUntil(() => stage.OutOfTimePanel.ActiveSelf, 200));
        Assert.True(run.World.Log.Contains(LogLevel.Warning, "no bike"));
    }
}
