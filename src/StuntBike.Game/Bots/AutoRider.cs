using StuntBike.Engine.Core;
using StuntBike.Game.Level;

namespace StuntBike.Game.Bots;

/// <summary>
/// Rides every level scene that starts with the ride bot, in whatever host runs the world: a developer's way
/// of watching the levels ridden in the window.
/// </summary>
public sealed class AutoRider : Behaviour
{
    private RideBot? _bot;

    /// <summary>The speed the bot keeps on straights, km/h.</summary>
    public float cruiseKmh = 40f;

    /// <summary>From now on each level scene of <paramref name="world"/> is ridden by the bot at <paramref name="cruiseKmh"/>.</summary>
    public static void RideEveryLevel(World world, float cruiseKmh = 40f)
    {
        world.SceneLoaded += name =>
        {
            if (name != GamePlayScene.SceneName) return;
            new SceneObject(world, "Auto rider").AddComponent<AutoRider>().cruiseKmh = cruiseKmh;
        };
    }

    protected override void OnFirstFrame()
    {
        var gc = World.FindFirst<GameController>();
        if (gc == null) return;
        _bot = LevelRide.BotFor(World, gc);
        _bot.CruiseKmh = cruiseKmh;
    }

    protected override void OnFrame() => _bot?.Drive();

    protected override void OnDestroyed() => _bot?.Release();
}
