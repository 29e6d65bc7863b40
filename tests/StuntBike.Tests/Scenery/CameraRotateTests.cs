using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Game.Cameras;

namespace StuntBike.Tests.Scenery;

public sealed class CameraRotateTests
{
    /// <summary>A camera 10 units behind a target at the origin, pitched down 20° and turned 30°.</summary>
    private sealed class Rig
    {
        public readonly World World = new(1);
        public readonly HeadlessHost Host;
        public readonly SceneObject Camera;
        public readonly SceneObject? Target;
        public readonly CameraRotate Orbit;

        public Rig(bool withTarget = true, float distance = 10f, float pitch = 20f, float heading = 30f)
        {
            Host = new HeadlessHost(World);
            Camera = new SceneObject(World, "Camera");
            var rot = Transform.FromEuler(pitch, heading, 0f);
            Camera.Transform.Rotation = rot;
            Camera.Transform.Position = new Vector3(0f, 1f, 0f) - Vector3.Transform(Vector3.UnitZ, rot) * distance;
            Orbit = Camera.AddComponent<CameraRotate>();
            Orbit.averageDistance = distance;
            if (withTarget)
            {
                Target = new SceneObject(World, "Target");
                Target.Transform.Position = new Vector3(0f, 1f, 0f);
                Orbit.targetObject = Target.Transform;
            }
            World.Input.WarpPointer(new Vector2(400, 300));
        }

        /// <summary>One frame with the pointer moved by (dx, dy) pixels (y down) and the given button held.</summary>
        public void Drag(float dx, float dy, PointerButton button = PointerButton.Left)
        {
            var input = World.Input;
            input.SetPointerButton(button, true);
            input.SetPointerPosition(input.PointerPosition + new Vector2(dx, dy));
            Host.Frame();
        }

        public void Release(PointerButton button = PointerButton.Left)
        {
            World.Input.SetPointerButton(button, false);
        }

        /// <summary>Runs idle frames until the yaw first changes; returns that frame's number (1-based), or 0.</summary>
        public int IdleFramesUntilSpin(int limit)
        {
            for (var i = 1; i <= limit; i++)
            {
                var before = Orbit.xDeg;
                Host.Frame();
                if (Orbit.xDeg != before) return i;
            }
            return 0;
        }
    }

    [Fact]
    public void Init_reads_the_pose_and_leaves_the_camera_in_place()
    {
        var rig = new Rig();
        var start = rig.Camera.Transform.Position;
        rig.World.Input.SetPointerButton(PointerButton.Left, true);
        rig.World.Tick(0f); // first frame: Init, then one still drag (no movement)
        Assert.Equal(30f, rig.Orbit.xDeg, 3);
        Assert.Equal(20f, rig.Orbit.yDeg, 3);
        Assert.Equal(10f, rig.Orbit.desiredDistance);
        Assert.Equal(10f, rig.Orbit.currentDistance);
        // The view already looks at the target from the requested angles, so a still drag keeps it there.
        Assert.True(Vector3.Distance(start, rig.Camera.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Idle_spin_starts_in_the_51st_idle_frame_and_ramps_to_full_in_789_frames()
    {
        var rig = new Rig();
        // From the first frame on the view is idle; that frame also reads the starting angles.
        rig.Host.Frame();
        Assert.Equal(51, 1 + rig.IdleFramesUntilSpin(200));
        Assert.True(rig.Orbit.idleSmooth > 0f && rig.Orbit.idleSmooth < 0.001f);

        // The ramp: the 51st frame was the first step; 788 more bring it to exactly 1.
        for (var i = 2; i <= 788; i++) rig.Host.Frame();
        Assert.True(rig.Orbit.idleSmooth < 1f, $"idleSmooth {rig.Orbit.idleSmooth} reached 1 too early");
        rig.Host.Frame();
        Assert.Equal(1f, rig.Orbit.idleSmooth);

        // Full spin rate: xSpeed × 0.001 degrees per frame.
        var before = rig.Orbit.xDeg;
        rig.Host.Frame();
        Assert.Equal(0.2f, rig.Orbit.xDeg - before, 4);
    }

    [Fact]
    public void A_drag_restarts_the_idle_count_and_the_ramp()
    {
        var rig = new Rig();
        rig.Host.RunFrames(120); // spinning by now
        Assert.True(rig.Orbit.idleSmooth > 0f);
        rig.Drag(5, 0);
        Assert.Equal(0f, rig.Orbit.idleTimer);
        Assert.Equal(0f, rig.Orbit.idleSmooth);
        rig.Release();
        Assert.Equal(51, rig.IdleFramesUntilSpin(200));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void RotateOnOff_zero_or_less_switches_the_spin_off(float rotateOnOff)
    {
        var rig = new Rig();
        rig.Orbit.rotateOnOff = rotateOnOff;
        rig.Host.Frame();
        var yaw = rig.Orbit.xDeg;
        rig.Host.RunFrames(1500);
        Assert.Equal(yaw, rig.Orbit.xDeg);
        Assert.Equal(0f, rig.Orbit.idleSmooth);
    }

    [Fact]
    public void Dragging_turns_four_degrees_per_unit_of_mouse_axis_and_the_view_follows()
    {
        var rig = new Rig();
        rig.Host.Frame();
        // 10 pixels up is a "Mouse Y" of 1; 10 pixels right a "Mouse X" of 1.
        rig.Drag(10, -10);
        Assert.Equal(1f, rig.World.Input.GetAxis("Mouse Y"), 5);
        Assert.Equal(34f, rig.Orbit.xDeg, 3);
        Assert.Equal(16f, rig.Orbit.yDeg, 3);

        // The camera eases towards the new angles and keeps its distance from the target.
        for (var i = 0; i < 120; i++) rig.Drag(0, 0);
        var pose = Transform.ToEuler(rig.Camera.Transform.Rotation);
        Assert.Equal(16f, pose.X, 1);
        Assert.Equal(34f, pose.Y, 1);
        Assert.Equal(10f, Vector3.Distance(rig.Camera.Transform.Position, rig.Target!.Transform.Position), 3);
        // It looks at the target.
        var toTarget = Vector3.Normalize(rig.Target.Transform.Position - rig.Camera.Transform.Position);
        Assert.True(Vector3.Dot(toTarget, rig.Camera.Transform.Forward) > 0.9999f);
    }

    [Theory]
    [InlineData(-10f, 80f)] // dragging down raises the pitch, up to the upper limit
    [InlineData(10f, -80f)] // dragging up lowers it, down to the lower limit
    public void Pitch_never_leaves_its_limits(float mouseY, float limit)
    {
        var rig = new Rig();
        rig.Host.Frame();
        for (var i = 0; i < 40; i++)
        {
            rig.Drag(0, -mouseY * 10f);
            Assert.InRange(rig.Orbit.yDeg, -80f, 80f);
        }
        Assert.Equal(limit, rig.Orbit.yDeg);
    }

    [Theory]
    [InlineData(1f, 9.2f)]     // 0.1 of scroll at distance 10 asks for 10 − 0.8
    [InlineData(-1f, 10.8f)]
    [InlineData(20f, 0.6f)]    // clamped to the nearest distance
    [InlineData(-20f, 20f)]    // and to the farthest
    public void Scrolling_zooms_in_proportion_to_the_distance(float notches, float desired)
    {
        var rig = new Rig();
        rig.Host.Frame();
        rig.World.Input.AddScroll(notches);
        rig.Host.Frame();
        Assert.Equal(desired, rig.Orbit.desiredDistance, 4);
        // The distance eases a tenth of the way per frame, and the camera sits at it.
        var eased = 10f + (desired - 10f) * 0.1f;
        Assert.Equal(eased, rig.Orbit.currentDistance, 4);
        Assert.Equal(eased, Vector3.Distance(rig.Camera.Transform.Position, rig.Target!.Transform.Position), 3);

        rig.Host.RunFrames(300);
        Assert.Equal(desired, rig.Orbit.currentDistance, 3);
    }

    [Fact]
    public void The_zoom_chord_zooms_and_leaves_the_rotation_alone()
    {
        var rig = new Rig();
        rig.Host.Frame();
        var rotationBefore = rig.Camera.Transform.Rotation;
        var xBefore = rig.Orbit.xDeg;
        rig.World.Input.SetKey(Key.LeftAlt, true);
        rig.World.Input.SetKey(Key.LeftControl, true);
        rig.World.Input.SetPointerButton(PointerButton.Left, true); // the chord wins over a drag
        rig.Drag(10, -10, PointerButton.Middle);
        // "Mouse Y" 1: the distance shrinks by a tenth of itself.
        Assert.Equal(9f, rig.Orbit.desiredDistance, 4);
        Assert.Equal(xBefore, rig.Orbit.xDeg);
        Assert.Equal(rotationBefore, rig.Camera.Transform.Rotation);
    }

    [Fact]
    public void Without_a_target_a_Cam_Target_is_made_five_units_ahead_and_orbited()
    {
        var rig = new Rig(withTarget: false, distance: 5f);
        rig.Orbit.averageDistance = 5f;
        var ahead = rig.Camera.Transform.Position + rig.Camera.Transform.Forward * 5f;
        Assert.Null(rig.World.Find("Cam Target")); // not before the first frame: the scene may still set one

        rig.Host.Frame();
        var made = rig.World.Find("Cam Target");
        Assert.NotNull(made);
        Assert.Same(made!.Transform, rig.Orbit.targetObject);
        Assert.True(Vector3.Distance(ahead, made.Transform.Position) < 1e-4f);

        // Dragging round it keeps the camera on a 5-unit sphere about it.
        for (var i = 0; i < 60; i++)
        {
            rig.Drag(8, 2);
            Assert.Equal(5f, Vector3.Distance(rig.Camera.Transform.Position, made.Transform.Position), 3);
        }
        Assert.Single(rig.World.FindAll<CameraRotate>());
        Assert.Equal(1, CountNamed(rig.World, "Cam Target"));
    }

    [Fact]
    public void Enabling_again_rereads_the_pose_and_resets_the_distance()
    {
        var rig = new Rig();
        rig.Host.Frame();
        rig.World.Input.AddScroll(5f);
        rig.Host.RunFrames(60);
        Assert.True(rig.Orbit.currentDistance < 9f);

        rig.Orbit.Enabled = false;
        rig.Camera.Transform.Rotation = Transform.FromEuler(45f, 60f, 0f);
        rig.Orbit.Enabled = true;
        Assert.Equal(10f, rig.Orbit.currentDistance);
        Assert.Equal(10f, rig.Orbit.desiredDistance);
        Assert.Equal(60f, rig.Orbit.xDeg, 2);
        Assert.Equal(45f, rig.Orbit.yDeg, 2);
        Assert.Equal(0, CountNamed(rig.World, "Cam Target")); // the set target is kept, none is made
    }

    [Theory]
    [InlineData(-370f, -80f, 80f, -10f)]  // one turn added below −360
    [InlineData(370f, -80f, 80f, 10f)]    // one turn taken off above 360
    [InlineData(-400f, -80f, 80f, -40f)]
    [InlineData(720f, -1000f, 1000f, 360f)] // only one turn is taken off
    [InlineData(-360f, -1000f, 1000f, -360f)] // exactly −360 is left alone
    [InlineData(100f, -80f, 80f, 80f)]
    [InlineData(-100f, -80f, 80f, -80f)]
    [InlineData(12.5f, -80f, 80f, 12.5f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, CameraRotate.ClampAngle(angle, min, max));
    }

    [Fact]
    public void Limits_set_the_wrong_way_round_do_not_break_the_frame()
    {
        var rig = new Rig();
        rig.Orbit.minDistance = 30f;
        rig.Orbit.maxDistance = 2f;
        rig.Orbit.yMinLimit = 10;
        rig.Orbit.yMaxLimit = -10;
        rig.Host.RunFrames(5);
        Assert.Equal(0, rig.World.Log.Count(LogLevel.Error) + rig.World.Log.Count(LogLevel.Exception));
        Assert.True(float.IsFinite(rig.Camera.Transform.Position.X));
    }

    private static int CountNamed(World world, string name)
    {
        var n = 0;
        foreach (var o in world.Objects)
            if (o.Name == name && !o.IsDestroyed) n++;
        return n;
    }
}
