using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Game.Bike;

/// <summary>
/// A level ridden by the <see cref="RideBot"/> on a headless host: the level scene is started with the saved
/// state set for level mode, and the bot rides from the spawn point along its heading until the finish sequence
/// starts (the bike's <see cref="LevelFail.isComplete"/>) or time runs out.
/// </summary>
public sealed class LevelRide
{
    private readonly HeadlessHost _host;
    private readonly RideBot _bot;

    private LevelRide(HeadlessHost host, RideBot bot, GameController controller)
    {
        _host = host;
        _bot = bot;
        Controller = controller;
    }

    public GameController Controller { get; }

    public RideBot Bot => _bot;

    /// <summary>Game seconds from the first frame to the finish (NaN until finished).</summary>
    public double FinishTime { get; private set; } = double.NaN;

    /// <summary>
    /// Starts the level scene (already registered on the host's world) and puts a bot on the bike placed at the
    /// spawn point. The saved state must already say level mode, the level and the bike.
    /// </summary>
    public static LevelRide Start(HeadlessHost host, float routeLength = 400f)
    {
        var world = host.World;
        world.StartScene(GamePlayScene.BuildIndex);
        var gc = world.FindFirst<GameController>()
                 ?? throw new InvalidOperationException("The level scene has no GameController.");
        var spawns = gc.Levels_SpawnPoints;
        if (gc.LevelIndex < 0 || gc.LevelIndex >= spawns.Length || spawns[gc.LevelIndex] is not { } spawn)
            throw new InvalidOperationException("The level scene has no spawn point for its level.");
        var route = RideBot.Straight(spawn.Transform.Position, spawn.Transform.EulerAngles.Y, routeLength);
        var bot = new RideBot(world, route);
        var ride = new LevelRide(host, bot, gc);
        host.BeforeFrame += _ => bot.Drive();
        return ride;
    }

    /// <summary>Rides until the finish or <paramref name="maxGameSeconds"/>; true when the finish was reached.</summary>
    public bool RideToFinish(float maxGameSeconds = 180f)
    {
        var world = _host.World;
        var start = world.Time.Time;
        var done = _host.RunUntil(() =>
        {
            var fail = world.FindFirst<LevelFail>();
            return fail != null && fail.isComplete || world.Time.Time - start > maxGameSeconds;
        }, maxFrames: (int)(maxGameSeconds * 200f));
        var finished = world.FindFirst<LevelFail>() is { isComplete: true };
        if (done && finished) FinishTime = world.Time.Time - start;
        _bot.Release();
        return finished;
    }

    /// <summary>Where the bike in play is (for messages).</summary>
    public Vector3 BikePosition => _host.World.FindFirst<BikeController>()?.Transform.Position ?? Vector3.Zero;
}
