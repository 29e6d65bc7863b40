using StuntBike.Engine.Core;
using StuntBike.Game.Bike;

namespace StuntBike.Game.Level;

/// <summary>
/// What the level scene asks of the bikes: the bike templates in garage order, the reset of the bike in
/// play and its booster flag. The bike in play is found each time, so a respawned copy is served as well
/// as the first one (and the free-mode bike, which the controller does not name).
/// </summary>
public static class BikeHooks
{
    public const string PlayerTag = "Player";

    /// <summary>The bike templates, garage order 0..n−1.</summary>
    public static List<SceneObject> CreateTemplates(World world) => BikeCatalog.CreateTemplates(world);

    /// <summary>The bike in play: the first shown object tagged "Player".</summary>
    public static SceneObject? BikeInPlay(World world) => world.FindWithTag(PlayerTag);

    /// <summary>Asks the bike in play to put itself back on its wheels.</summary>
    public static void ResetBike(World world) => BikeInPlay(world)?.GetComponent<BikeController>()?.ResetOnButton();

    /// <summary>Sets or clears the booster of the bike in play.</summary>
    public static void SetBoost(World world, bool on)
    {
        var bike = BikeInPlay(world)?.GetComponent<BikeController>();
        if (bike != null) bike.isBoost = on;
    }
}
