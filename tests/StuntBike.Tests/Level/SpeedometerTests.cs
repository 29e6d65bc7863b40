/*
 * Starts level 1 at a standstill, then lets the ride bot drive it for six simulated seconds while
 * bike speed and label text are sampled after each frame. The checks run over the collected pairs
 * once the bot has let go.
 */
using StuntBike.Engine.Core;
using StuntBike.Game.Bike;
using StuntBike.Game.Bots;
using StuntBike.Game.State;

namespace StuntBike.Tests.Level;

/// <summary>The HUD's speedometer, read while the ride bot rides level 1 with real physics.</summary>
public sealed class SpeedometerTests
{
    [Fact]
    public void Shows_the_bikes_displayed_speed_in_whole_kmh_while_riding_and_0_standing()
    {
        using var run = new LevelRun();
        run.Prefs.CurrentLevel = 0;
        run.Prefs.SelectedCar = 0;
        var gc = run.StartLevel(GameMode.Level);
        run.Host.RunSeconds(2.1f);
        var label = run.World.Find("speedText")!.GetComponent<Engine.UI.Label>()!;
        Assert.True(label.Object.ActiveInHierarchy);
        // Read before the bot is hooked to BeforeFrame, so this is the standing case.
        Assert.Equal("0", label.Text);

        var spawn = gc.Levels_SpawnPoints[0]!.Transform;
        var bot = new RideBot(run.World, RideBot.Straight(spawn.Position, spawn.EulerAngles.Y, 400f)) { CruiseKmh = 40f };
        void Drive(World _) => bot.Drive();
        run.Host.BeforeFrame += Drive;
        var bike = run.World.FindFirst<BikeController>()!;
        var readings = new List<(float Speed, string Text)>();
        for (var i = 0; i < 6 * 60; i++)
        {
            run.Host.Frame();
            // Both values come from the same finished frame, so the label may not lag the bike.
            readings.Add((bike.bikeSpeed, label.Text));
        }
        run.Host.BeforeFrame -= Drive;
        bot.Release();

        // MathF.Round takes halves to the even number, so 12.5 must read 12 and 13.5 must read 14.
        Assert.All(readings, r => Assert.Equal(((int)MathF.Round(r.Speed)).ToString(), r.Text));
        Assert.InRange(int.Parse(readings[^1].Text), 30, 50);
        Assert.True(readings.Select(r => r.Text).Distinct().Count() > 20);   // it counted up on the way
    }
}
