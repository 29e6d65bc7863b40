/*
 * Checks that the headless host keeps stepping its world when code inside a frame throws, that it
 * passes changed preferences on to be saved, and that shown frames and world frames stay in step.
 * Small components count or fail in OnFrame, and the tests compare those counts with the host's
 * own counters and with the log. An exception from a component is logged with that component as
 * context, one that escapes the world's frame with the text "frame".
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Storage;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Core;

public class GameLoopTests
{
    private sealed class Thrower : Behaviour
    {
        public int Frames;

        protected internal override void OnFrame()
        {
            // Counts before throwing, so the number in the message equals the count: "boom 1" on
            // the first frame, "boom 2" on the next.
            Frames++;
            throw new InvalidOperationException("boom " + Frames);
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;
    }

    private sealed class CashWriter : Behaviour
    {
        public PrefsStore? Store;
        public int Value;

        protected internal override void OnFrame()
        {
            // Zero means nothing to write, so the store stays untouched until a test sets Value;
            // Store must be assigned before that.
            if (Value != 0) Store!.SetInt("TotalCash", Value);
        }
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_next_frames_run()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "a");
        var thrower = obj.AddComponent<Thrower>();
        var counter = new SceneObject(host.World, "b").AddComponent<Counter>();

        host.RunFrames(3);

        Assert.Equal(3, thrower.Frames);
        Assert.Equal(3, counter.Frames);
        Assert.Equal(3, host.WorldFrames);
        var logged = host.World.Log.Entries.Where(e => e.Level == LogLevel.Exception).ToList();
        Assert.Equal(["boom 1", "boom 2", "boom 3"], logged.Select(e => e.Message));
        Assert.All(logged, e => Assert.Same(thrower, e.Context));
    }

    [Fact]
    public void An_exception_that_escapes_the_world_frame_is_logged_and_the_loop_goes_on()
    {
        var host = new HeadlessHost();
        var world = host.World;
        world.RegisterScene(0, "One", w => new SceneObject(w, "one").AddComponent<Counter>());
        world.RegisterScene(1, "Two", w => new SceneObject(w, "two").AddComponent<Counter>());
        world.StartScene(0);
        // A listener of the scene change fails inside the world's frame, and a before-frame hook fails too.
        world.SceneLoaded += name =>
        {
            if (name == "Two") throw new InvalidOperationException("listener failed");
        };
        var hookCalls = 0;
        host.BeforeFrame += _ =>
        {
            if (++hookCalls == 2) throw new InvalidOperationException("hook failed");
        };

        // The load takes effect within the first frame, where the listener throws; the second
        // frame is the one whose hook throws.
        world.LoadScene(1);
        host.Frame();
        host.Frame();
        host.RunFrames(3);

        Assert.Equal("Two", world.ActiveSceneName);
        // Five frames run in all. The counter of scene Two misses the one that loaded it and gets
        // the other four, the frame with the failed hook included.
        Assert.Equal(4, world.FindFirst<Counter>()!.Frames);
        Assert.Equal(5, world.Time.FrameCount);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Exception && e.Message == "listener failed" && Equals(e.Context, "frame"));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Exception && e.Message == "hook failed" && Equals(e.Context, "frame"));
    }

    [Fact]
    public void The_loop_hands_what_a_frame_changed_to_the_saved_stores_background_save()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.dat");
        var host = new HeadlessHost();
        var store = host.World.Services.Add(new PrefsStore(path));
        var writer = new SceneObject(host.World, "w").AddComponent<CashWriter>();
        writer.Store = store;

        host.Frame();
        // Without the wait, the file check could run before a pending write had created the file.
        store.WaitForBackgroundWrite();
        Assert.False(File.Exists(path)); // nothing changed: nothing written

        writer.Value = 321;
        host.Frame();
        store.WaitForBackgroundWrite();
        Assert.False(store.HasUnsavedChanges);
        // A second store reads the path afresh, so 321 must come from the file and not from the
        // first store's memory.
        Assert.Equal(321, new PrefsStore(path).GetInt("TotalCash"));
    }

    [Fact]
    public void Shown_frames_run_one_world_frame_each_while_nothing_covers_the_view()
    {
        var host = new HeadlessHost();
        var counter = new SceneObject(host.World, "c").AddComponent<Counter>();

        for (var i = 0; i < 10; i++) host.ShowFrame();

        Assert.Equal(10, host.ShownFrames);
        Assert.Equal(10, host.WorldFrames);
        Assert.Equal(10, counter.Frames);
        Assert.Equal(1, host.LastWorldFramesPerShownFrame);
    }
}
