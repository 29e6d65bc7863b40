using System.Numerics;
using StuntBike.Game.Bots;

namespace StuntBike.Tests.Bike;

/// <summary>A bot working only the on-screen controls rides each bike over the test track's ramp to the finish.</summary>
public sealed class RideBotTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Bot_rides_over_the_ramp_to_the_finish(int bikeIndex)
    {
        using var t = new BikeTrack(bikeIndex);
        var bot = new RideBot(t.World, RideBot.Straight(new Vector3(0f, 0f, 0f), 0f, 300f)) { CruiseKmh = 45f };
        t.Host.BeforeFrame += _ => bot.Drive();
        var reached = t.Host.RunUntil(() => t.FinishLine.Reached, maxFrames: 50 * 60);
        Assert.True(reached, $"bike {bikeIndex} stopped at {t.BikeObject.Transform.Position} after {bot.Restarts} restarts");
        Assert.Equal(0, bot.Restarts);
        Assert.False(t.Bike.crashed);
        // It went over the ramp, not round it.
        Assert.InRange(t.BikeObject.Transform.Position.X, -3f, 3f);
    }
}
