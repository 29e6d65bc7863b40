/*
 * Checks how a world copies object trees and how it swaps scenes. The copy tests start from
 * MakeBike's template, or from a live object, and compare the fields of the copies with those of
 * the source. The scene tests start from TwoScenes, whose builders append to the caller's list, so
 * a test can tell which scenes were built and in what order. Scene loads are requests that finish
 * inside a frame, so these tests step the host before looking at the result.
 */
using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Tests.Core;

public class CopyAndSceneTests
{
    /// <summary>
    /// Holds the kinds of field a copy has to treat differently: plain values, an array and a list
    /// that need their own instance, references inside and outside the tree, and a delegate bound
    /// to the component itself.
    /// </summary>
    private sealed class Engine : Behaviour
    {
        public float Rpm;
        public float[] Gears = { 1f, 2f, 3f };
        public List<int> History = new();
        public Transform? Wheel;
        public Engine? Partner;
        public SceneObject? Outside;
        public Action? OnShift;
        public int Shifts;
        public int CreatedCalls;
        public int EnabledCalls;
        public Vector3 PositionAtCreation;

        public void Shift() => Shifts++;

        protected internal override void OnCreated()
        {
            CreatedCalls++;
            // Records the position as the hook sees it, which shows whether the pose was applied
            // before the call or after it.
            PositionAtCreation = Transform.Position;
        }

        protected internal override void OnEnabled() => EnabledCalls++;
    }

    /// <summary>
    /// The wheel sits one unit along z and carries a second Engine as partner, so references point
    /// down the tree, while the road stands outside it. OnShift is bound to the template's own
    /// engine, which a copy must rebind.
    /// </summary>
    private static (World World, SceneObject Template, Engine Engine, SceneObject Outside) MakeBike()
    {
        var w = new World(1);
        var outside = new SceneObject(w, "road");
        var t = w.CreateTemplate("bike");
        var wheel = t.CreateChild("wheel", new Vector3(0, 0, 1));
        var e = t.AddComponent<Engine>();
        var other = wheel.AddComponent<Engine>();
        e.Wheel = wheel.Transform;
        e.Partner = other;
        e.Outside = outside;
        e.OnShift = e.Shift;
        e.Rpm = 1200;
        return (w, t, e, outside);
    }

    [Fact]
    public void A_copy_shares_no_state_and_keeps_internal_references_inside()
    {
        var (w, template, e, outside) = MakeBike();
        Assert.Equal(0, e.CreatedCalls); // templates get no calls

        var a = w.Instantiate(template);
        var b = w.Instantiate(template);
        var ea = a.GetComponent<Engine>()!;
        var eb = b.GetComponent<Engine>()!;

        Assert.Equal(1200, ea.Rpm);
        // Changes one copy through a value, an array element and a list, so shared storage would
        // show up in the other copy or in the template.
        ea.Rpm = 5000;
        ea.Gears[0] = 9f;
        ea.History.Add(1);
        Assert.Equal(1200, eb.Rpm);
        Assert.Equal(1f, eb.Gears[0]);
        Assert.Equal(1f, e.Gears[0]);
        Assert.Empty(eb.History);
        Assert.Empty(e.History);

        Assert.Same(a.Transform.Find("wheel"), ea.Wheel);
        Assert.Same(a.Transform.Find("wheel")!.Object.GetComponent<Engine>(), ea.Partner);
        Assert.NotSame(e.Partner, ea.Partner);
        Assert.Same(outside, ea.Outside); // references outside the template stay

        // The delegate has to reach the copy's own Shift: had it kept the template's engine as
        // target, e.Shifts would become 1 and ea.Shifts stay 0.
        ea.OnShift!();
        Assert.Equal(1, ea.Shifts);
        Assert.Equal(0, eb.Shifts);
        Assert.Equal(0, e.Shifts);

        Assert.Equal(1, ea.CreatedCalls);
        Assert.Equal(1, ea.EnabledCalls);
        Assert.True(a.ActiveInHierarchy);
    }

    [Fact]
    public void A_copy_at_a_pose_is_already_there_when_created_runs()
    {
        var (w, template, _, _) = MakeBike();
        var copy = w.Instantiate(template, new Vector3(5, 1, 2), Transform.FromEuler(0, 90, 0));
        var e = copy.GetComponent<Engine>()!;
        Assert.Equal(new Vector3(5, 1, 2), e.PositionAtCreation);
        var wheel = copy.Transform.Find("wheel")!;
        // A quarter turn about y carries the wheel's local (0, 0, 1) to (1, 0, 0), and adding the
        // root's (5, 1, 2) gives (6, 1, 2). The distance leaves room for rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(6, 1, 2), wheel.Position) < 1e-4f);
    }

    [Fact]
    public void Copying_a_live_object_copies_its_current_state()
    {
        var w = new World(1);
        var live = new SceneObject(w, "live");
        var e = live.AddComponent<Engine>();
        e.Rpm = 42;
        var copy = w.Instantiate(live);
        Assert.Equal(42, copy.GetComponent<Engine>()!.Rpm);
        // The counter is copied along with the other fields: it is 1 on the live engine, arrives
        // as 1, and the copy's own OnCreated makes it 2.
        Assert.Equal(e.CreatedCalls + 1, copy.GetComponent<Engine>()!.CreatedCalls);
        Assert.NotSame(e, copy.GetComponent<Engine>());
    }

    private sealed class Kept : Behaviour
    {
        public int Destroyed;

        protected internal override void OnDestroyed() => Destroyed++;
    }

    private static HeadlessHost TwoScenes(List<string> built)
    {
        var host = new HeadlessHost();
        host.World.RegisterScene(0, "First", w =>
        {
            built.Add("First");
            new SceneObject(w, "first-thing").AddComponent<Kept>();
        });
        host.World.RegisterScene(1, "Second", w =>
        {
            built.Add("Second");
            new SceneObject(w, "second-thing");
        });
        return host;
    }

    [Fact]
    public void A_scene_change_destroys_what_is_not_kept_and_keeps_what_is()
    {
        var built = new List<string>();
        var host = TwoScenes(built);
        host.World.StartScene(0);
        var thing = host.World.Find("first-thing")!;
        var kept = thing.GetComponent<Kept>()!;
        // The service is made while First is active. The keep mark is set on the root only, and
        // its child must survive with it.
        var service = new SceneObject(host.World, "service");
        var serviceChild = service.CreateChild("part");
        service.KeepAcrossScenes();

        host.World.LoadScene("Second");
        Assert.NotNull(host.World.Find("first-thing")); // takes effect at the end of the frame
        host.Frame();
        Assert.Equal(new[] { "First", "Second" }, built);
        Assert.True(thing.IsDestroyed);
        Assert.Equal(1, kept.Destroyed);
        Assert.Null(host.World.Find("first-thing"));
        Assert.NotNull(host.World.Find("second-thing"));
        Assert.Same(service, host.World.Find("service"));
        Assert.False(serviceChild.IsDestroyed);
        Assert.Equal(1, host.World.ActiveSceneIndex);
        Assert.Equal("Second", host.World.ActiveSceneName);
    }

    [Fact]
    public void An_async_load_holds_at_nine_tenths_until_allowed()
    {
        var built = new List<string>();
        var host = TwoScenes(built);
        host.World.StartScene(0);
        var op = host.World.LoadSceneAsync("Second")!;
        op.AllowActivation = false;
        host.World.Time.TimeScale = 0; // loading goes on whatever the time scale
        host.RunFrames(30);
        Assert.Equal(0.9f, op.Progress, 4);
        Assert.False(op.IsDone);
        Assert.Equal("First", host.World.ActiveSceneName);

        op.AllowActivation = true;
        host.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Second", host.World.ActiveSceneName);
        Assert.Equal(new[] { "First", "Second" }, built);
    }

    [Fact]
    public void Progress_rises_over_frames_before_activation()
    {
        var built = new List<string>();
        var host = TwoScenes(built);
        host.World.StartScene(0);
        var op = host.World.LoadSceneAsync("Second")!;
        var seen = new List<float>();
        // The cap of 100 frames ends the loop if the load never completes, so the test fails at
        // IsDone instead of hanging.
        while (!op.IsDone && seen.Count < 100)
        {
            host.Frame();
            seen.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.True(seen.Count > 3);
        // Pairs each reading with the one after it; equal neighbours pass, only a drop fails.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
    }

    [Fact]
    public void Unknown_scenes_are_logged_and_nothing_changes()
    {
        var built = new List<string>();
        var host = TwoScenes(built);
        host.World.StartScene(0);
        host.World.LoadScene("Nowhere");
        host.World.LoadScene(7);
        Assert.Null(host.World.LoadSceneAsync("Nowhere"));
        host.Frame();
        Assert.Equal("First", host.World.ActiveSceneName);
        // One error for each bad request: the unknown name, the unregistered index 7 and the async
        // load, which also returns null.
        Assert.Equal(3, host.World.Log.Count(LogLevel.Error));
    }
}
