using StuntBike.Engine.Core;
using StuntBike.Engine.Storage;
using StuntBike.Game.State;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// The saved state the run's rules read and write: the world's <see cref="SavedState"/> service, or one over
/// the world's <see cref="PrefsStore"/> service. A world with neither gets a store of its own in a temporary
/// file (logged), so the rules still work in a bare test world without touching the player's saved game.
/// </summary>
internal static class RunPrefs
{
    public static SavedState Of(World world)
    {
        if (world.Services.TryGetValue(typeof(SavedState), out var s) && s is SavedState saved) return saved;
        if (world.Services.TryGetValue(typeof(PrefsStore), out var p) && p is PrefsStore store)
        {
            saved = new SavedState(store);
            world.Services[typeof(SavedState)] = saved;
            return saved;
        }
        var path = Path.Combine(Path.GetTempPath(), "StuntBike-run-" + Guid.NewGuid().ToString("N"), "prefs.dat");
        world.Log.Warning("No saved store in this world: the run keeps its keys in " + path);
        saved = new SavedState(new PrefsStore(path));
        world.Services[typeof(SavedState)] = saved;
        return saved;
    }
}
