using StuntBike.Engine.Core;
using StuntBike.Engine.Storage;

namespace StuntBike.Game.State;

/// <summary>
/// Short messages for the player (the saved game was restored, saving fails), kept in order until a scene's
/// notice strip shows them. One per world, under its own type in the world's services; any scene's UI may
/// take from it.
/// </summary>
public sealed class PlayerNotices
{
    public const string RestoredFromBackup = "Your saved game was damaged. Your progress was restored from the last good copy.";
    public const string StartedFromDefaults = "Your saved game was damaged and no good copy was left, so the game starts afresh. The damaged file was kept.";
    public const string SaveFailing = "Your progress can't be saved right now. The game keeps trying.";
    public const string SavedAgain = "Your progress is being saved again.";

    private readonly Queue<string> _queue = new();

    /// <summary>The world's notices (made on first use).</summary>
    public static PlayerNotices Of(World world) => world.Services.GetOrAdd<PlayerNotices>();

    /// <summary>Raised for every notice as it is posted.</summary>
    public event Action<string>? Posted;

    /// <summary>Notices not yet taken.</summary>
    public int Count => _queue.Count;

    public void Post(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        _queue.Enqueue(text);
        Posted?.Invoke(text);
    }

    /// <summary>Takes the oldest notice not yet shown.</summary>
    public bool TryTake(out string text)
    {
        if (_queue.TryDequeue(out var t))
        {
            text = t;
            return true;
        }
        text = string.Empty;
        return false;
    }

    /// <summary>Posts what the player should know about how the saved game was opened (nothing when it was read whole).</summary>
    public void ReportOpened(PrefsOpenResult result)
    {
        if (result == PrefsOpenResult.RestoredFromBackup) Post(RestoredFromBackup);
        else if (result == PrefsOpenResult.StartedFromDefaults) Post(StartedFromDefaults);
    }
}
