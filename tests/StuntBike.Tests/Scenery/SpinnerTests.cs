using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Scenery;

namespace StuntBike.Tests.Scenery;

public sealed class SpinnerTests
{
    public enum Spinner { Rotation, Fan, Point }

    /// <summary>An object turned to a heading of 90° and a pitch of 30°, so that its own axes are not the world's.</summary>
    private static (World world, HeadlessHost host, SceneObject obj) Make(Spinner kind, float rate)
    {
        var world = new World(1);
        var host = new HeadlessHost(world, 0.02f);
        var obj = new SceneObject(world, "Spinner");
        obj.Transform.Rotation = Transform.FromEuler(30f, 90f, 0f);
        switch (kind)
        {
            case Spinner.Rotation: obj.AddComponent<Rotation>().speed = rate; break;
            case Spinner.Fan: obj.AddComponent<FanRotation>().Speed = rate; break;
            case Spinner.Point: obj.AddComponent<PointRotation>().speedRot = (int)rate; break;
        }
        return (world, host, obj);
    }

    private static Vector3 OwnAxis(Spinner kind) => kind switch
    {
        Spinner.Rotation => Vector3.UnitX,
        Spinner.Fan => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    [Theory]
    [InlineData(Spinner.Rotation, 1f, 0.5f, 90f)]    // half-turns per second: 180°/s about its own X
    [InlineData(Spinner.Rotation, 1f, 1f, 180f)]
    [InlineData(Spinner.Rotation, -0.5f, 1f, -90f)]  // negative speed turns the other way
    [InlineData(Spinner.Fan, 2f, 1f, 360f)]          // one full turn per second about its own Z
    [InlineData(Spinner.Fan, 2f, 0.2f, 72f)]
    [InlineData(Spinner.Fan, 2f, 0.1f, 36f)]
    [InlineData(Spinner.Point, 90f, 1f, 90f)]        // degrees per second about its own Y: a quarter turn
    [InlineData(Spinner.Point, 90f, 0.5f, 45f)]
    [InlineData(Spinner.Point, -90f, 0.5f, -45f)]
    public void Spins_about_its_own_axis_at_its_rate(Spinner kind, float rate, float seconds, float expectedDegrees)
    {
        var (_, host, obj) = Make(kind, rate);
        var start = obj.Transform.Rotation;
        host.RunFrames((int)MathF.Round(seconds / 0.02f));

        // Expected: the start orientation followed by a turn about the object's own axis.
        var axis = OwnAxis(kind);
        var expected = start * Quaternion.CreateFromAxisAngle(axis, expectedDegrees * MathF.PI / 180f);
        var actual = obj.Transform.Rotation;
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f,
            $"{kind}: expected {expected}, got {actual}");
        // The axis itself keeps pointing where it did.
        var axisWorld = Vector3.Transform(axis, actual);
        Assert.True(Vector3.Dot(axisWorld, Vector3.Transform(axis, start)) > 0.99999f);
    }

    [Theory]
    [InlineData(Spinner.Rotation)]
    [InlineData(Spinner.Fan)]
    [InlineData(Spinner.Point)]
    public void Nothing_turns_at_time_scale_zero(Spinner kind)
    {
        var (world, host, obj) = Make(kind, 100f);
        host.Frame();
        var held = obj.Transform.Rotation;
        world.Time.TimeScale = 0f;
        host.RunFrames(30);
        Assert.Equal(held, obj.Transform.Rotation);
        world.Time.TimeScale = 1f;
        host.Frame();
        Assert.NotEqual(held, obj.Transform.Rotation);
    }
}
