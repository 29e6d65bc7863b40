using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Game.Bike;

/// <summary>
/// Sets a freshly placed bike on its wheels. Spawn points and checkpoints place the bike's origin half a metre
/// above the road, but a tall bike's tyres reach well below that; left there, its springs would start fully
/// compressed and throw the bike a metre into the air. Before its first physics step the bike is lifted until its
/// tyres just touch the ground under it.
/// </summary>
public sealed class SpawnOnWheels : Behaviour
{
    /// <summary>How far below the origin the tyres reach with the bike at rest, metres (bike-local).</summary>
    public float RestReach;

    protected override void OnFirstFrame()
    {
        if (RestReach <= 0f) return;
        var physics = PhysicsWorld.Of(World);
        var body = GetComponent<RigidBody>();
        var origin = Transform.Position;
        var down = -Transform.Up;
        if (!physics.Raycast(origin, down, RestReach, out var hit, body)) return;
        var lift = RestReach - hit.Distance;
        if (lift > 0.01f) Transform.Position = origin + Transform.Up * lift;
    }
}
