/*
 * Checks when a component's hooks run: on attach, in frames, on activation and deactivation, and
 * on destruction. Probes write their calls to a journal list that the tests clear between stages,
 * so a comparison covers just the calls since the last clear. Destroy only marks an object, and
 * the removal happens when a frame ends, so the tests run the host before checking it. Other tests
 * cover errors in a hook, look-ups and delayed destruction.
 */
using StuntBike.Engine.Core;

namespace StuntBike.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Calls_follow_the_documented_order()
    {
        // A frame of 0.02 s is as long as one physics step, so each frame here holds a single
        // "p.step"; another length could give none or several.
        var host = new HeadlessHost(frameTime: 0.02f);
        var journal = new List<string>();
        var obj = new SceneObject(host.World, "a");
        var p = new Probe { Journal = journal };
        obj.Attach(p);

        Assert.Equal(new[] { "p.created", "p.enabled" }, journal);
        journal.Clear();

        // OnFirstFrame comes before the first physics step, and the second frame shows that it
        // does not come again.
        host.Frame();
        Assert.Equal(new[] { "p.first", "p.step", "p.frame", "p.late" }, journal);
        journal.Clear();

        host.Frame();
        Assert.Equal(new[] { "p.step", "p.frame", "p.late" }, journal);
        journal.Clear();

        host.World.Destroy(obj);
        Assert.Empty(journal); // destruction waits for the end of the frame
        host.Frame();
        Assert.Equal(new[] { "p.step", "p.frame", "p.late", "p.disabled", "p.destroyed" }, journal);
        Assert.True(obj.IsDestroyed);
        Assert.False(SceneObject.IsAlive(obj));
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_activating_enables_them()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject(host.World, "parent");
        var child = parent.CreateChild("child");
        var grandchild = child.CreateChild("grandchild");
        parent.Attach(new Probe { Journal = journal, Label = "parent" });
        child.Attach(new Probe { Journal = journal, Label = "child" });
        grandchild.Attach(new Probe { Journal = journal, Label = "grand" });
        host.Frame();
        journal.Clear();

        // The call goes down from parent to grandchild. The grandchild's own flag stays true, and
        // only its combined state turns false.
        parent.SetActive(false);
        Assert.Equal(new[] { "parent.disabled", "child.disabled", "grand.disabled" }, journal);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.True(grandchild.ActiveSelf);
        journal.Clear();

        host.Frame();
        Assert.Empty(journal); // nothing runs on inactive objects

        // With its own flag off, the child blocks the grandchild as well, so switching the parent
        // on reaches neither of them.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "parent.enabled" }, journal); // the child stays off on its own flag
        journal.Clear();
        child.SetActive(true);
        Assert.Equal(new[] { "child.enabled", "grand.enabled" }, journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_at_its_first_activation_only()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = new SceneObject(host.World, "panel");
        // Deactivated before Attach, so the hooks that otherwise run during Attach are held back
        // until activation.
        obj.SetActive(false);
        obj.Attach(new Probe { Journal = journal });
        host.RunFrames(3);
        Assert.Empty(journal);

        obj.SetActive(true);
        host.Frame();
        obj.SetActive(false);
        obj.SetActive(true);
        host.Frame();
        // Steps are filtered out because how many fall into the frames depends on the frame
        // length, which this test leaves at its default.
        Assert.Equal(new[] { "p.created", "p.enabled", "p.first", "p.frame", "p.late", "p.disabled", "p.enabled", "p.frame", "p.late" },
            journal.Where(e => e != "p.step").ToArray());
        Assert.Equal(1, journal.Count(e => e == "p.created"));
        Assert.Equal(1, journal.Count(e => e == "p.first"));
    }

    [Fact]
    public void Disabling_a_component_stops_its_calls_but_not_others()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "a");
        var a = obj.AddComponent<Probe>();
        var b = obj.AddComponent<Probe>();
        host.Frame();
        a.Enabled = false;
        host.RunFrames(4);
        Assert.Equal(1, a.Frames);
        // The second probe runs in the first frame and the four that follow, 1 + 4 = 5, while the
        // disabled one stays at 1 until it is enabled again.
        Assert.Equal(5, b.Frames);
        a.Enabled = true;
        host.Frame();
        Assert.Equal(2, a.Frames);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_go_on()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "a");
        var bad = obj.AddComponent<Thrower>();
        var good = new SceneObject(host.World, "b").AddComponent<Probe>();
        host.RunFrames(3);
        Assert.Equal(3, good.Frames);
        var errors = host.World.Log.Entries.Where(e => e.Level == LogLevel.Exception).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Same(bad, errors[0].Context);
        Assert.Equal("boom", errors[0].Message);
    }

    [Fact]
    public void Look_ups_find_active_objects_by_name_tag_and_type_and_nothing_when_absent()
    {
        var w = new HeadlessHost().World;
        var a = new SceneObject(w, "bike") { Tag = "Player" };
        var b = new SceneObject(w, "coin") { Tag = "coin" };
        var c = new SceneObject(w, "coin") { Tag = "coin" };
        // Shares its tag with the bike and its component type with the first coin, so a look-up
        // that failed to skip inactive objects would show in the count of probes.
        var hidden = new SceneObject(w, "hidden") { Tag = "Player" };
        hidden.SetActive(false);
        var probe = b.AddComponent<Probe>();
        hidden.AddComponent<Probe>();

        Assert.Same(a, w.Find("bike"));
        Assert.Null(w.Find("hidden"));
        Assert.Same(hidden, w.FindIncludingInactive("hidden"));
        Assert.Same(a, w.FindWithTag("Player"));
        Assert.Equal(new[] { b, c }, w.FindAllWithTag("coin"));
        Assert.Same(probe, w.FindFirst<Probe>());
        Assert.Single(w.FindAll<Probe>());
        Assert.Equal(2, w.FindAll<Probe>(includeInactive: true).Count);
        Assert.Null(w.Find("nothing"));
        Assert.Null(w.FindWithTag("none"));
        Assert.Null(w.FindFirst<Thrower>());
    }

    [Fact]
    public void Delayed_destruction_counts_game_time()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var obj = new SceneObject(host.World, "fx");
        // Game time reaches 0.5 s in five frames, stands still for fifty, then comes to 0.9 s
        // after four more and about 1.1 s after the last two. The checks fall on either side of
        // the 1 s mark, clear of rounding at the mark itself.
        host.World.Destroy(obj, 1.0f);
        host.RunFrames(5);
        host.World.Time.TimeScale = 0;
        host.RunFrames(50);
        Assert.False(obj.IsDestroyed);
        host.World.Time.TimeScale = 1;
        host.RunFrames(4);
        Assert.False(obj.IsDestroyed);
        host.RunFrames(2);
        Assert.True(obj.IsDestroyed);
        Assert.Null(host.World.Find("fx"));
    }
}
