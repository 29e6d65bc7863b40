using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Game.Bike;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Game.Bots;

/// <summary>
/// Writes where the bike in play is to the console ten times a second of game time ("trace x y z heading kmh
/// state"), for a developer watching from outside the window (a script that plays with real key presses reads
/// it the way a player reads the screen).
/// </summary>
public sealed class RideTrace : Behaviour
{
    private float _since;

    /// <summary>From now on each level scene of <paramref name="world"/> traces its bike.</summary>
    public static void TraceEveryLevel(World world)
    {
        world.SceneLoaded += name =>
        {
            if (name != GamePlayScene.SceneName) return;
            new SceneObject(world, "Ride trace").AddComponent<RideTrace>();
        };
    }

    protected override void OnFrame()
    {
        _since += Time.DeltaTime;
        if (_since < 0.1f) return;
        _since = 0f;
        var bike = FindFirst<BikeController>();
        if (bike == null) return;
        var p = bike.Transform.Position;
        var f = bike.Transform.Forward;
        var heading = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        var fail = FindFirst<LevelFail>();
        var state = fail == null ? "none" : fail.isComplete ? "complete" : fail.isFail ? "fail" : bike.crashed ? "crashed" : "riding";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trace {Time.Time:0.00} {p.X:0.00} {p.Y:0.00} {p.Z:0.00} {heading:0.0} {bike.bikeSpeed:0.0} {state}"));
    }
}
