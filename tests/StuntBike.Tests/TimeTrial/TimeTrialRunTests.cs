using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Game.Bike;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.TimeTrial;
using StuntBike.Tests.Menu;

namespace StuntBike.Tests.TimeTrial;

/// <summary>Whole time-trial runs of level 1 from the menu's clicks, ridden by the ride bot.</summary>
public sealed class TimeTrialRunTests
{
    private static MenuRun TimeTrialOfLevelOne()
    {
        var run = new MenuRun();
        run.Prefs.Privacy = true;
        run.Prefs.UnlockLevel = 3;
        run.OpenMenu();
        run.Click("Play Button");
        run.Click("Time Trial Mode Button");
        run.Click("Level 1");
        Assert.True(run.RunUntilScene("GamePlay", 1100));
        return run;
    }

    /// <summary>Rides the time trial of the scene now shown to its finish; returns the run.</summary>
    private static TimeTrialRun RideToTheFinish(MenuRun run, Action<TimeTrialRun>? eachFrame = null)
    {
        var trial = TimeTrialRun.Find(run.World) ?? throw new InvalidOperationException("no time trial in the level scene");
        var bot = LevelRide.BotFor(run.World, run.World.FindFirst<GameController>()!);
        RideBot? riding = bot;
        void Drive(World _) => riding?.Drive();
        run.Host.BeforeFrame += Drive;
        try
        {
            Assert.True(run.Host.RunUntil(() =>
            {
                eachFrame?.Invoke(trial);
                return trial.Phase == 2;
            }, 120 * 60), $"the run did not finish (phase {trial.Phase}, {trial.ElapsedMs} ms)");
        }
        finally
        {
            bot.Release();
            riding = null;
            run.Host.BeforeFrame -= Drive;
        }
        return trial;
    }

    private static void Tap(MenuRun run, Key key)
    {
        run.World.Input.SetKey(key, true);
        run.Host.Frame();
        run.World.Input.SetKey(key, false);
    }

    [Fact]
    public void A_run_counts_down_holds_the_bike_then_the_bot_finishes_with_a_medal_a_best_time_and_the_time_trial_reward()
    {
        using var run = TimeTrialOfLevelOne();
        var trial = TimeTrialRun.Find(run.World)!;
        var hud = trial.hud!;
        var bike = run.World.FindFirst<BikeController>()!;
        var start = bike.Transform.Position;

        // The countdown: 3, 2, 1, GO, with the bike held at the start and the clock at zero meanwhile.
        var seen = new List<string>();
        var bot = LevelRide.BotFor(run.World, run.World.FindFirst<GameController>()!);
        run.Host.BeforeFrame += _ => { if (trial.Phase < 2) bot.Drive(); };
        Assert.True(run.Host.RunUntil(() =>
        {
            if (hud.Countdown.Object.ActiveSelf && (seen.Count == 0 || seen[^1] != hud.Countdown.Text)) seen.Add(hud.Countdown.Text);
            return trial.Phase == 1;
        }, 10 * 60));
        Assert.Equal(new[] { "3", "2", "1", "GO!" }, seen);
        Assert.Equal(0, trial.Steps);
        Assert.True(Vector2Distance(start, bike.Transform.Position) < 0.05f, $"the bike moved during the countdown to {bike.Transform.Position}");

        Assert.True(run.Host.RunUntil(() => trial.Phase == 2, 120 * 60), "the bot did not finish");
        bot.Release();
        Console.WriteLine($"DBG finish {trial.FinishMs} {trial.FinishMedal} {trial.Medals} splits {string.Join(",", trial.Splits)} frames {trial.RecordedFrames.Length / GhostPose.FloatsPerFrame} ghostbytes {new FileInfo(TimeTrialStore.Of(run.World).GhostPath(trial.LevelKey)).Exists}");
        Assert.True(trial.FinishMs > 0);
        Assert.Equal(trial.Steps * 20, trial.FinishMs);
        Assert.True(trial.FinishMedal >= Medal.Bronze, $"{trial.FinishMs} ms earned no medal ({trial.Medals})");
        Assert.True(trial.IsNewBest);
        Assert.True(hud.ResultCard.ActiveInHierarchy == false);   // on the complete panel, which comes 3 s later
        var gc = run.World.FindFirst<GameController>()!;
        Assert.True(run.Host.RunUntil(() => gc.LevelComplete!.ActiveSelf, 5 * 60));
        Assert.True(hud.ResultCard.ActiveInHierarchy);
        Assert.Equal(TimeTrialRun.Format(trial.FinishMs), hud.ResultTime.Text);
        Assert.Equal(TimeTrialHud.NameOf(trial.FinishMedal), hud.ResultMedal.Text);
        Assert.StartsWith("NEW BEST!", hud.ResultBest.Text);

        // The time-trial table pays.
        var reward = gc.LevelComplete!.GetComponent<LevelCompleteReward>()!;
        Assert.True(run.Host.RunUntil(() => reward.IsPaid, 60 * 60));
        Assert.Equal(3, run.Prefs.Mode);
        Assert.Equal(0, run.Prefs.CurrentLevelTimeTrail);
        Assert.Equal(0, run.Prefs.M3LevelNbr);

        // Kept on disk, in files of their own.
        var store = TimeTrialStore.Of(run.World);
        store.WaitForWrites();
        var onDisk = BestTimesFile.Load(store.BestTimesPath, new Log());
        Assert.Equal(new TimeTrialRecord(trial.FinishMs, trial.FinishMedal), onDisk[trial.LevelKey]);
        Assert.True(File.Exists(store.GhostPath(trial.LevelKey)));
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }

    private static float Vector2Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        new System.Numerics.Vector2(a.X - b.X, a.Z - b.Z).Length();
}
