using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Bike;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Level;

namespace StuntBike.Game.Bots;

/// <summary>
/// A level ridden by the <see cref="RideBot"/> on a headless host: the level scene is started with the saved
/// state set for level mode, and the bot rides from the spawn point along the level's track (or straight along
/// the spawn heading when the level's file cannot be read) until the finish sequence starts (the bike's
/// <see cref="LevelFail.isComplete"/>) or time runs out.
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
        var bot = BotFor(world, gc, routeLength);
        var ride = new LevelRide(host, bot, gc);
        host.BeforeFrame += _ => bot.Drive();
        return ride;
    }

    /// <summary>A bot on the route through the level <paramref name="gc"/> plays, from its spawn point.</summary>
    public static RideBot BotFor(World world, GameController gc, float routeLength = 400f)
    {
        var spawns = gc.Levels_SpawnPoints;
        if (gc.LevelIndex < 0 || gc.LevelIndex >= spawns.Length || spawns[gc.LevelIndex] is not { } spawn)
            throw new InvalidOperationException("The level scene has no spawn point for its level.");
        var level = LevelFile(world);
        if (level == null) return new RideBot(world, RideBot.Straight(spawn.Transform.Position, spawn.Transform.EulerAngles.Y, routeLength));
        var route = TrackRoute(level, spawn.Transform.Position, out var speeds);
        return new RideBot(world, route, speeds);
    }

    /// <inheritdoc cref="TrackRoute(LevelData, Vector3, out List{float})"/>
    public static List<Vector3> TrackRoute(LevelData data, Vector3 start) => TrackRoute(data, start, out _);

    /// <summary>
    /// The line a rider takes through a level: from <paramref name="start"/> along the middle of each riding piece in
    /// turn (blocks are obstacles, not road; bends are followed round), swinging past each hurdle on its open side
    /// with 0.6 m to spare. <paramref name="speeds"/> holds, per point, the speed to keep on the way to it (the
    /// piece's "kmh", NaN for a steady cruise).
    /// </summary>
    public static List<Vector3> TrackRoute(LevelData data, Vector3 start, out List<float> speeds)
    {
        var route = new List<Vector3> { start };
        speeds = new List<float> { float.NaN };
        foreach (var piece in data.Track)
        {
            if (TrackGeometry.ParseKind(piece.Kind) is not { } kind || !TrackGeometry.IsRiding(kind) || piece.At is not { Length: 3 }) continue;
            var cuts = TrackGeometry.Sections(piece);
            for (var c = 1; c < cuts.Count; c++)
            {
                var end = cuts[c].Center;
                if (Vector3.Dot(Flat(end - route[^1]), Flat(cuts[c].Forward)) <= 0.5f) continue;
                route.Add(end);
                speeds.Add(piece.Kmh ?? float.NaN);
            }
        }
        if (route.Count < 2)
        {
            route.Add(start + Along(data.Spawn?.Heading ?? 0f) * 100f);
            speeds.Add(float.NaN);
        }

        // Each hurdle adds a point beside it on the route's segment that passes it, in order along the route.
        var passes = new List<(int Segment, float Along, Vector3 Point)>();
        foreach (var item in data.Items)
        {
            if (LevelLoader.ParseItemKind(item.Kind) != LevelItemKind.Hurdle || item.At is not { Length: 3 } h) continue;
            var hurdle = new Vector3(h[0], h[1], h[2]);
            var halfWidth = (item.Size is { Length: 3 } s ? s[0] : 3f) * 0.5f;
            var best = -1;
            var bestDistance = float.MaxValue;
            var bestAlong = 0f;
            for (var i = 0; i + 1 < route.Count; i++)
            {
                var a = Flat(route[i]);
                var ab = Flat(route[i + 1]) - a;
                var len = ab.Length();
                if (len < 1e-3f) continue;
                var along = Math.Clamp(Vector3.Dot(Flat(hurdle) - a, ab / len), 0f, len);
                var distance = Vector3.Distance(a + ab / len * along, Flat(hurdle));
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = i;
                    bestAlong = along;
                }
            }
            if (best < 0) continue;
            var dir = Vector3.Normalize(Flat(route[best + 1]) - Flat(route[best]));
            var right = new Vector3(dir.Z, 0f, -dir.X);
            var side = Vector3.Dot(Flat(hurdle) - Flat(route[best]), right) > 0f ? -1f : 1f;
            passes.Add((best, bestAlong, hurdle + right * (side * (halfWidth + 0.6f))));
        }
        passes.Sort((x, y) => x.Segment != y.Segment ? x.Segment.CompareTo(y.Segment) : x.Along.CompareTo(y.Along));
        for (var i = passes.Count - 1; i >= 0; i--)
        {
            route.Insert(passes[i].Segment + 1, passes[i].Point);
            speeds.Insert(passes[i].Segment + 1, speeds[passes[i].Segment + 1]);
        }
        return route;
    }

    /// <summary>Rides until the finish or <paramref name="maxGameSeconds"/>; true when the finish was reached.</summary>
    public bool RideToFinish(float maxGameSeconds = 180f)
    {
        var world = _host.World;
        var start = world.Time.Time;
        LevelFail? fail = null;
        var done = _host.RunUntil(() =>
        {
            // The bike in play: looked up again only when it has gone (a respawn puts a new one).
            if (fail == null || fail.IsDestroyed) fail = world.FindFirst<LevelFail>();
            return fail != null && fail.isComplete || world.Time.Time - start > maxGameSeconds;
        }, maxFrames: (int)(maxGameSeconds * 200f));
        var finished = world.FindFirst<LevelFail>() is { isComplete: true };
        if (done && finished) FinishTime = world.Time.Time - start;
        _bot.Release();
        return finished;
    }

    private static LevelData? LevelFile(World world)
    {
        var info = world.FindFirst<LevelInfo>();
        if (info == null) return null;
        if (info.data != null) return info.data;
        if (string.IsNullOrEmpty(info.sourceFile)) return null;
        return LevelLoader.LoadFile(Path.Combine(LevelLoader.DefaultFolder, info.sourceFile)).Data;
    }

    private static Vector3 Along(float headingDegrees)
    {
        var h = headingDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Where the bike in play is (for messages).</summary>
    public Vector3 BikePosition => _host.World.FindFirst<BikeController>()?.Transform.Position ?? Vector3.Zero;
}
