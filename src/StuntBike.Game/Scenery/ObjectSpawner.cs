using StuntBike.Engine.Core;

namespace StuntBike.Game.Scenery;

/// <summary>A marker scenes may carry on spawn points of decoration; it has no settings and does nothing.</summary>
public sealed class ObjectSpawner : Behaviour
{
}
