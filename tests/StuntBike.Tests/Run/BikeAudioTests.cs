/*
 * Checks how the bike's sounds follow its state, mostly by listening to what the mixer puts out.
 * MakeRig builds a bike with a disabled controller, gives its audio component pure tones as clips
 * and runs until the start sound is over. Each test then sets revs, gear, tyre stiffness, brake
 * torque or a key by hand, steps the host, and reads tone amplitudes, the number of playing voices
 * or the skid source. A changed input needs at least one frame before it is asserted. Each test
 * has its own RunWorld; only the tones are shared.
 */
using StuntBike.Game.Audio;
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Game.Bike;
using StuntBike.Game.Level.Rules;
using StuntBike.Tests.Audio;

namespace StuntBike.Tests.Run;

public class BikeAudioTests
{
    // Test tones instead of the engine clips, so the mixer's output shows which layer sounds at which pitch.
    private static readonly AudioClip Idle = Signal.Tone(400, 44100, 0.5f);
    /// <summary>
    /// Each clip has its own frequency, so the amplitude at one frequency tells which layer is
    /// heard; pitch moves idle from 400 up to 800 Hz and this one from 0 up to 300 Hz, so the two
    /// never meet.
    /// </summary>
    private static readonly AudioClip High = Signal.Tone(300, 44100, 0.5f);
    private static readonly AudioClip Start = Signal.Tone(1000, 4410, 0.5f);  // 0.1 s
    private static readonly AudioClip Gear = Signal.Tone(1500, 2205, 0.5f);   // 0.05 s
    private static readonly AudioClip Skid = Signal.Tone(2000, 44100, 0.5f);

    private sealed class Rig
    {
        public required RunWorld Run;
        public required BikeController Bike;
        public required BikeAudio Audio;
        public required WheelCollider Front, Rear;
        public required LevelFail Fail;
    }

    /// <summary>A bike whose controller is switched off, so the test sets the engine speed, gear and wheels itself.</summary>
    private static Rig MakeRig(RunWorld run)
    {
        var bike = run.Make("bike", "Player");
        bike.AddComponent<AudioSource>();
        var controller = bike.AddComponent<BikeController>();
        controller.Enabled = false;
        var fail = bike.AddComponent<LevelFail>();
        var front = run.Make("coll_front_wheel", parent: bike).AddComponent<WheelCollider>();
        var rear = run.Make("coll_rear_wheel", parent: bike).AddComponent<WheelCollider>();
        // The curve is read, changed and assigned back so that the wheel gets it through its
        // setter. Stiffness 1 is full grip for these tests, so the rig starts without a skid.
        var sideways = rear.SidewaysFriction;
        sideways.Stiffness = 1f;
        rear.SidewaysFriction = sideways;
        controller.coll_frontWheel = front;
        controller.coll_rearWheel = rear;
        // The revs in the engine test are fractions of this value: 3000 of 6000 gives r = 0.5.
        controller.MaxEngineRPM = 6000f;
        // The front brake test counts as full braking only when the wheel's torque reaches this
        // 900.
        controller.frontBrakePower = 900f;
        var audio = bike.AddComponent<BikeAudio>();
        audio.IdleRPM = Idle;
        audio.highRPM = High;
        audio.engineStartSound = Start;
        audio.gearingSound = Gear;
        audio.skid = Skid;
        // The clips and wheels are assigned before this first frame, so they are in place once the
        // frames run.
        run.Host.Frame();
        run.Host.RunSeconds(1.2f); // start sound over, idle loop running
        return new Rig { Run = run, Bike = controller, Audio = audio, Front = front, Rear = rear, Fail = fail };
    }

    private static void SetRearStiffness(Rig rig, float s)
    {
        var curve = rig.Rear.SidewaysFriction;
        curve.Stiffness = s;
        rig.Rear.SidewaysFriction = curve;
    }

    /// <summary>
    /// The amplitudes are the clips' own 0.5 times the layer's volume: at r = 0.5 both layers play
    /// at half volume, giving 0.25 each.
    /// </summary>
    [Theory]
    [InlineData(0f, 400.0, 0.5, 0.0)]     // idle at pitch 1, full volume; high layer silent
    [InlineData(3000f, 600.0, 0.25, 0.25)] // r = 0.5: idle pitch 1.5 at half volume, high pitch 0.5 at half volume
    [InlineData(-3000f, 600.0, 0.25, 0.25)] // reverse revs count like forward revs
    [InlineData(6000f, 800.0, 0.0, 0.5)]   // r = 1: idle pitch 2 silent, high layer pitch 1 at full volume
    public void Engine_layers_follow_the_engine_speed_in_the_mixed_output(float rpm, double idleHz, double idleAmp, double highAmp)
    {
        using var run = new RunWorld();
        var rig = MakeRig(run);
        rig.Bike.EngineRPM = rpm;
        run.Host.RunFrames(30); // gain ramps settled
        // Half a second holds a whole number of cycles of the tones measured here, for example 75
        // at 150 Hz and 300 at 600 Hz.
        var heard = Signal.Render(run.World.Audio, 0.5);

        // The engine sits in the mix at its trim, on top of the volumes the rule gives the two layers.
        Assert.Equal(idleAmp * MixLevels.Engine, Signal.BinAmplitude(heard, idleHz), 2);
        var highHz = 300.0 * Math.Abs(rpm) / 6000.0;
        // At 0 rpm the high layer's frequency works out as 0 Hz, which is no tone to measure, so
        // silence is checked at 150 Hz, where that layer would sound at half revs.
        if (highAmp > 0) Assert.Equal(highAmp * MixLevels.Engine, Signal.BinAmplitude(heard, highHz), 2);
        else Assert.Equal(0.0, Signal.BinAmplitude(heard, 150.0), 2);
        Assert.Equal(Math.Abs(rpm) / 6000f + 1f, rig.Audio.engineSource!.Pitch, 4);
        Assert.Equal(Math.Abs(rpm) / 6000f, rig.Audio.highRPMAudio!.Volume, 4);
    }

    [Fact]
    public void Gear_sound_plays_once_per_change()
    {
        using var run = new RunWorld();
        var rig = MakeRig(run);
        var mixer = run.World.Audio;
        // The loops count as voices even when silent, so the test compares with this baseline; one
        // voice more is the gear sound.
        var voices = mixer.PlayingVoiceCount; // idle and high loops
        rig.Bike.CurrentGear = 1;
        run.Host.Frame();
        Assert.Equal(voices + 1, mixer.PlayingVoiceCount);
        run.Host.RunSeconds(0.3f); // the clunk is over
        Assert.Equal(voices, mixer.PlayingVoiceCount);
        run.Host.RunSeconds(1f);    // still in gear 2: nothing more
        Assert.Equal(voices, mixer.PlayingVoiceCount);
        Assert.Equal(1, rig.Audio.lastGear);
        // Shifting down must sound as well, so the trigger is a change of gear and not a higher
        // gear.
        rig.Bike.CurrentGear = 0;
        run.Host.Frame();
        Assert.Equal(voices + 1, mixer.PlayingVoiceCount);
    }

    [Fact]
    public void Skid_starts_when_the_rear_slides_at_speed_and_stops_with_grip_back_or_the_bike_slow()
    {
        using var run = new RunWorld();
        var rig = MakeRig(run);
        var skid = rig.Audio.skidSound!;
        rig.Bike.bikeSpeed = 30f;
        // Stiffness 0.6 still grips and 0.45 slides; below, 0.5 is already enough grip to end a
        // running skid.
        SetRearStiffness(rig, 0.6f);
        run.Host.Frame();
        Assert.False(skid.IsPlaying);
        SetRearStiffness(rig, 0.45f);
        run.Host.Frame();
        Assert.True(skid.IsPlaying);
        Assert.True(rig.Audio.isSkidingRear);
        run.Host.RunFrames(5);
        Assert.True(skid.IsPlaying);
        SetRearStiffness(rig, 0.5f);
        run.Host.Frame();
        Assert.False(skid.IsPlaying);

        // The second skid keeps its low stiffness while only the speed drops, so the stop that
        // follows can come from the speed alone.
        SetRearStiffness(rig, 0.2f);
        run.Host.Frame();
        Assert.True(skid.IsPlaying);
        rig.Bike.bikeSpeed = 1f;
        run.Host.Frame();
        Assert.False(skid.IsPlaying);
        Assert.False(rig.Audio.isSkidingRear);
    }

    [Fact]
    public void Full_front_brake_skids_and_letting_off_stops_it()
    {
        using var run = new RunWorld();
        var rig = MakeRig(run);
        rig.Bike.bikeSpeed = 40f;
        // One unit below full power stays quiet and exactly 900 skids, so the limit itself counts.
        // The rear keeps its stiffness of 1, which leaves the front brake as the cause.
        rig.Front.BrakeTorque = 899f;
        run.Host.Frame();
        Assert.False(rig.Audio.skidSound!.IsPlaying);
        rig.Front.BrakeTorque = 900f;
        run.Host.Frame();
        Assert.True(rig.Audio.skidSound.IsPlaying);
        rig.Front.BrakeTorque = 450f;
        run.Host.Frame();
        Assert.False(rig.Audio.skidSound.IsPlaying);
    }

    [Fact]
    public void Engine_is_silent_after_the_finish_even_while_the_bike_rolls_on()
    {
        using var run = new RunWorld();
        var rig = MakeRig(run);
        rig.Bike.EngineRPM = 3000f;
        // The flag is set directly, without the finish trigger, and the revs stay at 3000, so the
        // silence has to come from the audio reacting to the flag. The 30 frames give the gains
        // time to fall to exactly zero.
        rig.Fail.isComplete = true;
        run.Host.RunFrames(30);
        Assert.Equal(0f, Signal.Peak(Signal.Render(run.World.Audio, 0.2)));
    }

    [Fact]
    public void Holding_the_restart_key_plays_the_start_sound_again_and_the_idle_loop_returns_a_second_later()
    {
        using var run = new RunWorld();
        var rig = MakeRig(run);
        var controls = StuntBike.Engine.UI.Touch.TouchControls.Of(run.World);
        controls.Press(StuntBike.Engine.Input.Key.R);
        run.Host.Frame();
        controls.Release(StuntBike.Engine.Input.Key.R);
        run.Host.Frame();
        // The window is shorter than the 0.1 s start tone, so it does not reach past the tone's
        // length.
        var heard = Signal.Render(run.World.Audio, 0.08);
        Assert.True(Signal.BinAmplitude(heard, 1000) > 0.3 * MixLevels.Engine); // the start sound
        Assert.Equal(0.0, Signal.BinAmplitude(heard, 400), 2); // idle loop stopped
        run.Host.RunSeconds(1.1f);
        // The idle tone is back near its full 0.5; the bound of 0.4 leaves some room.
        Assert.True(Signal.BinAmplitude(Signal.Render(run.World.Audio, 0.2), 400) > 0.4 * MixLevels.Engine);
    }
}
