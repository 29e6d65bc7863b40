/*
 * Checks the scene component that plays sound: how enabling, activation, copying and destruction
 * of scene objects reach the voices in the world's mixer. Tests build a headless world, change the
 * source or its object, then pull samples straight from World.Audio with Signal.Render. Running a
 * host frame and rendering audio are separate steps here, so a test can do either without the
 * other. A source switched off after it has been heard leaves a fading tail, which Fade renders
 * away before silence is checked; one switched off before any rendering leaves none.
 */
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;

namespace StuntBike.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// One second at a peak of 0.5, shared by the tests. The level limits below follow from that
    /// peak.
    /// </summary>
    private static readonly AudioClip Tone441 = Signal.Tone(441, 44100, 0.5f);

    private static (HeadlessHost Host, SceneObject Obj, AudioSource Source) PlayingSource(bool playOnEnable = false)
    {
        var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "bike");
        host.Frame();
        AudioSource source = obj.AddComponent<AudioSource>(); // added at run time, after the first frame
        source.Clip = Tone441;
        source.Loop = true;
        source.PlayOnEnable = playOnEnable;
        source.Play();
        return (host, obj, source);
    }

    /// <summary>
    /// Renders 2205 frames and so moves the mixer on by 0.05 s; two calls in a row hear successive
    /// stretches of sound.
    /// </summary>
    private static float[] Hear(World world) => Signal.Render(world.Audio, 0.05);

    /// <summary>Lets a switched-off source's loop fade (0.1 s), checking that it dies away without a jump.</summary>
    private static void Fade(World world)
    {
        // 0.11 s covers the fade with 10 ms to spare. Those last 441 samples must be near silent,
        // while the first 441, over four periods of the tone, must still reach 0.3.
        float[] tail = Signal.Render(world.Audio, 0.11);
        Assert.True(Signal.Peak(tail.AsSpan(tail.Length - 441)) < 0.01f, "the fade has ended");
        Assert.True(Signal.Peak(tail.AsSpan(0, 441)) > 0.3f, "the fade starts at the level it had");
    }

    [Fact]
    public void Source_added_at_run_time_plays_through_the_world_mixer_with_its_pitch_and_volume()
    {
        var (host, _, source) = PlayingSource();
        source.Pitch = 2f;
        source.Volume = 0.5f;
        host.Frame();

        float[] heard = Signal.Render(host.World.Audio, 0.2);

        Assert.True(source.IsPlaying);
        Assert.InRange(Signal.ZeroCrossingFrequency(heard), 880, 884);
        // The peak is taken over the whole render and 0.5 * 0.5 = 0.25, so the volume set after
        // Play must hold from the first frame; a ramp down from full volume would exceed 0.255.
        Assert.InRange(Signal.Peak(heard), 0.245f, 0.255f);
    }

    [Fact]
    public void Disabled_source_is_silent_ignores_play_and_restarts_on_enable_only_when_asked_to()
    {
        var (host, _, source) = PlayingSource();
        Assert.True(Signal.Peak(Hear(host.World)) > 0.4f);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Fade(host.World);
        Assert.Equal(0f, Signal.Peak(Hear(host.World)));

        // Both ways of playing must leave a disabled source silent, and the attempt has to show up
        // as a warning in the log.
        source.Play();
        source.PlayOneShot(Tone441);
        Assert.Equal(0f, Signal.Peak(Hear(host.World)));
        Assert.True(host.World.Log.Contains(LogLevel.Warning, "disabled"));

        source.Enabled = true;
        Assert.False(source.IsPlaying); // a plain source waits to be played again

        // The source is switched off again first, because PlayOnEnable acts at the moment of
        // enabling and the source is already enabled here.
        source.Enabled = false;
        source.PlayOnEnable = true;
        source.Enabled = true;
        Assert.True(source.IsPlaying); // a music track starts when it is switched on
        Assert.True(Signal.Peak(Hear(host.World)) > 0.4f);
    }

    [Fact]
    public void Deactivating_the_object_or_its_parent_silences_the_source()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject(host.World, "level");
        SceneObject child = parent.CreateChild("checkpoint");
        AudioSource source = child.AddComponent<AudioSource>();
        source.Clip = Tone441;
        source.Loop = true;
        source.PlayOnEnable = true;
        host.Frame();
        Assert.True(Signal.Peak(Hear(host.World)) > 0.4f);

        // The source's own object is not touched: being inactive has to come down from the parent.
        parent.SetActive(false);
        Fade(host.World);
        Assert.Equal(0f, Signal.Peak(Hear(host.World)));
        // Play is ignored while the parent is inactive, even though the source itself is still
        // enabled.
        source.Play();
        Assert.Equal(0f, Signal.Peak(Hear(host.World)));

        // No Play call is needed, since becoming active again counts as enabling and PlayOnEnable
        // is set.
        parent.SetActive(true);
        Assert.True(Signal.Peak(Hear(host.World)) > 0.4f);

        child.SetActive(false);
        Assert.False(source.IsPlaying);
        Fade(host.World);
        Assert.Equal(0f, Signal.Peak(Hear(host.World)));
    }

    [Fact]
    public void Stop_silences_the_clip_and_its_one_shots_and_a_one_shot_ends_by_itself()
    {
        var (host, _, source) = PlayingSource();
        source.PlayOneShot(Signal.Tone(882, 2205, 0.3f));
        source.Stop();
        Assert.False(source.IsPlaying);
        // No fade is rendered first: nothing had been mixed before the stop, so there is no level
        // to come down from and the output is zero at once.
        Assert.Equal(0f, Signal.Peak(Hear(host.World)));

        source.PlayOneShot(Signal.Tone(882, 2205, 0.3f), 0.5f); // 50 ms
        // The level is 0.3 * 0.5 = 0.15. The one-shot has 2205 samples, as many as Hear renders,
        // so it must have ended by the next line.
        Assert.InRange(Signal.Peak(Hear(host.World)), 0.14f, 0.16f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Destroying_the_object_releases_its_voices()
    {
        var (host, obj, _) = PlayingSource();
        Assert.Equal(1, host.World.Audio.EmitterCount);

        host.World.Destroy(obj);
        // The count is read after a full frame, so the test does not require the voices to be gone
        // the moment Destroy returns.
        host.Frame();

        Assert.Equal(0, host.World.Audio.EmitterCount);
        Assert.Equal(0f, Signal.Peak(Hear(host.World)));
    }

    [Fact]
    public void Copies_of_a_bike_have_voices_of_their_own()
    {
        var host = new HeadlessHost();
        SceneObject template = host.World.CreateTemplate("bike");
        AudioSource t = template.AddComponent<AudioSource>();
        t.Clip = Tone441;
        t.Loop = true;
        t.Volume = 0.4f;

        SceneObject first = host.World.Instantiate(template);
        first.GetComponent<AudioSource>()!.Play();
        // The copy takes over settings such as the volume but not the state of playing, and it
        // needs its own voice so that stopping one bike leaves the other running.
        SceneObject second = host.World.Instantiate(first); // a copy of a live, playing object
        AudioSource a = first.GetComponent<AudioSource>()!;
        AudioSource b = second.GetComponent<AudioSource>()!;
        Assert.Equal(0.4f, b.Volume);
        Assert.False(b.IsPlaying);

        b.Play();
        a.Stop();
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        // Only the two live copies count; the template's source adds no emitter to the mixer.
        Assert.Equal(2, host.World.Audio.EmitterCount);
        // One source alone peaks at 0.5 * 0.4 = 0.2. Had the stop missed the first one, the two in
        // step would reach 0.4.
        Assert.InRange(Signal.Peak(Hear(host.World)), 0.19f, 0.21f);
    }

    [Fact]
    public void Sound_goes_on_while_the_game_is_paused()
    {
        var (host, _, source) = PlayingSource();
        // A time scale of zero stops game time only. The frames that follow must neither stop the
        // source nor change its pitch.
        host.World.Time.TimeScale = 0f;
        host.RunFrames(10);

        Assert.True(source.IsPlaying);
        Assert.InRange(Signal.ZeroCrossingFrequency(Signal.Render(host.World.Audio, 0.1)), 440, 442);
    }
}
