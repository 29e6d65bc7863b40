/*
 * Plays a level through LevelRun, changes the balance in the saved state or by a click, and
 * compares it with the text on the labels. No frame runs between a write to the balance and the
 * check in the level, so the label must change within the write itself. The price test learns the
 * price from the caption, so a new price needs no change here while 6000 coins cover it.
 */
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;
using StuntBike.Game.State;

namespace StuntBike.Tests.Level;

/// <summary>The coin labels follow the balance whoever changes it; a price button's caption is what its click charges.</summary>
public sealed class CoinLabelTests
{
    [Fact]
    public void The_coin_labels_follow_the_balance_whoever_writes_it()
    {
        using var run = new LevelRun();
        var gc = run.StartLevel();
        // The HUD with its buttons comes up two seconds after the start.
        run.Host.RunSeconds(2.1f);

        // A writer that knows nothing of the labels.
        run.Prefs.TotalCash = 777;
        Assert.Equal("777", gc.coinsText!.Text);
        Assert.Equal(777, gc.Toatalcoins);
        run.Prefs.AddCash(23);
        Assert.Equal("800", gc.coinsText.Text);
        Assert.True(run.Prefs.TrySpend(300));
        Assert.Equal("500", gc.coinsText.Text);

        // Leaving the level: the old label no longer listens, the menu's label does.
        run.Click("Pause Button");
        run.Click("Home Button");
        Assert.True(run.Host.RunUntil(() => run.World.ActiveSceneName == "MainMenu", 1500));
        run.Host.Frame();
        run.Prefs.TotalCash = 1234;
        // gc still refers to the controller of the level left behind, whose label must keep its
        // last text.
        Assert.Equal("500", gc.coinsText.Text);
        Assert.Equal("1234", run.World.Find("Cash")!.GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData("Buy Booster Button")]
    [InlineData("Respawn Coins Button")]
    public void A_price_button_charges_the_price_its_caption_shows(string button)
    {
        const int cash = 6000;
        LevelRun run;
        GameController gc;
        SceneObject panel;
        if (button == "Buy Booster Button")
        {
            run = new LevelRun();
            run.Prefs.TotalCash = cash;
            gc = run.StartLevel();
            run.Host.RunSeconds(2.1f);
            run.Click("Get_boosterButton");
            panel = gc.boosterPanel!;
        }
        else
        {
            (run, gc) = RunEndTests.Ride(RunEndTests.EdgeLevel(checkpoint: true, finish: false), f => f.isFail, cash);
            Assert.True(run.Host.RunUntil(() => gc.RespawnPanel!.ActiveSelf, 4 * 60));
            panel = gc.RespawnPanel!;
        }
        using var _ = run;
        var before = run.Prefs.TotalCash;
        var target = LevelRun.ButtonIn(panel, button);
        var caption = target.Object.GetComponentInChildren<Label>()!.Text;
        // Takes what follows the last space: a caption ending in " 500" gives 500. Without a space
        // LastIndexOf gives -1, and the whole caption is parsed.
        var shown = int.Parse(caption[(caption.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);

        run.ClickOn(target);

        Assert.True(shown > 0, caption);
        Assert.Equal(before - shown, run.Prefs.TotalCash);
        Assert.Equal(run.Prefs.TotalCash.ToString(CultureInfo.InvariantCulture), gc.coinsText!.Text);
    }
}
