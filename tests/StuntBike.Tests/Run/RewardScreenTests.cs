/*
 * Drives LevelCompleteReward through a headless world and checks what the player sees against what
 * is saved. MakePanel wires a hidden panel to three labels, a coin sound and one coin table per
 * mode. Each test sets the saved mode, level or cash, runs a frame, shows the panel and then steps
 * the host. Showing the panel is what begins the count, so the saved values must be in place
 * before SetActive(true). IsPaid marks the end: until it turns true the saved cash must still hold
 * the old balance.
 */
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Audio;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Tests.Run;

public class RewardScreenTests
{
    private sealed class Panel
    {
        public required SceneObject Root;
        public required LevelCompleteReward Reward;
        public required Label Earned, Total, Previous;
        public required AudioSource Coin;
    }

    /// <summary>
    /// Builds the panel with the given career table, while the training and time trial tables are
    /// fixed. The root is deactivated before the component is added, so the count cannot begin
    /// until a test shows the panel.
    /// </summary>
    private static Panel MakePanel(RunWorld run, int[] career)
    {
        var root = run.Make("LevelComplete");
        root.SetActive(false);
        var reward = root.AddComponent<LevelCompleteReward>();
        Label L(string n) => run.Make(n, parent: root).AddComponent<Label>();
        var panel = new Panel
        {
            Root = root,
            Reward = reward,
            Earned = L("earned"),
            Total = L("total"),
            Previous = L("previous"),
            Coin = root.AddComponent<AudioSource>(),
        };
        panel.Coin.Clip = SoundBank.Coin;
        panel.Coin.Loop = true;
        reward.earndCoins = panel.Earned;
        reward.totalCoinsText = panel.Total;
        reward.previousCoinsText = panel.Previous;
        reward.coinAudioSource = panel.Coin;
        // Tables are indexed from zero by the saved level: mode 1 with level 1 reads 60 here, and
        // mode 3 with level 0 reads 10 from the time trial table.
        reward.trainingModeCoins = new[] { 50, 60 };
        reward.CarrierModeCoins = career;
        reward.TimeTrailModeCoins = new[] { 10 };
        return panel;
    }

    [Theory]
    [InlineData(2, 0, 250)]   // career level 1 of the table
    [InlineData(2, 2, 1000)]
    [InlineData(1, 1, 60)]    // training table
    [InlineData(3, 0, 10)]    // time trial table
    public void Count_lands_exactly_on_the_reward_and_the_new_balance_and_saves_only_at_the_end(int mode, int level, int expected)
    {
        using var run = new RunWorld();
        run.Prefs.TotalCash = 1234;
        run.Prefs.Mode = mode;
        // Only the level index belonging to the chosen mode is set and the other stays 0, so
        // reading the wrong index gives a different reward in the cases with a level above 0.
        run.Prefs.CurrentLevelCarrierMode = mode == 2 ? level : 0;
        run.Prefs.CurrentLevelTrainingMode = mode == 1 ? level : 0;
        var p = MakePanel(run, new[] { 250, 500, 1000 });
        run.Host.Frame();
        p.Root.SetActive(true);
        run.Host.Frame();
        Assert.Equal("1234", p.Previous.Text);

        var earned = new List<int>();
        var totals = new List<int>();
        var frames = 0;
        // The cap of 5000 frames, about 83 seconds at 60 frames a second, turns a count that never
        // finishes into a failed assertion instead of a hang.
        while (!p.Reward.IsPaid && frames++ < 5000)
        {
            run.Host.Frame();
            // A value is stored only when it differs from the last one, so repeated frames with
            // the same text do not add steps of 0 that would fail the range check below.
            if (int.TryParse(p.Earned.Text, out var e) && (earned.Count == 0 || earned[^1] != e)) earned.Add(e);
            if (int.TryParse(p.Total.Text, out var t) && (totals.Count == 0 || totals[^1] != t)) totals.Add(t);
            // Checked in every unpaid frame, so a partial sum written during the count fails at
            // once.
            if (!p.Reward.IsPaid) Assert.Equal(1234, run.Prefs.TotalCash);
        }

        Assert.True(p.Reward.IsPaid);
        Assert.Equal(1234 + expected, run.Prefs.TotalCash);
        Assert.Equal(expected.ToString(), p.Earned.Text);
        Assert.Equal((1234 + expected).ToString(), p.Total.Text);
        // Counted up in steps of 1 to 4 (the last step lands on the value).
        Assert.Equal(0, earned[0]);
        Assert.Equal(1234, totals[0]);
        for (var i = 1; i < earned.Count; i++) Assert.InRange(earned[i] - earned[i - 1], 1, 4);
        for (var i = 1; i < totals.Count; i++) Assert.InRange(totals[i] - totals[i - 1], 1, 4);
    }

    [Fact]
    public void Coin_sound_plays_while_counting_and_stops_when_the_balance_is_reached()
    {
        using var run = new RunWorld();
        run.Prefs.Mode = 2;
        var p = MakePanel(run, new[] { 300 });
        run.Host.Frame();
        p.Root.SetActive(true);
        // The two runs bracket the start of the count: silent 1.9 s after showing, playing at 2.1
        // s.
        run.Host.RunSeconds(1.9f);
        Assert.False(p.Coin.IsPlaying);
        run.Host.RunSeconds(0.2f);
        Assert.True(p.Coin.IsPlaying);
        // No cash is set here, so the balance starts at 0 and the total ends at the reward itself,
        // 300.
        Assert.True(run.Host.RunUntil(() => p.Total.Text == "300", 2000));
        run.Host.Frame(); // the step after the count reached the balance
        Assert.False(p.Coin.IsPlaying);
        Assert.False(p.Reward.IsPaid); // the final pause is still running
    }

    [Fact]
    public void Leaving_the_panel_before_the_count_ends_pays_nothing_and_showing_it_again_starts_over()
    {
        using var run = new RunWorld();
        run.Prefs.TotalCash = 700;
        run.Prefs.Mode = 2;
        var p = MakePanel(run, new[] { 400 });
        run.Host.Frame();
        p.Root.SetActive(true);
        run.Host.RunSeconds(2.5f); // counting
        Assert.NotEqual("0", p.Earned.Text);
        p.Root.SetActive(false); // next level, replay or home
        // Ten seconds hidden would be ample for a count that kept running in the background to
        // finish and pay.
        run.Host.RunSeconds(10f);
        Assert.Equal(700, run.Prefs.TotalCash);
        Assert.False(p.Reward.IsPaid);

        p.Root.SetActive(true);
        Assert.True(run.Host.RunUntil(() => p.Reward.IsPaid, 3000));
        // 700 + 400: the abandoned count leaves nothing behind, and the second showing pays the
        // reward once.
        Assert.Equal(1100, run.Prefs.TotalCash);
    }

    [Fact]
    public void Reward_zero_shows_zero_and_writes_the_balance_unchanged()
    {
        using var run = new RunWorld();
        run.Prefs.TotalCash = 90;
        run.Prefs.Mode = 2;
        var p = MakePanel(run, new[] { 0 });
        run.Host.Frame();
        p.Root.SetActive(true);
        // A reward of 0 still has to reach IsPaid; it does not stay unpaid like an unknown mode.
        Assert.True(run.Host.RunUntil(() => p.Reward.IsPaid, 1000));
        Assert.Equal("0", p.Earned.Text);
        Assert.Equal("90", p.Total.Text);
        Assert.Equal(90, run.Prefs.TotalCash);
    }

    /// <summary>
    /// 0 and 7 lie outside the modes 1 to 3 that have a table here.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void Without_a_known_mode_nothing_is_counted_and_the_balance_is_kept(int mode)
    {
        using var run = new RunWorld();
        run.Prefs.TotalCash = 321;
        run.Prefs.Mode = mode;
        var p = MakePanel(run, new[] { 500 });
        run.Host.Frame();
        p.Root.SetActive(true);
        run.Host.RunSeconds(10f);
        Assert.Equal(321, run.Prefs.TotalCash);
        Assert.False(p.Reward.IsPaid);
        Assert.Equal("321", p.Total.Text);
        Assert.True(run.World.Log.Contains(LogLevel.Warning, "no reward"));
    }

    [Fact]
    public void Table_shorter_than_the_level_index_logs_and_the_level_pays_nothing()
    {
        using var run = new RunWorld();
        run.Prefs.TotalCash = 40;
        run.Prefs.Mode = 2;
        // Index 5 on a table of two entries: the warning names the table, the reward counts as 0
        // and the panel still ends as paid.
        run.Prefs.CurrentLevelCarrierMode = 5;
        var p = MakePanel(run, new[] { 100, 200 });
        run.Host.Frame();
        p.Root.SetActive(true);
        Assert.True(run.Host.RunUntil(() => p.Reward.IsPaid, 1000));
        Assert.True(run.World.Log.Contains(LogLevel.Warning, "CarrierModeCoins"));
        Assert.Equal(40, run.Prefs.TotalCash);
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }
}
