/*
 * Plays falls, replays and finishes through the real scenes and compares what lands in
 * analytics.jsonl. Lines flushes and reads the whole file, and Describe shortens each entry to a
 * text that can be compared. The file only grows during a run, so each check skips the lines that
 * earlier steps have already accounted for; adding a step that reports something shifts every
 * later Skip. The second test enables a single panel by hand to try the naming rules alone.
 */
using System.Numerics;
using System.Text.Json;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.State;

namespace StuntBike.Tests.Ads;

/// <summary>The analytics file as a player's runs fill it: a fall, a replay, a finished level.</summary>
public sealed class LevelAnalyticsTests
{
    /// <summary>
    /// Entries are written in the background, so the flush must succeed before the file is read.
    /// Each call returns all lines since the run began, not just the new ones.
    /// </summary>
    private static List<JsonElement> Lines(AdsRun run)
    {
        Assert.True(run.Services.AnalyticsFile.Flush(TimeSpan.FromSeconds(5)));
        var path = Path.Combine(run.DataFolder, "analytics.jsonl");
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Joins service and event, then whichever optional parts exist. A progression entry Fail with
    /// progression Game and score 0 becomes "progression Fail Game 0"; an entry with a progression
    /// must also have a score, or GetProperty throws.
    /// </summary>
    private static string Describe(JsonElement e)
    {
        var text = e.GetProperty("service").GetString() + " " + e.GetProperty("event").GetString();
        if (e.TryGetProperty("levelIndex", out var i)) text += " " + i.GetInt32();
        if (e.TryGetProperty("progression", out var p)) text += " " + p.GetString() + " " + e.GetProperty("score").GetInt32();
        return text;
    }

    private static Button ButtonIn(SceneObject panel, string name) =>
        panel.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Object.Name == name);

    [Fact]
    public void A_fall_a_replay_and_a_finished_level_each_add_their_lines_to_the_analytics_file()
    {
        // The panels report with their interstitials switched off (nothing covers the replay button).
        using var run = new AdsRun(remote: AdsRun.NoInterstitials);
        run.Launch();
        run.Host.Frame();
        // The one line of the start-up, which is why the later checks skip at least one.
        Assert.Equal(["progression initialized"], Lines(run).Select(Describe));

        // Level 1 in level mode, ridden off the edge before its checkpoint: the level-failed panel.
        run.Prefs.GameMode = GameMode.Level;
        run.Prefs.CurrentLevel = 0;
        run.Prefs.SelectedCar = 0;
        run.World.StartScene(GamePlayScene.BuildIndex);
        var gc = run.World.FindFirst<GameController>()!;
        var spawn = gc.Levels_SpawnPoints[0]!.Transform.Position;
        // The second point lies 15 straight ahead of the spawn, the third 40 to the side, which
        // steers the bike off the track.
        RideBot? bot = new RideBot(run.World, [spawn, spawn + new Vector3(0f, 0f, 15f), spawn + new Vector3(40f, 0f, 30f)]);
        // Reads the variable anew in each frame, so setting bot to null stops the driving even
        // while the handler is still attached.
        void Drive(World _) => bot?.Drive();
        run.Host.BeforeFrame += Drive;
        Assert.True(run.Host.RunUntil(() => gc.levelFailPanel!.ActiveSelf, 60 * 40), "the bike never fell");
        bot.Release();
        bot = null;
        run.Host.BeforeFrame -= Drive;
        Assert.Equal(["level levelFail 0", "events LevelFailed0", "progression Fail Game 0"], Lines(run).Skip(1).Select(Describe));

        // Replay: the loading panel reports the start.
        var replay = ButtonIn(gc.levelFailPanel!, "Replay Button");
        // Moving, pressing and releasing each get a frame of their own, so the interface sees them
        // as separate states and recognises a click.
        run.World.Input.SetPointerPosition(replay.Rect.ScreenCenter);
        run.Host.Frame();
        run.World.Input.SetPointerButton(StuntBike.Engine.Input.PointerButton.Left, true);
        run.Host.Frame();
        run.World.Input.SetPointerButton(StuntBike.Engine.Input.PointerButton.Left, false);
        run.Host.Frame();
        // Skips 4: the start-up line and the three lines of the fall.
        Assert.Equal(["level levelStart 0", "events LevelStarted0", "progression Start Game 0"], Lines(run).Skip(4).Select(Describe));

        // The ride bot takes level 3 to its finish: the complete panel reports it.
        run.Prefs.CurrentLevel = 2;
        run.Prefs.UnlockLevel = 2;
        var ride = LevelRide.Start(run.Host);
        Assert.True(ride.RideToFinish(90f));
        // The complete panel opens some time after the finish is reached, so the game runs on
        // before it is checked.
        run.Host.RunSeconds(3.05f);
        Assert.True(ride.Controller.LevelComplete!.ActiveSelf);
        // Skips 7, the start-up line plus two reports of three. Starting the ride this way added
        // no start lines of its own.
        Assert.Equal(["level levelComplete 2", "events LevelCompleted2", "progression Complete Game 2"], Lines(run).Skip(7).Select(Describe));

        // The next level button: the start reported is the next level's.
        var next = ButtonIn(ride.Controller.LevelComplete!, "Next Button");
        run.World.Input.SetPointerPosition(next.Rect.ScreenCenter);
        run.Host.Frame();
        run.World.Input.SetPointerButton(StuntBike.Engine.Input.PointerButton.Left, true);
        run.Host.Frame();
        run.World.Input.SetPointerButton(StuntBike.Engine.Input.PointerButton.Left, false);
        run.Host.Frame();
        // The button moves the saved level from 2 to 3 before the start is reported, so the lines
        // below carry 3.
        Assert.Equal(3, run.Prefs.CurrentLevel);
        Assert.Equal(["level levelStart 3", "events LevelStarted3", "progression Start Game 3"], Lines(run).Skip(10).Select(Describe));
    }

    /// <summary>
    /// With several modes the mode is appended to the level, giving 4Career; otherwise the level
    /// stands alone. The progression line names the mode in either case: Game when the record names
    /// no key, and an empty name, hence the two spaces, when the key has nothing saved.
    /// </summary>
    [Theory]
    [InlineData(true, "Career", "level levelFail 4Career|events LevelFailed4Career|progression Fail Career 4")]
    [InlineData(false, "Career", "level levelFail 4|events LevelFailed4|progression Fail Career 4")]
    [InlineData(false, null, "level levelFail 4|events LevelFailed4|progression Fail Game 4")]
    [InlineData(false, "NoSuchKey", "level levelFail 4|events LevelFailed4|progression Fail  4")]
    public void The_report_names_the_level_and_mode_from_the_saved_keys_the_record_names(bool severalModes, string? modeKey, string expected)
    {
        using var run = new AdsRun();
        run.Launch();
        run.Host.Frame();
        run.Record.MorethanOneMode = severalModes;
        // ModeString holds the name of a saved key, not the mode. The Career case therefore points
        // to "ModeName", under which the next line stores "Career".
        run.Record.ModeString = modeKey == "Career" ? "ModeName" : modeKey;
        run.Prefs.Store.SetString("ModeName", "Career");
        run.Prefs.CurrentLevel = 4;
        var panel = new SceneObject(run.World, "levelFailPanel");
        // Switched off before the component is added, so that panelType is set by the time
        // activation makes the panel report.
        panel.SetActive(false);
        panel.AddComponent<StuntBike.Game.Ads.PanelAdsController>().panelType = StuntBike.Game.Ads.PanelType.Fail;
        panel.SetActive(true);
        run.Host.Frame();

        var lines = Lines(run).Skip(1).Select(e =>
        {
            var d = Describe(e);
            // With several modes the level entry has a levelName and no levelIndex, so the name is
            // added here; an entry with both would read "4 4Career".
            return e.TryGetProperty("levelName", out var n) ? d + " " + n.GetString() : d;
        });
        Assert.Equal(expected, string.Join("|", lines));
    }
}
