using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Bike;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;
using StuntBike.Tests.Level;

namespace StuntBike.Tests.Run;

/// <summary>
/// Level 1 ridden off the track into the water after its checkpoint: the bike ends under the surface, and
/// neither the reset key nor the reset button leaves it standing on the water.
/// </summary>
public sealed class WaterFallTests
{
    /// <summary>The highest point any part of the bike's model can reach: each shape's centre plus half its largest side.</summary>
    private static float HighestPoint(SceneObject bike)
    {
        var top = float.MinValue;
        foreach (var r in bike.GetComponentsInChildren<MeshRenderer>())
        {
            var s = r.Size * r.Transform.LossyScale;
            var half = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))) * 0.5f;
            top = MathF.Max(top, r.Transform.Position.Y + half);
        }
        return top;
    }

    [Theory]
    [InlineData(false, 0.0)]   // nothing pressed
    [InlineData(true, 0.05)]   // key R before the fall routine holds the bike
    [InlineData(true, 1.0)]    // key R while it is held
    [InlineData(false, 0.05)]  // the reset button, early
    [InlineData(false, 1.0)]   // the reset button, while held
    public void A_bike_in_the_water_stays_under_the_surface_and_the_run_ends_in_the_respawn_panel(bool key, double resetAfter)
    {
        using var run = new LevelRun();
        var fail = run.RideIntoTheWaterAfterTheCheckpoint();
        var gc = run.Controller;
        Assert.True(run.Prefs.CheckPoint);
        var fallAt = run.World.Time.Time;
        var bike = fail.Object;

        if (resetAfter > 0.0)
        {
            Assert.True(run.Host.RunUntil(() => run.World.Time.Time - fallAt >= resetAfter, 120));
            if (key)
            {
                run.World.Input.SetKey(Key.R, true);
                run.Host.Frame();
                run.World.Input.SetKey(Key.R, false);
            }
            else
            {
                gc.RestCar();
            }
        }

        var highest = float.MinValue;
        while (run.World.Time.Time - fallAt < 3.0)
        {
            run.Host.Frame();
            if (run.World.Time.Time - fallAt > 0.3) highest = MathF.Max(highest, HighestPoint(bike));
        }
        Assert.True(highest < LevelBuilder.WaterHeight, $"the bike reached {highest}, the water lies at {LevelBuilder.WaterHeight}");
        Assert.True(gc.RespawnPanel!.ActiveSelf);
        Assert.False(gc.levelFailPanel!.ActiveSelf);
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
