using StuntBike.Engine.Core;

namespace StuntBike.Game.Bike;

/// <summary>
/// What the bike's own parts ask of the run's finish and failure handler that the level puts on the bike
/// (the level's <c>LevelFail</c>): whether the run has ended, and where a reset puts the bike.
/// </summary>
public interface IRideOutcome
{
    /// <summary>The finish was reached.</summary>
    bool IsComplete { get; }

    /// <summary>The bike fell out of the run.</summary>
    bool IsFailed { get; }

    /// <summary>Where a reset puts the bike: the free-mode spawn point in free mode, else the checkpoint marker; null when there is none.</summary>
    SceneObject? ResetTarget(bool freeMode);
}
