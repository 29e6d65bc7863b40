using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Tests.Physics;

public sealed class WheelTests
{
    private const float G = 9.81f;

    private static float Compression(WheelCollider w)
    {
        Assert.True(w.GetGroundHit(out var hit));
        var centre = w.Transform.TransformPoint(w.Center);
        return w.SuspensionDistance + w.Radius - Vector3.Distance(centre, hit.Point);
    }

    [Theory]
    [InlineData(1000f, 35000f, 0f, 0f)]
    [InlineData(1000f, 35000f, 0.5f, 0f)]
    [InlineData(1500f, 60000f, 0.3f, 0f)]
    [InlineData(1000f, 35000f, 0f, 0.5f)]
    public void BoxOnFourWheelsSettlesWhereTheSpringsCarryItsWeight(float mass, float spring, float target, float comForward)
    {
        var rig = new PhysicsRig();
        rig.Ground();
        var car = rig.Car(new Vector3(0, 1.2f, 0), mass, spring, 4500f, target);
        car.Body.CenterOfMass = new Vector3(0, 0, comForward);
        rig.Run(6f);

        // Lever rule over the 3 m wheelbase: the front pair carries (1.5 + offset) / 3 of the weight.
        var frontShare = mass * G * (1.5f + comForward) / 3f / 2f;
        var rearShare = mass * G * (1.5f - comForward) / 3f / 2f;
        for (var i = 0; i < 4; i++)
        {
            var share = i < 2 ? frontShare : rearShare;
            var springForce = spring * (Compression(car.Wheels[i]) - target * car.Wheels[i].SuspensionDistance);
            Assert.InRange(springForce / share, 0.95f, 1.05f);
        }

        // And it has stopped bouncing.
        var y0 = car.Body.Transform.Position.Y;
        var most = 0f;
        for (var i = 0; i < 50; i++)
        {
            rig.Host.Frame();
            most = MathF.Max(most, MathF.Abs(car.Body.Velocity.Y));
        }
        Assert.True(most < 0.005f, $"still moving at {most} m/s");
        Assert.InRange(car.Body.Transform.Position.Y - y0, -0.001f, 0.001f);
    }

    [Fact]
    public void DroppedBoxStopsBouncingOnItsSprings()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        var car = rig.Car(new Vector3(0, 2.5f, 0));
        var crossings = 0;
        var settle = 0.7799f;
        var above = true;
        for (var i = 0; i < 250; i++)
        {
            rig.Host.Frame();
            var nowAbove = car.Body.Transform.Position.Y > settle;
            if (nowAbove != above) crossings++;
            above = nowAbove;
        }
        Assert.True(crossings < 8, $"crossed the rest height {crossings} times in 5 s");
        Assert.InRange(car.Body.Transform.Position.Y, settle - 0.005f, settle + 0.005f);
    }

    /// <summary>
    /// Wheels whose suspension axes lean back (as a bike's do in a wheelie) on a car rolling freely along flat
    /// ground: the ray's length does not change, so the springs go on carrying the weight they carried standing,
    /// forwards and backwards alike, instead of reading the rolling speed as compression (which pushed the car off
    /// the ground going forwards and dropped the load going backwards). Dropped onto its wheels first, the car also
    /// settles: the damper still stops real bouncing along a leaning axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 14f)]
    [InlineData(20f, 8f)]
    [InlineData(34f, 14f)]
    [InlineData(34f, -14f)]
    [InlineData(50f, 14f)]
    public void WheelsWithLeaningAxesRollingAlongFlatGroundKeepTheirStandingLoad(float leanDegrees, float speed)
    {
        var rig = new PhysicsRig();
        rig.Ground();
        var car = rig.Car(new Vector3(0, 1.2f, 0), target: 0.5f);
        foreach (var w in car.Wheels)
            w.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, leanDegrees * MathF.PI / 180f);
        rig.Run(4f);
        Assert.True(MathF.Abs(car.Body.Velocity.Y) < 0.005f, $"still bouncing at {car.Body.Velocity.Y} m/s");
        var standing = new float[4];
        for (var i = 0; i < 4; i++)
        {
            Assert.True(car.Wheels[i].GetGroundHit(out var hit), $"wheel {i} off the ground standing");
            standing[i] = hit.Force;
        }
        Assert.InRange(standing.Sum(), 1000f * G * 0.98f, 1000f * G * 1.02f);

        car.Body.Velocity = new Vector3(0, 0, speed);
        rig.Run(0.2f);
        for (var step = 0; step < 40; step++)
        {
            rig.Host.Frame();
            for (var i = 0; i < 4; i++)
            {
                Assert.True(car.Wheels[i].GetGroundHit(out var hit), $"wheel {i} left the ground at {car.Speed:0.0} m/s");
                Assert.InRange(hit.Force / standing[i], 0.9f, 1.1f);
            }
        }
        Assert.True(MathF.Abs(car.Speed) > MathF.Abs(speed) * 0.8f, $"the car slowed to {car.Speed} m/s");
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(20f)]
    public void RollingWheelTurnsAtGroundSpeedOverCircumference(float speed)
    {
        var car = SettledCar(out var rig);
        car.Body.Velocity = new Vector3(0, 0, speed);
        rig.Run(1f);
        var v = car.Speed;
        Assert.InRange(v, speed * 0.9f, speed * 1.001f);
        foreach (var w in car.Wheels)
        {
            var expected = v / (2f * MathF.PI * w.Radius) * 60f;
            Assert.InRange(w.Rpm, expected * 0.99f, expected * 1.01f);
        }
        // Backwards the wheels turn the other way.
        car.Body.Velocity = new Vector3(0, 0, -speed);
        rig.Run(1f);
        Assert.All(car.Wheels, w => Assert.True(w.Rpm < 0));
    }

    [Fact]
    public void MotorTorqueAcceleratesAsForceOverMassPredicts()
    {
        var car = SettledCar(out var rig);
        const float torque = 300f;
        car.Wheels[2].MotorTorque = torque;
        car.Wheels[3].MotorTorque = torque;
        rig.Run(0.5f);
        var v0 = car.Speed;
        rig.Run(2f);
        var measured = (car.Speed - v0) / 2f;
        // Drive force T / r at the two rear wheels; the mass to speed up is the body plus the wheels' spin.
        var r = car.Wheels[0].Radius;
        var spin = 4 * 0.5f * car.Wheels[0].Mass;
        var predicted = 2 * torque / r / (car.Body.Mass + spin);
        Assert.InRange(measured / predicted, 0.95f, 1.05f);
        // The driven tyres work in the rising part of the curve.
        Assert.True(car.Wheels[2].GetGroundHit(out var hit));
        Assert.InRange(hit.ForwardSlip, 0.001f, car.Wheels[2].ForwardFriction.ExtremumSlip);
    }

    /// <summary>A car on flat ground that has settled on its springs; <paramref name="tune"/> sets each wheel up first.</summary>
    private static Car SettledCar(out PhysicsRig rig, Action<WheelCollider>? tune = null)
    {
        rig = new PhysicsRig();
        rig.Ground();
        var car = rig.Car(new Vector3(0, 0.78f, 0));
        if (tune != null)
            foreach (var w in car.Wheels) tune(w);
        rig.Run(1f);
        return car;
    }

    /// <summary>
    /// Rolls a settled car at 15 m/s, then puts <paramref name="brake"/> on every wheel until it has stopped:
    /// the distance it took, from the speed and place where the brakes went on.
    /// </summary>
    private static float BrakingDistance(float brake, out PhysicsRig rig, out Car car, out float v0, out float z0)
    {
        var c = car = SettledCar(out rig);
        car.Body.Velocity = new Vector3(0, 0, 15f);
        rig.Run(0.5f);
        v0 = car.Speed;
        z0 = car.Body.Transform.Position.Z;
        foreach (var w in car.Wheels) w.BrakeTorque = brake;
        Assert.True(rig.Host.RunUntil(() => c.Speed < 0.02f, 1000));
        return car.Body.Transform.Position.Z - z0;
    }

    [Fact]
    public void BrakeTorqueStopsItInThePredictedDistance()
    {
        const float brake = 400f;
        var distance = BrakingDistance(brake, out var rig, out var car, out var v0, out var z0);
        var r = car.Wheels[0].Radius;
        var decel = 4 * brake / r / (car.Body.Mass + 4 * 0.5f * car.Wheels[0].Mass);
        var predicted = v0 * v0 / (2f * decel);
        Assert.InRange(distance / predicted, 0.95f, 1.05f);
        // Held by the brakes it stays put.
        rig.Run(2f);
        Assert.InRange(car.Body.Transform.Position.Z - z0 - distance, -0.02f, 0.02f);
    }

    [Fact]
    public void LockedWheelsStopAsSlidingFrictionPredicts()
    {
        var distance = BrakingDistance(1e5f, out _, out var car, out var v0, out _);
        // A sliding tyre at full slip gives the asymptote share of its load.
        var mu = car.Wheels[0].ForwardFriction.AsymptoteValue;
        var predicted = v0 * v0 / (2f * mu * G);
        Assert.InRange(distance / predicted, 0.9f, 1.1f);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm));
    }

    private static float CornerRadius(float stiffness)
    {
        var car = SettledCar(out var rig, w =>
        {
            var curve = w.SidewaysFriction;
            curve.Stiffness = stiffness;
            w.SidewaysFriction = curve;
        });
        car.Body.Velocity = new Vector3(0, 0, 8f);
        rig.Run(0.5f);
        car.Wheels[0].SteerAngle = 10f;
        car.Wheels[1].SteerAngle = 10f;
        rig.Run(1.5f);
        // Radius of the path: distance travelled over the turn of the velocity's direction.
        var heading0 = MathF.Atan2(car.Body.Velocity.X, car.Body.Velocity.Z);
        var travelled = 0f;
        for (var i = 0; i < 25; i++)
        {
            rig.Host.Frame();
            travelled += car.Body.Velocity.Length() * GameTime.FixedStep;
        }
        var heading1 = MathF.Atan2(car.Body.Velocity.X, car.Body.Velocity.Z);
        Assert.True(heading1 > heading0, "a right steer turns to the right (+x)");
        return travelled / (heading1 - heading0);
    }

    [Fact]
    public void LowSidewaysStiffnessTurnsAGripCornerIntoASlide()
    {
        var grip = CornerRadius(1f);
        var ice = CornerRadius(0.1f);
        // With grip the car follows its wheels: wheelbase / tan(steer) = 17 m.
        Assert.InRange(grip, 14f, 22f);
        Assert.True(ice > 3f * grip, $"with little grip the corner should open up: {ice} m against {grip} m");
    }

    [Fact]
    public void TwoWheelsCarryABikeUprightAndStraight()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        var bike = rig.Bike(new Vector3(0, 0.9f, 0));
        rig.Run(2f);
        Assert.True(bike.Front.IsGrounded && bike.Rear.IsGrounded);
        Assert.True(Tilt(bike.Body) < 3f, $"standing bike tilted {Tilt(bike.Body)}°");

        bike.Body.Velocity = new Vector3(0, 0, 12f);
        rig.Run(6f);
        Assert.True(Tilt(bike.Body) < 3f, $"rolling bike tilted {Tilt(bike.Body)}°");
        Assert.InRange(bike.Body.Transform.Position.X, -0.5f, 0.5f);
        Assert.True(bike.Body.Velocity.Z > 10f);

        // A shove from the side: it leans and comes back up.
        bike.Body.AddForceAtPosition(new Vector3(20f, 0, 0), bike.Body.Transform.TransformPoint(new Vector3(0, 0.3f, 0)), ForceMode.Impulse);
        rig.Run(0.2f);
        Assert.True(Tilt(bike.Body) > 1f);
        rig.Run(4f);
        Assert.True(Tilt(bike.Body) < 3f, $"after the shove it stays at {Tilt(bike.Body)}°");
        Assert.True(bike.Front.IsGrounded && bike.Rear.IsGrounded);
    }

    private static float Tilt(RigidBody body) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(body.Transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void WheelPoseFollowsSuspensionSteerAndSpin()
    {
        var rig = new PhysicsRig();
        rig.Ground();
        var car = rig.Car(new Vector3(0, 2f, 0));
        rig.Run(0.1f);
        var w = car.Wheels[0];
        Assert.False(w.IsGrounded);
        w.GetWorldPose(out var hanging, out _);
        // In the air the wheel hangs at full travel below its centre.
        Assert.Equal(w.Transform.Position.Y - w.SuspensionDistance, hanging.Y, 3);

        rig.Run(3f);
        Assert.True(w.IsGrounded);
        w.GetWorldPose(out var standing, out _);
        // On the ground the wheel's bottom touches the ground.
        Assert.Equal(w.Radius, standing.Y, 2);

        w.SteerAngle = 30f;
        car.Body.Velocity = new Vector3(0, 0, 3f);
        rig.Run(0.02f);
        w.GetWorldPose(out _, out var rotation);
        var axle = Vector3.Transform(Vector3.UnitX, rotation);
        // Steered 30° right: the axle turns with it (its spin keeps it in the wheel's plane).
        Assert.Equal(MathF.Cos(30f * MathF.PI / 180f), Vector3.Dot(axle, Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0))) , 2);
        Assert.Equal(-MathF.Sin(30f * MathF.PI / 180f), axle.Z, 2);
    }

    [Fact]
    public void CarSettlesOnATriangleMeshAsOnABox()
    {
        var rig = new PhysicsRig();
        var ground = new SceneObject(rig.World, "Track");
        var mesh = ground.AddComponent<MeshCollider>();
        mesh.SetTriangles([new(-50, 0, -50), new(50, 0, -50), new(50, 0, 50), new(-50, 0, 50)], [0, 2, 1, 0, 3, 2]);
        var car = rig.Car(new Vector3(0, 1.2f, 0));
        rig.Run(5f);
        Assert.Equal(0.7799f, car.Body.Transform.Position.Y, 2);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        Assert.Same(mesh, hit.Collider);
    }
}
