/*
 * Checks a SceneObject's Transform: which way Euler angles in degrees turn the forward axis, how
 * they read back, and what a change of parent does to the pose and the active state. Each test
 * builds its own World and runs no frame, so a result must hold as soon as the setter returns.
 * Vectors are compared by distance through Near, because rotations leave rounding errors.
 */
using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // heading right turns forward into +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_the_forward_axis(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new SceneObject(new World(1), "o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    [Theory]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 0, -30, 0, 0, 330)]
    [InlineData(20, 370, 15, 20, 10, 15)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var o = new SceneObject(new World(1), "o");
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var e = o.Transform.LocalEulerAngles;
        // The upper bound lies just under 360, so a full turn must read back as 0; a yaw of 370
        // reads as 370 - 360 = 10.
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_pose()
    {
        var w = new World(1);
        var parent = new SceneObject(w, "parent");
        parent.Transform.SetPose(new Vector3(10, 0, 0), Transform.FromEuler(0, 90, 0));
        var a = new SceneObject(w, "a");
        a.Transform.Position = new Vector3(1, 2, 3);

        // The parent is turned 90 degrees, so keeping the world pose means a new local one: the
        // offset (-9, 2, 3) becomes (-3, 2, -9) in the parent's axes.
        a.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), a.Transform.Position);

        var b = new SceneObject(w, "b");
        b.Transform.Position = new Vector3(0, 0, 1);
        b.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Near(new Vector3(0, 0, 1), b.Transform.LocalPosition);
        Near(new Vector3(11, 0, 0), b.Transform.Position); // forward of a parent turned right is +x

        // Moving the parent leaves b's local (0, 0, 1) alone, so b lands at (0, 5, 0) + (1, 0, 0).
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), b.Transform.Position);
        Near(new Vector3(1, 5, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(b.Transform.Position));

        // Called without keepWorldPose, the detach must still leave b where it stood, and only a
        // stays among the children.
        b.Transform.SetParent(null);
        Near(new Vector3(1, 5, 0), b.Transform.Position);
        Assert.Single(parent.Transform.Children);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates()
    {
        var w = new World(1);
        var panel = new SceneObject(w, "panel");
        panel.SetActive(false);
        var label = new SceneObject(w, "label");
        label.Transform.SetParent(panel.Transform);
        Assert.False(label.ActiveInHierarchy);
        // The label's own flag is not touched; its state follows the panel above it.
        panel.SetActive(true);
        Assert.True(label.ActiveInHierarchy);
    }

    [Fact]
    public void A_cycle_of_parents_is_refused()
    {
        var w = new World(1);
        var a = new SceneObject(w, "a");
        var b = a.CreateChild("b");
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
