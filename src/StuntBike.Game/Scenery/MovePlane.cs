using StuntBike.Engine.Core;

namespace StuntBike.Game.Scenery;

/// <summary>A marker scenes may carry on moving decoration; it has no settings and does nothing.</summary>
public sealed class MovePlane : Behaviour
{
}
