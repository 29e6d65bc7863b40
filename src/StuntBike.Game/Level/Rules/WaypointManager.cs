using StuntBike.Engine.Core;

namespace StuntBike.Game.Level.Rules;

/// <summary>Collects every waypoint of the scene before the first frame.</summary>
public sealed class WaypointManager : Behaviour
{
    public Waypoint[] Waypoints = Array.Empty<Waypoint>();

    protected override void OnFirstFrame() => Waypoints = World.FindAll<Waypoint>().ToArray();
}
