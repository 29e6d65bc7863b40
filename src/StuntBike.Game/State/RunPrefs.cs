using StuntBike.Engine.Core;
using StuntBike.Engine.Storage;
using StuntBike.Game.State;

namespace StuntBike.Game.State;

/// <summary>
/// The saved state the run's rules read and write: the world's <see cref="SavedState"/> service, or one made
/// over the world's <see cref="PrefsStore"/> service. A world with neither is a set-up fault: the error
/// names the missing service (the game's set-up and the tests' worlds add one).
/// </summary>
internal static class RunPrefs
{
    public static SavedState Of(World world)
    {
        var services = world.Services;
        if (services.TryGet<SavedState>(out var saved)) return saved;
        if (services.TryGet<PrefsStore>(out var store)) return services.Add(new SavedState(store));
        return services.Get<SavedState>();
    }
}
