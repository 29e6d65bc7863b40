using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Tests.Physics;

/// <summary>Small scenes for the physics tests: a world stepped one physics step per frame, ground, vehicles.</summary>
internal sealed class PhysicsRig
{
    public PhysicsRig(float frameTime = GameTime.FixedStep)
    {
        Host = new HeadlessHost(new World(randomSeed: 1), frameTime);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsWorld Physics => PhysicsWorld.Of(World);

    public void Run(float seconds) => Host.RunSeconds(seconds);

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0f, float size = 400f, string name = "Ground")
    {
        var g = new SceneObject(World, name);
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public RigidBody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var o = new SceneObject(World, name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A box car: 2 × 0.5 × 4 m body, wheels at (±0.9, −0.2, ±1.5), the centre of mass in the middle.</summary>
    public Car Car(Vector3 position, float mass = 1000f, float spring = 35000f, float damper = 4500f, float target = 0f)
    {
        var rb = Box(position, new Vector3(2f, 0.5f, 4f), mass, "Car");
        var car = new Car(rb);
        var spots = new[] { new Vector3(-0.9f, -0.2f, 1.5f), new Vector3(0.9f, -0.2f, 1.5f), new Vector3(-0.9f, -0.2f, -1.5f), new Vector3(0.9f, -0.2f, -1.5f) };
        for (var i = 0; i < 4; i++)
        {
            var w = rb.Object.CreateChild($"wheel{i}", spots[i]).AddComponent<WheelCollider>();
            w.Radius = 0.35f;
            w.SuspensionDistance = 0.3f;
            w.SuspensionSpring = new JointSpring(spring, damper, target);
            car.Wheels[i] = w;
        }
        return car;
    }

    /// <summary>
    /// A two-wheeled bike: 0.3 × 0.6 × 1.8 m body of 200 kg, wheels at z = ±0.7, its centre of mass below the
    /// wheels' contacts so it hangs from them upright.
    /// </summary>
    public Bike Bike(Vector3 position, float mass = 200f)
    {
        var rb = Box(position, new Vector3(0.3f, 0.6f, 1.8f), mass, "Bike");
        var bike = new Bike(rb);
        bike.Front = rb.Object.CreateChild("coll_front_wheel", new Vector3(0, -0.2f, 0.7f)).AddComponent<WheelCollider>();
        bike.Rear = rb.Object.CreateChild("coll_rear_wheel", new Vector3(0, -0.2f, -0.7f)).AddComponent<WheelCollider>();
        foreach (var w in new[] { bike.Front, bike.Rear })
        {
            w.Radius = 0.33f;
            w.SuspensionDistance = 0.2f;
            w.SuspensionSpring = new JointSpring(30000f, 3500f, 0.5f);
        }
        rb.CenterOfMass = new Vector3(0, -0.9f, 0);
        return bike;
    }
}

internal sealed class Car
{
    public Car(RigidBody body) => Body = body;

    public RigidBody Body { get; }

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public WheelCollider[] Wheels { get; } = new WheelCollider[4];

    public float Speed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);
}

internal sealed class Bike
{
    public Bike(RigidBody body) => Body = body;

    public RigidBody Body { get; }

    public WheelCollider Front = null!;

    public WheelCollider Rear = null!;
}
