/*
 * Plays intensity curves through LightAnimation on headless frames and checks what the Light shows
 * after each one. Most tests build a Rig, which wires a world, a host, a lamp, its light and the
 * animation, then step the host and compare intensities exactly. The expected values follow from
 * one order inside a frame: the curve is read at the current curve time, and the time moves on
 * afterwards. The first frame therefore shows the value at time 0, and the end is noticed one
 * frame after the last key has been shown.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Scenery;

namespace StuntBike.Tests.Scenery;

public sealed class LightAnimationTests
{
    // Frames of 1/32 s and a curve ending at 4/32 s keep every time exact in single precision.
    private const float Dt = 1f / 32f;

    private sealed class Rig
    {
        public readonly World World = new(1);
        public readonly HeadlessHost Host;
        public readonly SceneObject Lamp;
        public readonly Light Light;
        public readonly LightAnimation Anim;

        public Rig(ValueCurve? curve, bool loop = false, bool disableOnEnd = false, float defaultIntensity = 7f)
        {
            Host = new HeadlessHost(World, Dt);
            Lamp = new SceneObject(World, "Lamp");
            Light = Lamp.AddComponent<Light>();
            // Neither the curves nor the default intensity used here yield -1, so a frame in which
            // the animation wrote nothing would stand out in the recorded values.
            Light.Intensity = -1f;
            Anim = Lamp.AddComponent<LightAnimation>();
            Anim.lightIntenseCurve = curve;
            Anim.m_LoopAnimation = loop;
            Anim.disableOnAnimEnd = disableOnEnd;
            Anim.m_DefaultIntensity = defaultIntensity;
        }

        /// <summary>The light's intensity after each of <paramref name="frames"/> frames.</summary>
        public float[] Record(int frames)
        {
            var seen = new float[frames];
            for (var i = 0; i < frames; i++)
            {
                Host.Frame();
                seen[i] = Light.Intensity;
            }
            return seen;
        }
    }

    /// <summary>
    /// Rises from 0 to 1 over four frames, so frames 1 to 5 read times 0, 1/32, 2/32, 3/32 and 4/32
    /// and show 0, 0.25, 0.5, 0.75 and 1.
    /// </summary>
    private static ValueCurve Ramp() => ValueCurve.FromPairs(CurveBlend.Linear, 0f, 0f, 4 * Dt, 1f);

    [Fact]
    public void A_looping_light_shows_the_default_for_exactly_one_frame_at_each_restart()
    {
        var rig = new Rig(Ramp(), loop: true, defaultIntensity: 7f);
        // Eighteen frames are three rounds of six: five curve values, then the frame that finds
        // time 5/32 past the end, shows the default 7 and puts the time back to 0.
        var seen = rig.Record(18);
        Assert.Equal(new[]
        {
            0f, 0.25f, 0.5f, 0.75f, 1f, 7f,
            0f, 0.25f, 0.5f, 0.75f, 1f, 7f,
            0f, 0.25f, 0.5f, 0.75f, 1f, 7f,
        }, seen);
        Assert.True(rig.Light.Enabled);
    }

    [Fact]
    public void A_non_looping_light_is_switched_off_in_the_first_frame_after_the_end()
    {
        var rig = new Rig(Ramp(), disableOnEnd: true);
        // Frame 5 reads exactly 4/32, which still counts as inside the curve; the sixth frame
        // reads 5/32 and switches the light off without touching its intensity.
        for (var i = 0; i < 5; i++)
        {
            rig.Host.Frame();
            Assert.True(rig.Light.Enabled, $"switched off early, in frame {i + 1}");
        }
        Assert.Equal(1f, rig.Light.Intensity);
        rig.Host.Frame();
        Assert.False(rig.Light.Enabled);
        Assert.Equal(1f, rig.Light.Intensity);
    }

    [Fact]
    public void Without_either_flag_the_light_keeps_the_last_value_and_the_animation_stays_finished()
    {
        var rig = new Rig(Ramp());
        var seen = rig.Record(60);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, seen[..5]);
        for (var i = 5; i < seen.Length; i++) Assert.Equal(1f, seen[i]);
        Assert.True(rig.Light.Enabled);
        Assert.Equal(5 * Dt, rig.Anim.lightIntenseAnimTime); // no longer counting
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_curve_ending_at_time_zero_is_played_once_then_treated_as_ended(bool loop, bool disableOnEnd)
    {
        // With a single key at time 0 the end time is 0 as well. Frame 1 reads time 0, which is
        // not past the end, and shows 3; frame 2 reads 1/32 and takes the end branch.
        var rig = new Rig(ValueCurve.FromPairs(CurveBlend.Linear, 0f, 3f), loop, disableOnEnd, defaultIntensity: 7f);
        rig.Host.Frame();
        Assert.Equal(3f, rig.Light.Intensity);
        rig.Host.Frame();
        if (loop)
        {
            Assert.Equal(7f, rig.Light.Intensity);
            rig.Host.Frame();
            Assert.Equal(3f, rig.Light.Intensity);
        }
        else
        {
            Assert.False(rig.Light.Enabled);
        }
    }

    [Fact]
    public void At_time_scale_zero_the_curve_stands_still()
    {
        var rig = new Rig(Ramp(), loop: true);
        // Two frames show 0 and 0.25 and leave the time at 2/32, so the frozen frames go on
        // reading 0.5 there.
        rig.Record(2);
        rig.World.Time.TimeScale = 0f;
        var frozen = rig.Record(40);
        foreach (var v in frozen) Assert.Equal(0.5f, v);
        Assert.Equal(2 * Dt, rig.Anim.lightIntenseAnimTime);
        rig.World.Time.TimeScale = 1f;
        // The first frame after the thaw repeats 0.5, because the time advances after the read.
        Assert.Equal(new[] { 0.5f, 0.75f, 1f, 7f }, rig.Record(4));
    }

    [Fact]
    public void Switching_the_lamp_off_and_on_does_not_restart_the_curve()
    {
        var rig = new Rig(Ramp());
        rig.Record(2);
        rig.Lamp.SetActive(false);
        // These ten frames would carry the curve well past its end if an inactive lamp still
        // counted time.
        rig.Host.RunFrames(10);
        rig.Lamp.SetActive(true);
        Assert.Equal(new[] { 0.5f, 0.75f, 1f, 1f }, rig.Record(4));
    }

    [Fact]
    public void A_lamp_without_a_light_or_a_curve_warns_and_keeps_the_frame_going()
    {
        var world = new World(1);
        var host = new HeadlessHost(world, Dt);
        var bare = new SceneObject(world, "Bare");
        bare.AddComponent<LightAnimation>().lightIntenseCurve = Ramp();
        var noCurve = new SceneObject(world, "NoCurve");
        var light = noCurve.AddComponent<Light>();
        var anim = noCurve.AddComponent<LightAnimation>();
        anim.disableOnAnimEnd = true;
        host.RunFrames(10);
        // One warning after ten frames shows that the missing light is reported once and not per
        // frame, and that the lamp without a curve adds no warning of its own.
        Assert.Equal(1, world.Log.Count(LogLevel.Warning));
        Assert.True(world.Log.Contains(LogLevel.Warning, "Bare"));
        Assert.Equal(0, world.Log.Count(LogLevel.Exception));
        Assert.False(light.Enabled); // a missing curve has already ended
    }

    [Fact]
    public void A_copy_plays_its_own_curve_time()
    {
        var rig = new Rig(Ramp());
        rig.Record(3);
        // The time stands at 3/32 when the copy is made, so both lamps show 0.75 in the next
        // frame. If the two shared one counter, it would advance twice per frame and the values
        // below would not match.
        var copy = rig.World.Instantiate(rig.Lamp);
        var copyLight = copy.GetComponent<Light>()!;
        rig.Host.Frame();
        // The copy carries on from the time it was copied with, and drives its own light.
        Assert.Equal(0.75f, copyLight.Intensity);
        Assert.Equal(0.75f, rig.Light.Intensity);
        rig.Host.Frame();
        Assert.Equal(1f, copyLight.Intensity);
        Assert.Equal(5 * Dt, copy.GetComponent<LightAnimation>()!.lightIntenseAnimTime);
    }
}
