using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Tests.Level;

/// <summary>
/// The complete panel's stars after real rides by the bot: all coins, no respawn, within par. And its first
/// row names what it shows, the balance before the reward.
/// </summary>
public sealed class LevelStarsTests
{
    /// <summary>60 m of track with a checkpoint at 10 m, two coins, the finish at 45 m and a stopper at 52 m.</summary>
    private static string Level(float secondCoinX = 0f, float? par = null) =>
        "{ \"name\": \"Stars\", \"spawn\": {\"at\": [0, 0, 4], \"heading\": 0},"
        + (par is { } p ? $" \"parTime\": {p.ToString(System.Globalization.CultureInfo.InvariantCulture)}," : "")
        + " \"track\": [ {\"kind\": \"platform\", \"at\": [0, 0, 0], \"size\": [8, 1, 60]} ],"
        + " \"items\": [ {\"kind\": \"checkpoint\", \"at\": [0, 0, 10]},"
        + " {\"kind\": \"coin\", \"at\": [0, 0, 18]},"
        + $" {{\"kind\": \"coin\", \"at\": [{secondCoinX.ToString(System.Globalization.CultureInfo.InvariantCulture)}, 0, 28]}},"
        + " {\"kind\": \"finish\", \"at\": [0, 0, 45]}, {\"kind\": \"stop\", \"at\": [0, 0, 52]} ] }";

    private static (LevelRun Run, GameController Gc) Start(string level, int cash = 0)
    {
        var run = new LevelRun();
        run.UseLevels(level, level);
        run.Prefs.CurrentLevel = 0;
        run.Prefs.SelectedCar = 0;
        run.Prefs.TotalCash = cash;
        return (run, run.StartLevel(GameMode.Level));
    }

    private static void RideTo(LevelRun run, Func<LevelFail, bool> until, params Vector3[] route)
    {
        var bot = new RideBot(run.World, route) { CruiseKmh = 40f };
        void Drive(World _) => bot.Drive();
        run.Host.BeforeFrame += Drive;
        Assert.True(run.Host.RunUntil(() => until(run.World.FindFirst<LevelFail>()!), 40 * 60));
        run.Host.BeforeFrame -= Drive;
        bot.Release();
    }

    private static LevelStars PanelStars(LevelRun run, GameController gc)
    {
        Assert.True(run.Host.RunUntil(() => gc.LevelComplete!.ActiveSelf, 5 * 60));
        return gc.LevelComplete!.GetComponent<LevelStars>()!;
    }

    [Theory]
    // second coin's x, par time, stars earned (coins, no respawn, par), coin caption
    [InlineData(0f, null, true, true, true, "COINS 2/2")]
    [InlineData(3.6f, null, false, true, true, "COINS 1/2")]
    [InlineData(0f, 2f, true, true, false, "COINS 2/2")]
    public void Stars_follow_the_ride(float secondCoinX, float? par, bool coins, bool noRespawn, bool underPar, string coinCaption)
    {
        var (run, gc) = Start(Level(secondCoinX, par));
        using var _ = run;
        var spawn = gc.Levels_SpawnPoints[0]!.Transform.Position;
        RideTo(run, f => f.isComplete, spawn, spawn + new Vector3(0f, 0f, 100f));
        var stars = PanelStars(run, gc);

        Assert.Equal(new[] { coins, noRespawn, underPar }, stars.EarnedStars);
        Assert.Equal(coinCaption, stars.captions[0]!.Text);
        Assert.Equal("NO RESPAWN", stars.captions[1]!.Text);
        Assert.EndsWith(par is { } p ? "PAR " + LevelStars.Clock(p) : "PAR 0:10", stars.captions[2]!.Text);
        for (var i = 0; i < 3; i++)
            Assert.Equal(stars.EarnedStars[i] ? LevelStars.Earned : LevelStars.Missed, stars.stars[i]!.Color);
        // The first row is the balance before the reward, and says so.
        Assert.Equal("OLD BALANCE", FindCaption(gc, "OLD BALANCE Row"));
        Assert.Equal((coins ? 200 : 100).ToString(), gc.LevelComplete!.GetComponent<LevelCompleteReward>()!.previousCoinsText!.Text);   // the coins picked up, before the reward
    }

    private static string FindCaption(GameController gc, string row)
    {
        var rowObj = Find(gc.LevelComplete!.Transform, row) ?? throw new InvalidOperationException("no row " + row);
        return rowObj.Find("Caption")!.Object.GetComponent<Engine.UI.Label>()!.Text;
    }

    private static Transform? Find(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.Object.Name == name) return c;
            if (Find(c, name) is { } f) return f;
        }
        return null;
    }

    [Fact]
    public void A_respawn_on_the_way_costs_the_no_respawn_star()
    {
        var (run, gc) = Start(Level(), cash: 600);
        using var _ = run;
        var spawn = gc.Levels_SpawnPoints[0]!.Transform.Position;
        // Past the checkpoint, then off the side into the water.
        RideTo(run, f => f.isFail, spawn, new Vector3(0f, 0f, 13f), new Vector3(30f, 0f, 30f));
        Assert.True(run.Host.RunUntil(() => gc.RespawnPanel!.ActiveSelf, 4 * 60));
        run.ClickOn(LevelRun.ButtonIn(gc.RespawnPanel!, "Respawn Coins Button"));
        var at = run.World.FindFirst<LevelFail>()!.Transform.Position;
        RideTo(run, f => f.isComplete, at, at + new Vector3(0f, 0f, 100f));
        var stars = PanelStars(run, gc);

        Assert.False(stars.EarnedStars[1]);
        Assert.True(stars.EarnedStars[0]);   // the second bike collected both coins
        Assert.Equal("1 RESPAWN", stars.captions[1]!.Text);
        Assert.Equal(LevelStars.Missed, stars.stars[1]!.Color);
    }
}
