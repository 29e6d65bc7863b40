using StuntBike.Engine.Core;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Tests.Level;

/// <summary>
/// The respawn after a real fall past the checkpoint when the saved bike choice is out of range, and when no
/// bike can be placed at all; the panel's buttons are clicked by their screen position.
/// </summary>
public sealed class RespawnPlacementTests
{
    private static (LevelRun Run, GameController Gc) FellPastTheCheckpoint(int selectedCar, int cash)
    {
        var (run, gc) = RunEndTests.Ride(RunEndTests.EdgeLevel(checkpoint: true, finish: false), f => f.isFail, cash, selectedCar: selectedCar);
        Assert.True(run.Host.RunUntil(() => gc.RespawnPanel!.ActiveSelf, 4 * 60));
        // A watched video comes back as the panel's reward operation (a stand-in for the video service).
        var respawn = gc.RespawnPanel!.GetComponent<Respawn>()!;
        run.World.GetService<VideoRewards>().Request = kind =>
        {
            if (kind == "Respawn") respawn.ResPawnPlayer();
            return true;
        };
        return (run, gc);
    }

    [Theory]
    [InlineData("Respawn Coins Button", 99, 100)]
    [InlineData("Respawn Coins Button", -3, 100)]
    [InlineData("Respawn Video Button", 99, 600)]
    public void An_out_of_range_bike_choice_respawns_the_same_bike_the_level_started_with(string button, int selectedCar, int cashAfter)
    {
        var (run, gc) = FellPastTheCheckpoint(selectedCar, cash: 600);
        using var _ = run;
        var started = gc.player[gc.BikeIndex]!;
        Assert.InRange(gc.BikeIndex, 0, gc.player.Length - 1);

        run.ClickOn(LevelRun.ButtonIn(gc.RespawnPanel!, button));
        var respawn = gc.RespawnPanel!.GetComponent<Respawn>()!;
        Assert.False(gc.RespawnPanel.ActiveSelf);
        Assert.NotNull(respawn.Newplayer);
        Assert.Equal(started.Name, respawn.Newplayer!.Name);
        Assert.Equal(10f, respawn.Newplayer.Transform.Position.Z, 0);
        Assert.Equal(cashAfter, run.Prefs.TotalCash);
        Assert.True(gc.gamePlayUI!.ActiveSelf);
        run.Host.RunSeconds(1f);
        Assert.False(gc.levelFailPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("Respawn Coins Button")]
    [InlineData("Respawn Video Button")]
    public void A_respawn_that_cannot_place_a_bike_charges_nothing_and_ends_in_the_failed_panel(string button)
    {
        var (run, gc) = FellPastTheCheckpoint(selectedCar: 0, cash: 600);
        using var _ = run;
        // Broken scene data: no bike templates left to copy.
        gc.player = [];
        gc.RespawnPanel!.GetComponent<Respawn>()!.player = [];

        run.ClickOn(LevelRun.ButtonIn(gc.RespawnPanel!, button));
        Assert.Equal(600, run.Prefs.TotalCash);
        Assert.False(gc.RespawnPanel.ActiveSelf);
        Assert.True(gc.levelFailPanel!.ActiveSelf);
        Assert.True(run.World.Log.Contains(LogLevel.Error, "no bike template"));
    }
}
