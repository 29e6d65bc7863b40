/*
 * Plays the time trial as a player meets it: menu clicks open the level, the bot rides it, and the
 * tests read the run, its HUD and the files it leaves. A run's Phase is 0 in the countdown, 1
 * while riding and 2 once finished, and the bot drives in phase 1 alone. RideToTheFinish carries a
 * run from its start to phase 2 and can check something at each frame on the way. Tests that need
 * an earlier ghost without riding for it write one into the store's folder before the menu opens
 * the level.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Game.Bike;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.TimeTrial;
using StuntBike.Tests.Menu;

namespace StuntBike.Tests.TimeTrial;

/// <summary>Whole time-trial runs of level 1 from the menu's clicks, ridden by the ride bot.</summary>
public sealed class TimeTrialRunTests
{
    /// <summary>
    /// The prefs are set before the menu opens. An UnlockLevel of 3 opens the four levels with
    /// indices 0 to 3.
    /// </summary>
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
        // Find returns null in a scene without a time trial; throwing here names the cause instead
        // of failing later on a null.
        var trial = TimeTrialRun.Find(run.World) ?? throw new InvalidOperationException("no time trial in the level scene");
        var bot = LevelRide.BotFor(run.World, run.World.FindFirst<GameController>()!);
        RideBot? riding = bot;
        // Like a player, the bot rides from GO.
        void Drive(World _)
        {
            if (trial.Phase == 1) riding?.Drive();
        }
        run.Host.BeforeFrame += Drive;
        try
        {
            // The per-frame check hangs on the stop condition, so it runs before the phase is
            // tested and also sees the frame in which the run finishes.
            Assert.True(run.Host.RunUntil(() =>
            {
                eachFrame?.Invoke(trial);
                return trial.Phase == 2;
            }, 120 * 60), $"the run did not finish (phase {trial.Phase}, {trial.ElapsedMs} ms)");
        }
        finally
        {
            // Runs even when the assertion above fails. Unhooking matters because a test may ride
            // twice on one host: a handler left behind would keep calling the first run's bot
            // during the second.
            bot.Release();
            riding = null;
            run.Host.BeforeFrame -= Drive;
        }
        return trial;
    }

    private static void Tap(MenuRun run, Key key)
    {
        // The key has to be down while a frame runs for the game to see it. The release is noticed
        // at the next frame, which is left to the caller.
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
        // Taken before any further frame runs, as the mark to measure the hold against.
        var start = bike.Transform.Position;

        // The countdown: 3, 2, 1, GO, with the bike held at the start and the clock at zero meanwhile.
        var seen = new List<string>();
        var bot = LevelRide.BotFor(run.World, run.World.FindFirst<GameController>()!);
        run.Host.BeforeFrame += _ => { if (trial.Phase == 1) bot.Drive(); };
        Assert.True(run.Host.RunUntil(() =>
        {
            // The same text stays up for many frames, so it is added just when it differs from the
            // last one seen.
            if (hud.Countdown.Object.ActiveSelf && (seen.Count == 0 || seen[^1] != hud.Countdown.Text)) seen.Add(hud.Countdown.Text);
            return trial.Phase == 1;
        }, 10 * 60));
        Assert.Equal(new[] { "3", "2", "1", "GO!" }, seen);
        // The step count must still be 0 as riding begins, or the countdown would be part of the
        // finish time.
        Assert.Equal(0, trial.Steps);
        // Measured on the ground plane, so the bike may settle in height on its wheels without
        // failing.
        Assert.True(Vector2Distance(start, bike.Transform.Position) < 0.05f, $"the bike moved during the countdown to {bike.Transform.Position}");

        Assert.True(run.Host.RunUntil(() => trial.Phase == 2, 120 * 60), "the bot did not finish");
        bot.Release();
        Assert.True(trial.FinishMs > 0);
        // Time is counted in physics steps of 20 ms, not by a clock: 542 steps make 10840 ms.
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
        // The payout ends some time after the panel appears, so the prefs below are read once it
        // is done.
        Assert.True(run.Host.RunUntil(() => reward.IsPaid, 60 * 60));
        // Mode is still the time trial's 3 after the finish, and CurrentLevelTimeTrail is 0
        // because level 1 has index 0.
        Assert.Equal(3, run.Prefs.Mode);
        Assert.Equal(0, run.Prefs.CurrentLevelTimeTrail);
        Assert.Equal(0, run.Prefs.M3LevelNbr);

        // Kept on disk, in files of their own.
        var store = TimeTrialStore.Of(run.World);
        // Finished writes are needed first, since the file is now read directly and not through
        // the store's memory.
        store.WaitForWrites();
        var onDisk = BestTimesFile.Load(store.BestTimesPath, new Log());
        Assert.Equal(new TimeTrialRecord(trial.FinishMs, trial.FinishMedal), onDisk[trial.LevelKey]);
        Assert.True(File.Exists(store.GhostPath(trial.LevelKey)));
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }

    [Fact]
    public void T_restarts_at_once_and_the_second_run_has_the_first_runs_ghost_replayed_bit_for_bit_and_its_split()
    {
        using var run = TimeTrialOfLevelOne();
        var first = RideToTheFinish(run);
        // Frames and splits are copied before the restart, so the second run is compared with what
        // the first one had at its finish.
        var recorded = first.RecordedFrames.ToArray();
        var firstSplits = first.Splits.ToArray();
        var store = TimeTrialStore.Of(run.World);
        store.WaitForWrites();
        // Decoding with the first run's own key and hash shows that the file was saved under both.
        Assert.Equal(GhostLoad.Ok, GhostFile.Decode(File.ReadAllBytes(store.GhostPath(first.LevelKey)), first.LevelKey, first.LevelHashValue, out var onDisk, out _));
        Assert.Equal(recorded, onDisk!.Frames);
        Assert.NotEmpty(firstSplits);
        // Nothing had been ridden before, so the first run has no ghost to race.
        Assert.Null(first.Ghost);

        // One key, no loading bar: the next frame is a fresh run of the same level.
        Tap(run, TimeTrialRun.RestartKey);
        run.Host.Frame();
        var second = TimeTrialRun.Find(run.World)!;
        // The restart must build a new run rather than reset the old one.
        Assert.NotSame(first, second);
        Assert.Equal(0, second.Phase);
        Assert.Equal("GamePlay", run.Scene);
        Assert.False(run.World.FindFirst<GameController>()!.loadingPanel!.ActiveSelf);
        Assert.Equal(first.LevelKey, second.LevelKey);

        // The ghost stands at the start through the countdown and then takes, each physics step, the pose the
        // first run recorded at that step: the same floats, bit for bit, after the way through the file.
        var ghost = second.Ghost;
        Assert.NotNull(ghost);
        // Counts the comparisons made. The callback returns early outside phase 1 and before the
        // ghost shows a frame, so without a count the test could pass having compared nothing.
        var compared = 0;
        string? splitShown = null;
        var hud = second.hud!;
        RideToTheFinish(run, t =>
        {
            // Keeps the first split text that appears, which belongs to the first split point and
            // is checked against index 0 below.
            if (hud.Split.Object.ActiveSelf) splitShown ??= hud.Split.Text;
            if (t.Phase != 1 || ghost!.ShownFrame < 0) return;
            var k = ghost.ShownFrame;
            // The ghost's frame number may run past the recording, and then its last pose is
            // expected. With 500 recorded frames, a ShownFrame of 510 is compared with frame 499.
            var expected = new ReadOnlySpan<float>(recorded, Math.Min(k, recorded.Length / GhostPose.FloatsPerFrame - 1) * GhostPose.FloatsPerFrame, GhostPose.FloatsPerFrame);
            AssertShows(ghost, expected);
            compared++;
        });
        Assert.True(compared > 300, $"only {compared} frames compared");
        // Half a second after its own finish the ghost leaves the road.
        Assert.Equal(second.Steps < recorded.Length / GhostPose.FloatsPerFrame + TimeTrialRun.GhostLingerSteps, ghost!.Object.ActiveSelf);

        // The best is the faster of the two, and the split said how the second stood against the first there.
        Assert.Equal(second.FinishMs < first.FinishMs, second.IsNewBest);
        // Either run may be the faster, so the test works out the expected best instead of
        // assuming one.
        Assert.Equal(Math.Min(first.FinishMs, second.FinishMs), store.Best(first.LevelKey)!.Value.BestMs);
        // The split is this run's time minus the best run's, so a negative number means the second
        // rider was ahead.
        Assert.Equal(TimeTrialRun.FormatSplit(second.Splits[0] - firstSplits[0]), splitShown);
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }

    [Theory]
    [InlineData(false, true)]    // recorded on an older version of the level file: refused
    [InlineData(true, false)]    // fits, but the settings hide the ghost
    [InlineData(true, true)]     // fits and shown
    public void The_ghost_rides_only_on_the_level_file_it_was_recorded_on_and_only_while_the_setting_shows_it(bool sameFile, bool shown)
    {
        using var run = new MenuRun();
        run.Prefs.Privacy = true;
        run.Prefs.UnlockLevel = 3;
        var store = TimeTrialStore.Of(run.World);
        store.GhostShown = shown;
        // The ghost is tied to a level by its file name as key and by the hash of its data, so
        // both have to come from the real file.
        var info = StuntBike.Game.Level.Data.LevelLoader.LoadFile(Path.Combine(StuntBike.Game.Level.Data.LevelLoader.DefaultFolder, "01-first-ride.json"));
        var hash = sameFile ? LevelHash.Of(info.Data!) : "0123456789abcdef";
        // Must be on disk before the click on the level, because the run looks for its ghost when
        // the scene starts.
        File.WriteAllBytes(store.GhostPath("01-first-ride.json"), GhostFile.Encode(TimeTrialRecordTests.Ghost("01-first-ride.json", 9000, hash)));

        run.OpenMenu();
        run.Click("Play Button");
        run.Click("Time Trial Mode Button");
        run.Click("Level 1");
        Assert.True(run.RunUntilScene("GamePlay", 1100));
        var trial = TimeTrialRun.Find(run.World)!;
        // One condition covers the three rows: file and setting must both agree. The object is
        // also looked up by name, so a ghost hidden by the setting is shown not to exist in the
        // world at all.
        Assert.Equal(sameFile && shown, trial.Ghost != null);
        Assert.Equal(sameFile && shown, run.World.Find("Ghost Bike") != null);
        // The warning belongs to a refused file; hiding the ghost by choice must not cause one.
        Assert.Equal(!sameFile, run.World.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("older version of the level")));
        if (trial.Ghost is { } ghost)
        {
            // The ghost has to stay see-through, with an alpha below one half.
            Assert.All(ghost.Object.GetComponentsInChildren<StuntBike.Engine.Rendering.MeshRenderer>(), r => Assert.True(r.Color.A < 0.5f));
            // Without colliders the ghost cannot push or block the rider. Inactive objects are
            // searched too, so a collider that is merely switched off also fails.
            Assert.Empty(ghost.Object.GetComponentsInChildren<StuntBike.Engine.Physics.Collider>(includeInactive: true));
        }
    }

    [Fact]
    public void The_time_trial_list_shows_each_open_levels_best_time_and_medal_and_the_career_list_its_names()
    {
        using var run = new MenuRun();
        run.Prefs.Privacy = true;
        run.Prefs.UnlockLevel = 3;
        var store = TimeTrialStore.Of(run.World);
        // Offers without ghosts are enough, as the list shows times and medals alone.
        store.Offer("01-first-ride.json", new TimeTrialRecord(10840, Medal.Gold), null);
        store.Offer("02-hop-over.json", new TimeTrialRecord(65000, Medal.Bronze), null);
        store.Offer("06-the-gauntlet.json", new TimeTrialRecord(50000, Medal.Silver), null);   // not open: not shown
        run.OpenMenu();
        run.Click("Play Button");
        run.Click("Time Trial Mode Button");
        var list = run.World.FindFirst<TimeTrialLevelList>()!;
        // Looks at the whole chain of parents, so a label inside a hidden card counts as hidden
        // even when it is itself switched on.
        string Best(int i) => list.bestLabels[i]!.Object.ActiveInHierarchy ? list.bestLabels[i]!.Text : "(hidden)";
        bool MedalShown(int i) => list.medalIcons[i]!.Object.ActiveInHierarchy;
        // Times show minutes, seconds and hundredths: 10840 ms is 0:10.84 and 65000 ms is 1:05.00.
        // Indices 2 and 3 are open but unridden and show NoTime; index 4 is not open.
        Assert.Equal(("0:10.84", "1:05.00", TimeTrialLevelList.NoTime, TimeTrialLevelList.NoTime, "(hidden)"), (Best(0), Best(1), Best(2), Best(3), Best(4)));
        // Index 2 has no medal to show, while index 5 has a stored silver but stays dark because
        // its level is closed.
        Assert.Equal((true, true, false, false), (MedalShown(0), MedalShown(1), MedalShown(2), MedalShown(5)));
        Assert.Equal(TimeTrialHud.GoldColour, list.medalIcons[0]!.Color);
        Assert.Equal(TimeTrialHud.BronzeColour, list.medalIcons[1]!.Color);
        Assert.False(list.nameLabels[0]!.Object.ActiveInHierarchy);
        Assert.Equal("TIME TRIAL", list.heading!.Text);

        run.Click("Back Button");
        run.Click("Career Mode Button");
        // The same list object serves both modes, so going back and choosing the career must take
        // the times and medals away again.
        Assert.Equal("(hidden)", Best(0));
        Assert.False(MedalShown(0));
        Assert.True(list.nameLabels[0]!.Object.ActiveInHierarchy);
        Assert.Equal("CHOOSE A LEVEL", list.heading.Text);
    }

    [Fact]
    public void The_ghost_switch_in_the_settings_is_kept_and_hides_the_ghost_in_the_next_run()
    {
        using var run = new MenuRun();
        run.Prefs.Privacy = true;
        run.Prefs.UnlockLevel = 3;
        // The planted ghost fits the real level, so when it is missing at the end the switch is
        // the reason.
        var hash = LevelHash.Of(StuntBike.Game.Level.Data.LevelLoader.LoadFile(Path.Combine(StuntBike.Game.Level.Data.LevelLoader.DefaultFolder, "01-first-ride.json")).Data!);
        var store = TimeTrialStore.Of(run.World);
        File.WriteAllBytes(store.GhostPath("01-first-ride.json"), GhostFile.Encode(TimeTrialRecordTests.Ghost("01-first-ride.json", 9000, hash)));
        run.OpenMenu();
        run.Click("Settings Button");
        var label = run.Object("Ghost Button").GetComponentInChildren<Label>()!;
        Assert.Equal("GHOST SHOWN", label.Text);
        run.Click("Ghost Button");
        Assert.Equal("GHOST HIDDEN", label.Text);
        // The fallback is 1, so a key that was not written would read as 1; 0 proves that the
        // click itself saved the choice to disk.
        Assert.Equal(0, run.OnDisk().GetInt(TimeTrialStore.GhostSettingKey, 1));

        run.Click("Back Button");
        run.Click("Play Button");
        run.Click("Time Trial Mode Button");
        run.Click("Level 1");
        Assert.True(run.RunUntilScene("GamePlay", 1100));
        Assert.Null(TimeTrialRun.Find(run.World)!.Ghost);
        Assert.Null(run.World.Find("Ghost Bike"));
    }

    /// <summary>
    /// Compares with exact equality, as the poses should be the recorded floats themselves and not
    /// blended ones. The bike's pose starts at offset 0 and is in world space; part i starts at 7 +
    /// i * 7, so part 2 at 21, and is relative to its parent.
    /// </summary>
    private static void AssertShows(GhostBike ghost, ReadOnlySpan<float> frame)
    {
        Assert.Equal(GhostPose.PositionAt(frame, 0), ghost.Transform.Position);
        Assert.Equal(GhostPose.RotationAt(frame, 0), ghost.Transform.Rotation);
        for (var i = 0; i < GhostPose.PartCount; i++)
        {
            var part = ghost.parts[i]!;
            Assert.Equal(GhostPose.PositionAt(frame, 7 + i * 7), part.LocalPosition);
            Assert.Equal(GhostPose.RotationAt(frame, 7 + i * 7), part.LocalRotation);
        }
        // The last float of the frame is a flag: above one half means the rider is on the bike.
        Assert.Equal(frame[GhostPose.FloatsPerFrame - 1] > 0.5f, ghost.rider!.ActiveSelf);
    }

    /// <summary>
    /// Leaves out Y, so just movement along the ground counts.
    /// </summary>
    private static float Vector2Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        new System.Numerics.Vector2(a.X - b.X, a.Z - b.Z).Length();
}
