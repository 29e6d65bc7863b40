/*
 * Runs the bike in a track with one thing taken away, then checks two sides of the outcome: the
 * log holds a message naming what is missing, and no entry of level Exception appears while the
 * simulation keeps stepping. BikeTrack builds the world, with switches that leave out the record,
 * the camera or the ramp. The last test damages a template instead and spawns a copy beside the
 * track's own bike.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Game.Bike;

namespace StuntBike.Tests.Bike;

/// <summary>A scene or a template missing what the bike needs: a clear log line, and the frames go on.</summary>
public sealed class BadInputTests
{
    [Fact]
    public void Without_a_gameScenario_record_the_bike_coasts_and_the_log_says_why()
    {
        using var t = new BikeTrack(withRecord: false);
        t.Controls.AddToAxis("Vertical", 1f);
        t.Seconds(2f);
        Assert.True(t.World.Log.Contains(LogLevel.Error, "no \"gameScenario\" object"));
        Assert.DoesNotContain(t.World.Log.Entries, e => e.Level == LogLevel.Exception);
        Assert.True(t.Bike.IsReady);
        // Compared at zero decimals, so a slight creep that rounds to 0 km/h still passes.
        Assert.Equal(0f, t.Bike.bikeSpeed, 0);
        Assert.InRange(t.Tilt, 0f, 5f);
    }

    [Fact]
    public void Without_a_follow_camera_the_booster_still_drives()
    {
        using var t = new BikeTrack(withCamera: false);
        t.Seconds(0.5f);
        Assert.True(t.World.Log.Contains(LogLevel.Warning, "no follow camera"));
        t.Bike.isBoost = true;
        t.Hub!.Vertical = 0.5f;
        // With the keyboard script off, the 0.5 put straight into the hub is what the step sees.
        t.Keyboard!.Enabled = false;
        t.Step();
        // Read after a single step with the boost on: an EngineTorque of 16 would have to give 40
        // at the rear wheel.
        Assert.Equal(2.5f * t.Bike.EngineTorque, t.Bike.coll_rearWheel!.MotorTorque, 2);
        Assert.DoesNotContain(t.World.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Theory]
    [InlineData("CoM")]
    [InlineData("rearPendulumn")]
    [InlineData("coll_rearWheel")]
    [InlineData("name")]
    public void A_bike_missing_a_part_is_named_in_the_log_and_left_out(string part)
    {
        using var t = new BikeTrack(withRamp: false);
        var template = t.Templates[1];
        // The damage is done to the template before Instantiate, so the copy is born without the
        // part.
        var broken = template.GetComponent<BikeController>()!;
        var expected = part;
        switch (part)
        {
            case "CoM": broken.CoM = null; break;
            case "rearPendulumn": broken.rearPendulumn = null; break;
            case "coll_rearWheel": broken.coll_rearWheel = null; break;
            case "name":
                // Here the reference stays set and the object's name changes, so the log must give
                // the name that was expected, not the case's own label.
                broken.coll_frontWheel!.Object.Name = "front";
                expected = "coll_front_wheel";
                break;
        }
        var copy = t.World.Instantiate(template, new Vector3(5f, 0.6f, 0f), Quaternion.Identity);
        t.Controls.AddToAxis("Vertical", 1f);
        t.Seconds(1f);
        Assert.True(t.World.Log.Contains(LogLevel.Error, expected));
        Assert.True(t.World.Log.Contains(LogLevel.Error, "goes on without it"));
        Assert.False(copy.ActiveSelf);
        // The good bike rides on.
        Assert.True(t.Bike.bikeSpeed > 5f);
        Assert.DoesNotContain(t.World.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
