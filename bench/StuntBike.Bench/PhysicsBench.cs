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

    /// <summary>Rounds of the whole scenario, each on a fresh world; the first ones let the JIT finish.</summary>
    private const int WarmUpRounds = 3;
    private const int MeasuredRounds = 5;

    public static void Run()
    {
        // A fresh process runs much of the first rounds in unoptimised code (tiered compilation recompiles the
        // hot methods in the background): those rounds are thrown away, the others measured and reported.
        for (var i = 0; i < WarmUpRounds; i++) RunRound(out _, out _);
        var times = new double[MeasuredRounds];
        var cpuTimes = new double[MeasuredRounds];
        var lines = new string[MeasuredRounds];
        for (var i = 0; i < MeasuredRounds; i++) times[i] = RunRound(out lines[i], out cpuTimes[i]);
        Array.Sort(times);
        Array.Sort(cpuTimes);
        var cpu = cpuTimes[MeasuredRounds / 2];
        var best = times[0];
        var typical = times[MeasuredRounds / 2];
        Console.WriteLine($"physics: {typical:F1} us per step, {GameTime.FixedStep * 1e6 / typical:F0}x real time (median of {MeasuredRounds} rounds; best {best:F1} us, {GameTime.FixedStep * 1e6 / best:F0}x; worst {times[^1]:F1} us; main thread CPU {cpu:F1} us per step)");
        Console.Error.WriteLine(lines[0]);
    }

    /// <summary>Builds the scenario, settles it and rides it for 60 s of game time; microseconds per step.</summary>
    private static double RunRound(out string summary, out double cpuMicroseconds)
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
        var cpu0 = ThreadClock.Now();
        var sw = Stopwatch.StartNew();
        host.RunFrames(steps);
        sw.Stop();
        cpuMicroseconds = (ThreadClock.Now() - cpu0) * 1e6 / steps;
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;
        var us = sw.Elapsed.TotalMilliseconds * 1000.0 / steps;
        summary = $"  bike at z = {bike.Transform.Position.Z:F0} m, {rb.Velocity.Length() * 3.6f:F0} km/h, upright {Vector3.Dot(bike.Transform.Up, Vector3.UnitY):F3}, {garbage / (double)steps:F0} bytes allocated per step, log entries {world.Log.Entries.Count}";
        return us;
    }
}
