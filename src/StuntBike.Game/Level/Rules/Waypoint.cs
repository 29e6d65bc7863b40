using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Level.Rules;

/// <summary>A point of a route: visible while the level is edited, its mesh hidden during play.</summary>
public sealed class Waypoint : Behaviour
{
    protected override void OnFirstFrame()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
    }
}
