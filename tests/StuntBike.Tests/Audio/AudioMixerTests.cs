/*
 * Checks the mixer by rendering its output offline and measuring the samples, so no sound device
 * takes part. A typical test builds a mixer, starts an emitter through Looping or PlayOneShot,
 * pulls frames with Signal.Render and compares frequency, peak or largest step with a value worked
 * out from the clip. Rendering is what moves time on: each render continues where the last one
 * ended, so the order of property changes and renders is part of what a test says. After a stop,
 * the fade has to be rendered before exact silence can be expected.
 */
using StuntBike.Engine.Audio;

namespace StuntBike.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Sets every property before Play, so the first frame rendered already has the wanted pitch
    /// and volume. The emitter is returned for tests that change or stop it later.
    /// </summary>
    private static AudioEmitter Looping(AudioMixer mixer, AudioClip clip, float pitch = 1f, float volume = 1f)
    {
        AudioEmitter e = mixer.CreateEmitter();
        e.Clip = clip;
        e.Loop = true;
        e.Pitch = pitch;
        e.Volume = volume;
        e.Play();
        return e;
    }

    /// <summary>
    /// The frequency expected is the tone times the pitch, whatever the clip's own rate. For 300 Hz
    /// at 22050 and pitch 2, the mixer has to move 22050 / 44100 * 2 = 1 clip sample per output
    /// frame, which gives 600 Hz.
    /// </summary>
    [Theory]
    [InlineData(440, 44100, 1.0, 440)]
    [InlineData(440, 44100, 2.0, 880)]
    [InlineData(440, 44100, 0.5, 220)]
    [InlineData(440, 44100, 1.37, 602.8)]
    [InlineData(440, 22050, 1.0, 440)]
    [InlineData(300, 22050, 2.0, 600)]
    public void Pitch_scales_the_frequency_heard(double toneHz, int clipRate, float pitch, double expectedHz)
    {
        var mixer = new AudioMixer();
        // One second of the tone: a whole number of periods, so the loop itself is seamless.
        Looping(mixer, Signal.Tone(toneHz, clipRate, 0.5f, clipRate), pitch);

        float[] output = Signal.Render(mixer, 0.5);

        // The band is 0.2 % either way, 439.12 to 440.88 Hz for 440, so a small error in the read
        // step shows up.
        Assert.InRange(Signal.ZeroCrossingFrequency(output), expectedHz * 0.998, expectedHz * 1.002);
        // The energy sits at the new frequency, not at the clip's own one.
        Assert.InRange(Signal.BinAmplitude(output, expectedHz), 0.45, 0.55);
        // At pitch 1 the clip's own frequency is the expected one, so asking for an empty bin
        // there would contradict the check above.
        if (Math.Abs(pitch - 1f) > 0.1f)
        {
            Assert.True(Signal.BinAmplitude(output, toneHz) < 0.02);
        }
    }

    /// <summary>
    /// The peak expected is 0.5 * min(volume, 1) * listener: 0.5 and 0.5 give 0.125, and a volume
    /// of 3 gives the same 0.5 as a volume of 1.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f, 0.5f)]
    [InlineData(0.5f, 1.0f, 0.25f)]
    [InlineData(1.0f, 0.5f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.125f)]
    [InlineData(1.0f, 0.0f, 0.0f)]
    [InlineData(0.0f, 1.0f, 0.0f)]
    [InlineData(3.0f, 1.0f, 0.5f)] // volume is clamped to 1
    public void Source_and_listener_volume_scale_the_amplitude(float volume, float listener, float expectedPeak)
    {
        var mixer = new AudioMixer { ListenerVolume = listener };
        Looping(mixer, Signal.Tone(441, 44100, 0.5f), 1f, volume);

        float[] output = Signal.Render(mixer, 0.2);

        // The fixed 1e-6 keeps the range from shrinking to a single point in the rows that expect
        // silence.
        Assert.InRange(Signal.Peak(output), expectedPeak * 0.99f - 1e-6f, expectedPeak * 1.01f + 1e-6f);
        // A sine's RMS is its peak over the square root of 2, so 0.5 gives about 0.354. This
        // catches a wave of the right height but the wrong shape.
        Assert.InRange(Signal.Rms(output), expectedPeak / Math.Sqrt(2) * 0.99 - 1e-6, expectedPeak / Math.Sqrt(2) * 1.01 + 1e-6);
    }

    [Fact]
    public void Listener_volume_zero_silences_every_source_and_one_shot()
    {
        var mixer = new AudioMixer();
        Looping(mixer, Signal.Tone(441, 44100, 0.3f));
        Looping(mixer, Signal.Tone(220.5, 44100, 0.3f), 1.5f);
        mixer.CreateEmitter().PlayOneShot(Signal.Tone(1000, 44100, 0.3f));
        // Set after the sources start but before anything is rendered, so there is no earlier
        // level to ramp down from and every sample must be exactly zero.
        mixer.ListenerVolume = 0f;

        float[] output = Signal.Render(mixer, 0.1);

        Assert.All(output, v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.37f)]
    [InlineData(0.61f)]
    [InlineData(2.5f)]
    public void Loop_wraps_without_a_gap_or_a_click(float pitch)
    {
        // One period of a cosine: the seam sits on the peak, where a missing or doubled sample would jump
        // by up to the whole amplitude, and a clamped read at the end would flatten the curve.
        const int period = 100;
        var mixer = new AudioMixer();
        Looping(mixer, Signal.Tone(441, period, 0.8f, 44100, Math.PI / 2), pitch);

        // Blocks of 333 frames do not line up with the 100-sample clip, so the wrap falls at
        // changing places within a block and across block borders.
        float[] output = Signal.Render(mixer, 0.5, block: 333);

        // The steepest slope of a sine is amplitude * 2π * frequency / rate. At pitch 1 that is
        // about 0.050 per frame, far below the jump a bad seam on the 0.8 peak could make.
        double slope = 0.8 * 2 * Math.PI * 441 * pitch / 44100; // largest step the waveform itself takes
        Assert.True(Signal.MaxStep(output) <= slope * 1.02, $"step {Signal.MaxStep(output)} > {slope}");
        Assert.InRange(Signal.ZeroCrossingFrequency(output), 441 * pitch * 0.999, 441 * pitch * 1.001);
        Assert.InRange(Signal.Peak(output), 0.78f, 0.81f);
    }

    [Fact]
    public void Loop_at_pitch_one_repeats_the_clip_sample_for_sample()
    {
        // The fixed seed makes a failure repeatable. Noise has no period of its own, so being off
        // by a single sample at the wrap cannot go unnoticed as it might with a tone.
        var rng = new Random(7);
        float[] data = new float[1000];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = (float)(rng.NextDouble() - 0.5);
        }

        var mixer = new AudioMixer();
        var clip = new AudioClip("noise", data);
        Looping(mixer, clip);
        // The comparison uses what the clip holds rather than the input array, because storing in
        // 16-bit steps rounds the values and that rounding is not the mixer's doing.
        float[] stored = clip.ReadSamples();

        // About three and a half passes of the 1000-sample clip, so the output crosses the loop's
        // end three times, each time inside a block of 256.
        float[] output = Signal.Render(mixer, 3500.0 / 44100, block: 256);

        for (int i = 0; i < output.Length; i++)
        {
            Assert.Equal(stored[i % stored.Length], output[i], 1e-6f);
        }
    }

    [Fact]
    public void Stopped_source_is_silent_and_play_starts_it_again_from_the_start()
    {
        var mixer = new AudioMixer();
        // A cosine makes the restart visible. The first render stops after 2205 frames, 0.05 of a
        // period past a peak, so carrying on from there would give about 0.476 rather than 0.5.
        AudioClip clip = Signal.Tone(441, 44100, 0.5f, 44100, Math.PI / 2);
        AudioEmitter e = Looping(mixer, clip);
        Signal.Render(mixer, 0.05);

        e.Stop();
        Assert.False(e.IsPlaying);
        // This also renders the fade to its end; only then can the next line demand exact zeros.
        AssertDiesAway(mixer, 0.5f);
        Assert.All(Signal.Render(mixer, 0.05), v => Assert.Equal(0f, v));

        e.Play();
        Assert.True(e.IsPlaying);
        float[] again = Signal.Render(mixer, 0.01);
        Assert.Equal(0.5f, again[0], 1e-6f); // the cosine's first sample: back at the start
    }

    [Fact]
    public void One_shot_plays_once_and_ends_by_itself()
    {
        var mixer = new AudioMixer();
        AudioEmitter e = mixer.CreateEmitter();
        e.PlayOneShot(Signal.Tone(441, 4410, 0.5f), 0.5f); // 0.1 s at a quarter of full scale
        Assert.True(e.IsPlaying);

        float[] output = Signal.Render(mixer, 0.3);

        Assert.False(e.IsPlaying);
        Assert.Equal(0, mixer.PlayingVoiceCount);
        // The level is 0.5 * 0.5 = 0.25. The clip fills frames 0 to 4409, and from 4410 on the
        // output must be exactly zero, with no repeat and no tail.
        Assert.InRange(Signal.Peak(output.AsSpan(0, 4400)), 0.245f, 0.255f);
        Assert.All(output[4410..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Own_clip_without_loop_plays_once_and_one_shots_follow_the_emitter_pitch_and_volume()
    {
        var mixer = new AudioMixer();
        AudioEmitter e = mixer.CreateEmitter();
        e.Clip = Signal.Tone(441, 4410, 0.5f);
        e.Play();
        // 0.15 s outlasts the 0.1 s clip, so the voice ends without a Stop and adds nothing to the
        // one-shot measured below.
        Signal.Render(mixer, 0.15);
        Assert.False(e.IsPlaying);

        e.Pitch = 2f;
        e.Volume = 0.5f;
        // The emitter's settings apply on top of the clip: 441 Hz * 2 = 882 Hz and 0.5 * 0.5 =
        // 0.25.
        e.PlayOneShot(Signal.Tone(441, 44100, 0.5f));
        float[] output = Signal.Render(mixer, 0.2);
        Assert.InRange(Signal.ZeroCrossingFrequency(output), 880, 884);
        Assert.InRange(Signal.Peak(output), 0.245f, 0.255f);
    }

    [Fact]
    public void Several_one_shots_on_one_emitter_overlap_and_stop_ends_them_all()
    {
        var mixer = new AudioMixer();
        AudioEmitter e = mixer.CreateEmitter();
        AudioClip click = Signal.Constant(0.1f, 44100);
        for (int i = 0; i < 6; i++)
        {
            // Each call has to add a voice instead of replacing the last. Six times 0.1 gives 0.6,
            // still under the 0.7 that the soft clip passes unchanged, so the plain sum can be
            // expected.
            e.PlayOneShot(click);
        }

        float[] output = Signal.Render(mixer, 0.01);
        Assert.Equal(0.6f, output[10], 1e-5f);

        e.Stop();
        Assert.False(e.IsPlaying);
        AssertDiesAway(mixer, 0.6f);
        Assert.All(Signal.Render(mixer, 0.01), v => Assert.Equal(0f, v));
    }

    /// <summary>A stop does not cut dead (a click): the sound falls from its level to nothing within the declick time.</summary>
    private static void AssertDiesAway(AudioMixer mixer, float level)
    {
        // The extra millisecond takes the render past the end of the fade, so the last sample can
        // be required to be exactly zero.
        float[] tail = Signal.Render(mixer, AudioMixer.DeclickSeconds + 0.001);
        // The first four samples must still reach 80 % of the old level, which a hard cut to zero
        // would fail.
        Assert.InRange(Signal.Peak(tail.AsSpan(0, 4)), level * 0.8f, level * 1.01f);
        for (int i = 1; i < tail.Length; i++)
        {
            // The magnitude may rise by up to a fifth of the level per sample, 0.1 for a level of
            // 0.5, because the waveform goes on swinging underneath the fade.
            Assert.True(MathF.Abs(tail[i]) <= MathF.Abs(tail[i - 1]) + (level * 0.2f), $"no jump at {i}");
        }

        Assert.Equal(0f, tail[^1]);
    }

    [Fact]
    public void Two_sources_sum_sample_for_sample()
    {
        AudioClip a = Signal.Tone(441, 44100, 0.3f);
        AudioClip b = Signal.Tone(661.5, 44100, 0.3f, 44100, 1.0);

        // Renders one source in a fresh mixer, so it starts at frame 0 just as it does in the mix
        // of both, and the samples can be compared index by index.
        float[] Alone(AudioClip clip, float pitch)
        {
            var m = new AudioMixer();
            Looping(m, clip, pitch);
            return Signal.Render(m, 0.1);
        }

        float[] onlyA = Alone(a, 1f);
        float[] onlyB = Alone(b, 1.25f);
        var mixer = new AudioMixer();
        Looping(mixer, a);
        Looping(mixer, b, 1.25f);
        float[] both = Signal.Render(mixer, 0.1);

        // The two peaks add up to 0.6 at most, below the soft clip's shoulder, so plain addition
        // holds within rounding.
        for (int i = 0; i < both.Length; i++)
        {
            Assert.Equal(onlyA[i] + onlyB[i], both[i], 1e-5f);
        }

        // At pitch 1.25 the second tone is heard at 661.5 * 1.25 = 826.875 Hz.
        Assert.True(Signal.BinAmplitude(both, 441) > 0.28 && Signal.BinAmplitude(both, 826.875) > 0.28);
    }

    [Fact]
    public void Loud_sum_stays_within_full_scale_and_quiet_sum_passes_unchanged()
    {
        var mixer = new AudioMixer();
        for (int i = 0; i < 4; i++)
        {
            // Four equal tones in phase would peak at 3.6 without limiting. The output must stay
            // within 1 and yet come above 0.95, so turning the whole mix far down would fail too.
            Looping(mixer, Signal.Tone(441, 44100, 0.9f));
        }

        float[] loud = Signal.Render(mixer, 0.1);
        Assert.All(loud, v => Assert.InRange(v, -1f, 1f));
        Assert.True(Signal.Peak(loud) > 0.95f);

        Assert.Equal(0.7f, AudioMixer.SoftClip(0.7f));
        Assert.Equal(-0.7f, AudioMixer.SoftClip(-0.7f));
        // The shoulder keeps rising: louder in stays louder out.
        Assert.True(AudioMixer.SoftClip(1.5f) > AudioMixer.SoftClip(1.2f));
    }

    [Fact]
    public void Stereo_output_carries_the_mono_mix_on_both_channels()
    {
        AudioClip clip = Signal.Tone(441, 44100, 0.5f);
        // Two mixers are needed because a Mix call moves the playing position on; a second call on
        // the same one would return the next 1000 frames.
        var mono = new AudioMixer();
        Looping(mono, clip, 1.3f);
        var stereo = new AudioMixer();
        Looping(stereo, clip, 1.3f);

        float[] m = new float[1000];
        float[] s = new float[2000];
        mono.Mix(m, 1);
        stereo.Mix(s, 2);

        for (int i = 0; i < m.Length; i++)
        {
            // Stereo frames are interleaved: frame i sits at 2i and 2i + 1, and both must equal
            // the mono sample exactly.
            Assert.Equal(m[i], s[2 * i]);
            Assert.Equal(m[i], s[(2 * i) + 1]);
        }

        // Twelve samples divide evenly by three, so it is the channel count that gets refused
        // here. The next line has a valid count but a length that leaves half a frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => stereo.Mix(new float[12], 3));
        Assert.Throws<ArgumentException>(() => stereo.Mix(new float[11], 2));
    }

    [Fact]
    public void Volume_change_while_playing_ramps_instead_of_stepping()
    {
        var mixer = new AudioMixer();
        // With a constant clip, any change between neighbouring samples comes from the gain alone.
        AudioEmitter e = Looping(mixer, Signal.Constant(0.8f, 1000));
        Signal.Render(mixer, 0.01);

        e.Volume = 0.5f;
        float[] output = new float[1024];
        mixer.Mix(output, 1);

        // The level goes from 0.8 to 0.4, so a linear ramp over GainRampFrames moves 0.4 /
        // GainRampFrames per frame at most.
        Assert.True(Signal.MaxStep(output) <= 0.4f / AudioMixer.GainRampFrames * 1.01f + 1e-6f);
        Assert.True(output[0] > 0.7f);
        Assert.All(output[AudioMixer.GainRampFrames..], v => Assert.Equal(0.4f, v, 1e-5f));

        // Muting is a fade of a tenth of a second (a rule that silences by volume must not click), over
        // several buffers, and then silence.
        e.Volume = 0f;
        float[] fade = Signal.Render(mixer, 0.12);
        // A tenth of a second is 4410 frames, which sets the step limit. Even at that limit the
        // level after 1000 frames is 0.4 - 1000 / 4410, about 0.17, hence the floor of 0.1 below.
        Assert.True(Signal.MaxStep(fade) <= 1f / 4410 * 1.01f, $"step {Signal.MaxStep(fade)}");
        Assert.True(fade[1000] > 0.1f, "still fading after 1000 frames");
        Assert.All(fade[(int)(0.1 * 44100)..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Pitch_zero_is_silent_and_holds_the_place()
    {
        var mixer = new AudioMixer();
        AudioEmitter e = Looping(mixer, Signal.Tone(441, 44100, 0.5f), 0f);

        Assert.All(Signal.Render(mixer, 0.05), v => Assert.Equal(0f, v));
        Assert.True(e.IsPlaying);
        // The read position must not move at pitch 0, and the voice must stay alive, so that
        // raising the pitch below brings the sound back without another Play.
        Assert.Equal(0f, e.Time);

        e.Pitch = 1f;
        Assert.InRange(Signal.ZeroCrossingFrequency(Signal.Render(mixer, 0.1)), 440, 442);
    }

    [Fact]
    public void Advance_without_output_ends_one_shots_and_keeps_loops_in_place()
    {
        var mixer = new AudioMixer();
        AudioEmitter shot = mixer.CreateEmitter();
        shot.PlayOneShot(Signal.Tone(441, 4410));
        AudioEmitter loop = Looping(mixer, Signal.Tone(441, 44100), 2f);

        // The one-shot lasts 0.1 s: it is still running after 0.05 s and over after 0.11 s. The
        // loop runs at pitch 2, so 0.11 s of real time becomes 0.22 s of clip time.
        mixer.Advance(0.05);
        Assert.True(shot.IsPlaying);
        mixer.Advance(0.06);
        Assert.False(shot.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0.22f, loop.Time, 1e-4f);
        mixer.Advance(0.5);
        Assert.Equal(0.22f, loop.Time, 1e-4f); // 1.22 s of clip time wrapped into the 1 s loop
    }

    [Fact]
    public void Disposed_emitter_leaves_the_mix_and_ignores_play()
    {
        var mixer = new AudioMixer();
        AudioEmitter e = Looping(mixer, Signal.Tone(441, 44100));
        Assert.Equal(1, mixer.EmitterCount);

        e.Dispose();
        // Calls on a disposed emitter must do nothing: they neither throw nor put it back into the
        // mixer's count.
        e.Play();
        e.PlayOneShot(Signal.Tone(441, 4410));

        Assert.Equal(0, mixer.EmitterCount);
        Assert.False(e.IsPlaying);
        Assert.All(Signal.Render(mixer, 0.01), v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.013f)]
    [InlineData(3f)]
    public void Clip_keeps_its_samples_to_half_a_step_of_its_own_level(float peak)
    {
        // Stored in 16-bit steps: a quiet clip keeps its detail and a loud one is not clipped.
        var x = new float[1000];
        // Every seventh sample swings at full size and the others at 30 %, so large and small
        // values are both checked.
        for (int i = 0; i < x.Length; i++) x[i] = peak * MathF.Sin(i * 0.37f) * (i % 7 == 0 ? 1f : 0.3f);
        // Makes sure that the peak itself occurs, on the negative side, so the clip's level is
        // exactly the given one.
        x[500] = -peak;
        var back = new AudioClip("level", x).ReadSamples();
        Assert.Equal(x.Length, back.Length);
        // The limit scales with the clip's peak. At 0.013 it is about 4e-7, which steps of a fixed
        // 1 / 32768, about 3e-5, could not meet.
        for (int i = 0; i < x.Length; i++) Assert.True(MathF.Abs(back[i] - x[i]) <= peak / 32768f * 1.01f, $"sample {i}: {x[i]} read back as {back[i]}");
        Assert.Equal(-peak, back[500], peak * 1e-4f);
    }

    [Fact]
    public void Clip_with_bad_samples_plays_them_as_silence()
    {
        var clip = new AudioClip("bad", [0.5f, float.NaN, float.PositiveInfinity, -0.5f]);
        // Bad values become zeros in place and are not dropped, so the length stays at four
        // samples and the good ones keep their positions.
        Assert.Equal([0.5f, 0f, 0f, -0.5f], clip.ReadSamples());
        Assert.Equal(4f / 44100, clip.Length, 1e-9f);
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var mixer = new AudioMixer();
        AudioEmitter e = Looping(mixer, Signal.Tone(441, 44100), 1.3f);
        e.PlayOneShot(Signal.Tone(441, 441));
        float[] buffer = new float[2048];
        // One call before measuring, so that work done only on first use is not counted.
        mixer.Mix(buffer, 2);

        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // Switching between 0 and 0.5 gives each pass a gain change to work through, and
                // the two Mix calls cover both stereo and mono output.
                e.Volume = (i % 2) * 0.5f;
                mixer.Mix(buffer, 2);
                mixer.Mix(buffer.AsSpan(0, 512), 1);
            }
        }));
    }
}
