/*
 * Checks game time in the world: the fixed rate of physics steps, scheduled and repeating calls,
 * and routines that yield. The Timers component counts what fires, and the host runs a known
 * number of frames, so the expected counts can be worked out by hand. Scheduled calls and routines
 * differ on deactivation: the former go on, the latter stop for good. Both end with the
 * destruction of their object, after the frame that carries it out.
 */
using System.Collections;
using StuntBike.Engine.Core;

namespace StuntBike.Tests.Core;

public class TimeTests
{
    private sealed class Timers : Behaviour
    {
        public int Ticks;
        public int Once;
        public int RoutineSteps;
        public bool RoutineDone;

        public void Tick() => Ticks++;

        public void Fire() => Once++;

        /// <summary>
        /// Counts after each wait, so RoutineSteps reads 1 after one second and 2 after two.
        /// </summary>
        public IEnumerator WaitTwice()
        {
            yield return new WaitSeconds(1f);
            RoutineSteps++;
            yield return new WaitSeconds(1f);
            RoutineSteps++;
            RoutineDone = true;
        }

        /// <summary>
        /// Counts before it yields, so starting it adds one at once and each resumed frame adds one
        /// more.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Each row covers one game second, frames times frame length, which holds 1 / 0.02 = 50 steps.
    /// At 200 frames a second only about one frame in four has a step; at 30 some have two. The
    /// range of one step either way allows for where the second starts and for rounding.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, 60, 50)]
    [InlineData(1 / 30f, 30, 50)]
    [InlineData(1 / 200f, 200, 50)]
    [InlineData(0.02f, 50, 50)]
    public void Physics_runs_fifty_steps_per_game_second_at_any_frame_rate(float frame, int frames, int steps)
    {
        var host = new HeadlessHost(frameTime: frame);
        var p = new SceneObject(host.World, "a").AddComponent<Probe>();
        host.RunFrames(frames + 1); // the first frame only starts the component
        Assert.InRange(p.Steps, steps - 1, steps + 1);
        Assert.Equal(frames + 1, p.Frames);
    }

    [Fact]
    public void A_slow_frame_runs_a_capped_number_of_steps()
    {
        var host = new HeadlessHost();
        var p = new SceneObject(host.World, "a").AddComponent<Probe>();
        host.Frame(0.02f);
        var before = p.Steps;
        // Five seconds would hold 5 / 0.02 = 250 steps if no cap applied.
        host.Frame(5f);
        Assert.InRange(p.Steps - before, 1, host.World.Time.MaxStepsPerFrame);
        // The next normal frame may add at most two steps past the cap, so the backlog of the slow
        // frame is dropped and not worked off later.
        host.Frame(0.02f);
        Assert.InRange(p.Steps - before, 1, host.World.Time.MaxStepsPerFrame + 2);
    }

    [Fact]
    public void Time_scale_zero_freezes_steps_waits_and_scheduled_calls_while_frames_run()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var obj = new SceneObject(host.World, "a");
        var probe = obj.AddComponent<Probe>();
        var t = obj.AddComponent<Timers>();
        host.Frame();
        t.StartRoutine(t.WaitTwice());
        t.ScheduleRepeating(t.Tick, 0.5f, 0.5f);
        t.Schedule(t.Fire, 0.3f);
        host.World.Time.TimeScale = 0;
        var steps = probe.Steps;
        var frames = probe.Frames;
        host.RunFrames(100);
        Assert.Equal(steps, probe.Steps);
        Assert.Equal(frames + 100, probe.Frames);
        Assert.Equal(0, t.RoutineSteps);
        Assert.Equal(0, t.Ticks);
        Assert.Equal(0, t.Once);
        Assert.Equal(0f, host.World.Time.DeltaTime);
        Assert.Equal(0.1f, host.World.Time.UnscaledDeltaTime, 5);

        host.World.Time.TimeScale = 1;
        // Ten frames of 0.1 s make one second: the first wait ends, ticks fall at 0.5 and 1.0, and
        // the single call at 0.3. The next ten end the second wait and add ticks at 1.5 and 2.0.
        host.RunFrames(10);
        Assert.Equal(1, t.RoutineSteps);
        Assert.Equal(2, t.Ticks);
        Assert.Equal(1, t.Once);
        host.RunFrames(10);
        Assert.True(t.RoutineDone);
        Assert.Equal(4, t.Ticks);
        Assert.Equal(1, t.Once);
    }

    [Fact]
    public void A_repeating_call_shorter_than_a_frame_runs_once_per_frame()
    {
        var host = new HeadlessHost(frameTime: 1 / 60f);
        var t = new SceneObject(host.World, "bar").AddComponent<Timers>();
        // About 16 intervals of 0.001 s fit in a frame of 1/60 s, yet missed ones are not made up:
        // 1000 frames give 1000 ticks.
        t.ScheduleRepeating(t.Tick, 0.001f, 0.001f);
        host.RunFrames(1000);
        Assert.Equal(1000, t.Ticks);
    }

    [Fact]
    public void Scheduled_calls_keep_running_while_inactive_and_double_up_when_scheduled_twice()
    {
        var host = new HeadlessHost(frameTime: 1 / 60f);
        var obj = new SceneObject(host.World, "bar");
        var t = obj.AddComponent<Timers>();
        t.ScheduleRepeating(t.Tick, 0.001f, 0.001f);
        obj.SetActive(false);
        obj.SetActive(true);
        t.ScheduleRepeating(t.Tick, 0.001f, 0.001f); // a second activation schedules again
        host.RunFrames(10);
        // Two entries for the same method each run once a frame, 2 * 10 = 20, and ten inactive
        // frames add the same again.
        Assert.Equal(20, t.Ticks);

        obj.SetActive(false);
        host.RunFrames(10);
        Assert.Equal(40, t.Ticks);

        // No name was given when scheduling, so the method's own name identifies the calls, and
        // one cancel removes both.
        t.CancelScheduled(nameof(Timers.Tick));
        host.RunFrames(10);
        Assert.Equal(40, t.Ticks);
    }

    [Fact]
    public void Cancel_by_name_leaves_other_calls_and_destruction_stops_all()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var obj = new SceneObject(host.World, "a");
        var t = obj.AddComponent<Timers>();
        t.ScheduleRepeating(t.Tick, 0.1f, 0.1f, "tick");
        t.ScheduleRepeating(t.Fire, 0.1f, 0.1f, "fire");
        Assert.True(t.IsScheduled("tick"));
        host.RunFrames(2);
        t.CancelScheduled("tick");
        Assert.False(t.IsScheduled("tick"));
        host.RunFrames(3);
        Assert.Equal(2, t.Ticks);
        Assert.Equal(5, t.Once);
        host.World.Destroy(obj);
        host.RunFrames(3);
        Assert.Equal(6, t.Once); // the frame of the destruction still runs it once
    }

    [Fact]
    public void Routines_stop_on_deactivation_and_on_destruction()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "a");
        var t = obj.AddComponent<Timers>();
        t.StartRoutine(t.EveryFrame());
        Assert.Equal(1, t.RoutineSteps); // runs at once to its first yield
        host.RunFrames(3);
        Assert.Equal(4, t.RoutineSteps);
        obj.SetActive(false);
        obj.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(4, t.RoutineSteps);

        // The start adds one and two frames add two: 4 + 1 + 2 = 7.
        var r = t.StartRoutine(t.EveryFrame());
        host.RunFrames(2);
        Assert.Equal(7, t.RoutineSteps);
        t.StopRoutine(r);
        host.RunFrames(2);
        Assert.Equal(7, t.RoutineSteps);

        t.StartRoutine(t.EveryFrame());
        host.World.Destroy(obj);
        host.RunFrames(3);
        Assert.Equal(9, t.RoutineSteps); // the frame that ends with the destruction still resumes it once
    }

    [Fact]
    public void Routines_wait_until_a_condition_and_for_nested_routines()
    {
        var host = new HeadlessHost();
        var t = new SceneObject(host.World, "a").AddComponent<Timers>();
        var open = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => open);
            log.Add("open");
            yield return Inner();
            log.Add("after inner");
        }
        t.StartRoutine(Outer());
        host.RunFrames(5);
        Assert.Empty(log);
        open = true;
        // The routine moves on in the frame that finds the condition true, and the nested routine
        // starts in that same frame, up to its first yield. A frame later Inner ends and Outer
        // resumes without losing another frame.
        host.Frame();
        Assert.Equal(new[] { "open", "inner" }, log);
        host.Frame();
        Assert.Equal(new[] { "open", "inner", "inner done", "after inner" }, log);
    }

    [Fact]
    public void A_routine_may_not_start_on_an_inactive_object()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "a");
        var t = obj.AddComponent<Timers>();
        obj.SetActive(false);
        // A refused start gives null and a warning, not an exception.
        Assert.Null(t.StartRoutine(t.EveryFrame()));
        Assert.True(host.World.Log.Contains(LogLevel.Warning, "inactive"));
    }
}
