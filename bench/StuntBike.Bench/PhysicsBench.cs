using System.Diagnostics;
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Bench;

/// <summary>A body on two wheels riding along a track of 1,000 static boxes: cost of one physics step.</summary>
public static class PhysicsBench
{
    /// <summary>Holds the throttle and keeps the bike pointing down the track.</summary>
    private sealed class Rider : Behaviour
    {
        public WheelCollider Rear = null!;
        public WheelCollider Front = null!;

        protected override void OnPhysicsStep()
        {
            var body = GetComponent<RigidBody>()!;
            var speed = Vector3.Dot(body.Velocity, Transform.Forward);
            Rear.MotorTorque = speed < 15f ? 400f : 0f;
            Front.SteerAngle = Math.Clamp(-Transform.Position.X * 2f - Transform.Forward.X * 20f, -5f, 5f);
        }
    }

    public static void Run()
    {
        var world = new World(randomSeed: 1);
        var host = new HeadlessHost(world, GameTime.FixedStep);
        // 1,000 boxes, 2 m long each, slightly staggered in height so the wheels cross real seams.
        for (var i = 0; i < 1000; i++)
        {
            var o = new SceneObject(world, $"Track{i}");
            o.Transform.Position = new Vector3(0, -0.5f + (i % 2) * 0.005f, i * 2f - 10f);
            o.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 2f);
        }
        var bike = new SceneObject(world, "Bike");
        bike.Transform.Position = new Vector3(0, 0.9f, 0);
        bike.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.6f, 1.8f);
        var rb = bike.AddComponent<RigidBody>();
        rb.Mass = 200f;
        rb.Interpolate = true;
        var rider = bike.AddComponent<Rider>();
        rider.Front = bike.CreateChild("coll_front_wheel", new Vector3(0, -0.2f, 0.7f)).AddComponent<WheelCollider>();
        rider.Rear = bike.CreateChild("coll_rear_wheel", new Vector3(0, -0.2f, -0.7f)).AddComponent<WheelCollider>();
        foreach (var w in new[] { rider.Front, rider.Rear })
        {
            w.Radius = 0.33f;
            w.SuspensionDistance = 0.2f;
            w.SuspensionSpring = new JointSpring(30000f, 3500f, 0.5f);
        }
        rb.CenterOfMass = new Vector3(0, -0.9f, 0);

        // Warm up (and let the bike settle), then measure 60 s of game time at 50 steps a second.
        host.RunFrames(200);
        const int steps = 3000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.RunFrames(steps);
        sw.Stop();
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;
        var us = sw.Elapsed.TotalMilliseconds * 1000.0 / steps;
        var realTime = GameTime.FixedStep * 1e6 / us;
        Console.WriteLine($"physics: {us:F1} us per step, {realTime:F0}x real time");
        Console.Error.WriteLine($"  bike at z = {bike.Transform.Position.Z:F0} m, {rb.Velocity.Length() * 3.6f:F0} km/h, upright {Vector3.Dot(bike.Transform.Up, Vector3.UnitY):F3}, {garbage / (double)steps:F0} bytes allocated per step, log entries {world.Log.Entries.Count}");
    }
}
