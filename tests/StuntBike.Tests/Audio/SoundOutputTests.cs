/*
 * Checks the sound engine from both ends: one test plays a feed in real time against a fake card,
 * the others render the mixer's output into arrays and read sample levels. The real-time test
 * depends on wall-clock time, so it sits in the RealTimeCollection. The rendered tests build a
 * HeadlessHost, run a frame so that new components are in place, start sounds, render a stretch
 * and compare samples at known times. Constant clips are used there because a level then tells
 * directly which voices are sounding. Order matters in them: each render continues from where the
 * previous one ended.
 */
using System.Diagnostics;
using System.Numerics;
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;

namespace StuntBike.Tests.Audio;

/// <summary>What reaches the speakers: a feed that never runs dry, cues that outlive their objects, stereo, headroom.</summary>
[Collection(RealTimeCollection.Name)]
public class SoundOutputTests
{
    /// <summary>
    /// A sound card in real time: it plays 44,100 frames a second from a queue of two buffers and counts the
    /// frames it had to play as silence because nothing had been written in time.
    /// </summary>
    private sealed class RealTimeCard : IAudioSink
    {
        /// <summary>
        /// Starts at construction, so the card is already consuming frames before the feed makes
        /// its first write.
        /// </summary>
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        /// <summary>
        /// Left channel of what was written, and also the lock that guards the counters, because
        /// the feed and the test reach the card from different threads.
        /// </summary>
        private readonly List<float> _heard = [];
        /// <summary>
        /// Frames handed over so far, moved forward past any gap; less Played, it gives what is
        /// still queued.
        /// </summary>
        private long _written;

        public int BufferFrames => 2048; // as the window's stream

        public long DryFrames { get; private set; }

        /// <summary>
        /// Position of the imaginary play head, worked out from elapsed time: 0.5 s gives 22,050
        /// frames.
        /// </summary>
        private long Played => (long)(_clock.Elapsed.TotalSeconds * Signal.Rate);

        public bool WantsBuffer
        {
            get
            {
                // Asks for more while fewer than 4,096 frames are queued, which is about 93 ms of
                // sound. A 300 ms stall would therefore drain the queue if the feed depended on
                // the frame loop.
                lock (_heard) return _written - Played < 2 * BufferFrames;
            }
        }

        public void Write(ReadOnlySpan<float> interleaved)
        {
            lock (_heard)
            {
                long played = Played;
                // The first buffers fill the queue; after that, a queue that emptied before this write was a gap.
                if (_written > 2 * BufferFrames && played > _written)
                {
                    // The play head has passed everything written, so the difference is silence
                    // the listener got. With 6,144 written and 7,000 played, 856 frames are dry.
                    // Moving _written up to the play head keeps the next write from counting the
                    // same gap again.
                    DryFrames += played - _written;
                    _written = played;
                }

                // Counts a full buffer whatever the span's length, so the accounting holds as long
                // as the feed writes BufferFrames stereo frames at a time.
                _written += BufferFrames;
                // Steps by two to keep the left sample of each pair; one channel is enough to find
                // silence.
                for (int i = 0; i < interleaved.Length; i += 2) _heard.Add(interleaved[i]);
            }
        }

        public float[] Heard()
        {
            lock (_heard) return _heard.ToArray();
        }
    }

    private sealed class Stall : Behaviour
    {
        /// <summary>
        /// The counter starts at 0, so -1 means no stall until a test sets a frame.
        /// </summary>
        public int StallAtFrame = -1;
        private int _frame;

        protected internal override void OnFrame()
        {
            // Compares before incrementing, so a value of 10 blocks the eleventh call, and blocks
            // it once.
            if (_frame++ == StallAtFrame) Thread.Sleep(300);
        }
    }

    [Fact]
    public void A_frame_loop_stalled_for_300_ms_leaves_no_gap_in_the_output()
    {
        var world = new World(randomSeed: 1);
        var obj = new SceneObject(world, "music");
        AudioSource music = obj.AddComponent<AudioSource>();
        music.Clip = Signal.Tone(441, 44100, 0.5f);
        music.Loop = true;
        music.PlayOnEnable = true;
        obj.AddComponent<Stall>().StallAtFrame = 10;
        // Gives the source a frame to start before the feed runs; silence ahead of the tone would
        // count as a run of zeros below.
        world.Tick(1f / 60f);

        var card = new RealTimeCard();
        // The feed is disposed at the end of this block, before the card's figures are read.
        using (var feed = new AudioFeed(world.Audio, card))
        {
            feed.Start();
            var clock = Stopwatch.StartNew();
            // Runs for 0.8 s of wall time rather than a number of frames, because the stall alone
            // uses up 0.3 s of it.
            for (int frame = 0; clock.Elapsed.TotalSeconds < 0.8; frame++)
            {
                world.Tick(1f / 60f);
                Thread.Sleep(16);
            }

            Assert.Null(feed.TakeFailure());
        }

        Assert.Equal(0, card.DryFrames);
        float[] heard = card.Heard();
        // Guards against an empty pass: a feed that wrote nothing would show neither dry frames
        // nor zeros.
        Assert.True(heard.Length > Signal.Rate / 2, $"{heard.Length} frames written");
        int zeros = 0, longest = 0;
        foreach (float v in heard.AsSpan(0, heard.Length))
        {
            // Looks for exact zeros in a row. A tone may touch zero at a single sample where it
            // crosses, so a run of one is allowed, while two or more mean missing sound.
            zeros = v == 0f ? zeros + 1 : 0;
            longest = Math.Max(longest, zeros);
        }

        Assert.True(longest <= 1, $"a run of {longest} silent samples inside the tone");
    }

    public static TheoryData<string, bool> SwitchOffs => new()
    {
        { "deactivate", false }, { "deactivate", true },
        { "disable", false }, { "disable", true },
        { "destroy", false }, { "destroy", true },
    };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void A_cue_plays_out_whole_after_its_object_is_switched_off_while_a_loop_fades(string how, bool asOneShot)
    {
        var host = new HeadlessHost();
        var cueObj = new SceneObject(host.World, "checkpoint");
        AudioSource cue = cueObj.AddComponent<AudioSource>();
        var loopObj = new SceneObject(host.World, "engine");
        AudioSource loop = loopObj.AddComponent<AudioSource>();
        host.Frame();
        // The two levels differ so that their sum tells who is playing: 0.375 for both, 0.25 for
        // the chime alone, 0.125 for the loop alone.
        AudioClip chime = Signal.Constant(0.25f, (int)(1.3 * Signal.Rate));
        loop.Clip = Signal.Constant(0.125f, Signal.Rate);
        loop.Loop = true;
        loop.Play();
        if (asOneShot)
        {
            cue.PlayOneShot(chime);
        }
        else
        {
            cue.Clip = chime;
            cue.Play();
        }

        float[] before = Signal.Render(host.World.Audio, 0.2);
        Assert.Equal(0.375f, before[^1], 1e-5f);
        switch (how)
        {
            case "deactivate": cueObj.SetActive(false); loopObj.SetActive(false); break;
            case "disable": cue.Enabled = false; loop.Enabled = false; break;
            default: host.World.Destroy(cueObj); host.World.Destroy(loopObj); host.Frame(); break;
        }

        // Index 0 here is 0.2 s into the chime, so its end falls at 1.1 s of this array; the
        // checks at 1.05 s and 1.12 s lie on either side of it.
        float[] after = Signal.Render(host.World.Audio, 1.3);
        // The loop has faded out within 0.1 s; the chime is whole to its end at 1.3 s and silent after.
        Assert.Equal(0.25f, after[(int)(0.12 * Signal.Rate)], 1e-5f);
        Assert.Equal(0.25f, after[(int)(1.05 * Signal.Rate)], 1e-5f);
        Assert.Equal(0f, after[(int)(1.12 * Signal.Rate)]);
        // Cutting the loop at once would show as a step of 0.125, far over the limit; the 4,400
        // samples cover the first 0.1 s, where the fade happens.
        Assert.True(Signal.MaxStep(after.AsSpan(0, 4400)) < 0.01f, "the loop fades without a step");
        if (how != "destroy") Assert.Equal(before[^1], after[0], 0.01f); // (destroying takes a frame of its own)
    }

    [Fact]
    public void A_stopped_source_and_a_cue_the_rules_cut_still_stop()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "bike");
        AudioSource engine = obj.AddComponent<AudioSource>();
        // Turns off the behaviour the previous test relies on, so disabling the source must end
        // its one-shot too. The clip lasts 1 s, so silence after 0.11 s cannot come from its
        // running out.
        engine.CuesOutliveSource = false;
        host.Frame();
        engine.PlayOneShot(Signal.Constant(0.25f, Signal.Rate));
        Signal.Render(host.World.Audio, 0.05);
        engine.Enabled = false;
        float[] after = Signal.Render(host.World.Audio, 0.2);
        Assert.Equal(0f, Signal.Peak(after.AsSpan((int)(0.11 * Signal.Rate))));

        // The same source is used again, which also shows that it can play after being disabled.
        engine.Enabled = true;
        engine.PlayOneShot(Signal.Constant(0.25f, Signal.Rate));
        Signal.Render(host.World.Audio, 0.05);
        engine.Stop();
        after = Signal.Render(host.World.Audio, 0.05);
        // Stop is held to the mixer's own declick time, with one sample added because the cast
        // rounds down.
        Assert.Equal(0f, Signal.Peak(after.AsSpan((int)(AudioMixer.DeclickSeconds * Signal.Rate) + 1)));
    }

    private static float[] Stereo(AudioMixer mixer, double seconds)
    {
        // Two floats per frame, left then right, so the last frame is at [^2] and [^1].
        var output = new float[(int)(seconds * mixer.OutputSampleRate) * 2];
        mixer.Mix(output, 2);
        return output;
    }

    [Theory]
    [InlineData(10f, true, 0.5f, 1.0f)] // ahead and to the right: louder on the right
    [InlineData(-10f, true, 1.0f, 0.5f)] // to the left
    [InlineData(0f, true, 1.0f, 1.0f)] // straight ahead: centred
    [InlineData(10f, false, 1.0f, 1.0f)] // not spatial (the bike, music): centred wherever it is
    public void Spatial_sources_are_placed_by_their_position_against_the_listener(float x, bool spatial, float left, float right)
    {
        var host = new HeadlessHost();
        var ears = new SceneObject(host.World, "camera");
        ears.Transform.Position = new Vector3(0f, 2f, -5f);
        ears.AddComponent<AudioListener>();
        var coin = new SceneObject(host.World, "coin");
        // The listener stands at z = -5 and the coin at z = 5, so x = 10 puts it 10 ahead and 10
        // to the right, at 45 degrees.
        coin.Transform.Position = new Vector3(x, 2f, 5f);
        AudioSource source = coin.AddComponent<AudioSource>();
        source.Spatial = spatial;
        host.Frame();
        source.Clip = Signal.Constant(0.5f, Signal.Rate);
        source.Play();
        host.Frame();

        float[] s = Stereo(host.World.Audio, 0.05);
        // Dividing by the clip's level of 0.5 turns the last frame into a gain per channel.
        float l = s[^2] / 0.5f, r = s[^1] / 0.5f;
        // The band is 0.15 either way but capped just above 1, so an expected 0.5 accepts 0.35 to
        // 0.65 and an expected 1 accepts 0.85 to 1: panning may turn a side down, not boost it.
        Assert.InRange(l, left - 0.15f, Math.Min(1f, left + 0.15f) + 1e-4f);
        Assert.InRange(r, right - 0.15f, Math.Min(1f, right + 0.15f) + 1e-4f);
        if (left == right) Assert.Equal(l, r, 1e-5f);
    }

    [Fact]
    public void A_busy_moment_stays_under_full_scale()
    {
        var host = new HeadlessHost();
        var objs = new List<AudioSource>();
        for (int i = 0; i < 24; i++)
        {
            var o = new SceneObject(host.World, $"coin {i}");
            objs.Add(o.AddComponent<AudioSource>());
        }

        host.Frame();
        foreach (AudioSource s in objs)
        {
            s.Clip = Signal.Tone(441, Signal.Rate, 0.9f);
            s.Loop = true;
            s.Play();
            // Each source adds a tone and a one-shot at 0.9, so a plain sum could near 24 × 1.8 =
            // 43.2. The one-shots last 0.1 s of the 0.2 s rendered, so the mix is tested with and
            // without them.
            s.PlayOneShot(Signal.Constant(0.9f, 4410));
        }

        float[] mix = Stereo(host.World.Audio, 0.2);
        Assert.True(Signal.Peak(mix) <= 1f);
        // A lower bound as well, so that silence or a heavily turned down mix cannot pass as
        // headroom.
        Assert.True(Signal.Peak(mix) > 0.9f);
    }
}
