using System.Diagnostics;
using System.Runtime.InteropServices;
using StuntBike.Engine.Storage;
using StuntBike.Engine.UI;

namespace StuntBike.Engine.Core;

/// <summary>
/// The frame loop every host runs: the time each frame is given, the world's frame (with its fixed physics
/// steps), the exception policy, sound, saving at the end of a frame and drawing. A host derives from it and
/// overrides only what differs: its clock (<see cref="NextFrameTime"/>), its input sources
/// (<see cref="ReadInput"/>), where sound goes (<see cref="PumpAudio"/>) and drawing (<see cref="Draw"/>).
/// <para>One shown frame (<see cref="ShowFrame"/>) runs: the clock; input; one world frame
/// (<see cref="Frame(float)"/>: before-frame hooks, <see cref="World.Tick"/>, sound, saving); while a
/// <see cref="ViewCover"/> hides the whole view and game time runs, more world frames of <see cref="CoveredFrameTime"/> each,
/// within <see cref="CoveredBudget"/> of real time; then drawing (without the 3D scene behind a cover).
/// An exception in any stage is logged and the loop goes on with the next stage and the next frame.</para>
/// </summary>
public abstract class GameLoop
{
    /// <summary>The time each extra world frame behind a cover is given: a frame of a 60 Hz display.</summary>
    public const float CoveredFrameTime = 1f / 60f;

    /// <summary>At most this many world frames per shown frame, whatever the budget allows.</summary>
    public const int MaxFramesPerShownFrame = 64;

    private PrefsStore? _store;
    private bool _storeLooked;

    protected GameLoop(World world)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
    }

    public World World { get; }

    /// <summary>World frames run so far.</summary>
    public long WorldFrames { get; private set; }

    /// <summary>Frames shown (drawn) so far.</summary>
    public long ShownFrames { get; private set; }

    /// <summary>World frames the last shown frame ran (more than one while a cover hides the view).</summary>
    public int LastWorldFramesPerShownFrame { get; private set; }

    /// <summary>True when a cover hid the 3D scene in the last shown frame (it was not drawn).</summary>
    public bool LastFrameCovered { get; private set; }

    /// <summary>
    /// Real time a shown frame may spend on world frames behind a cover before it draws (12 ms: the frames
    /// and one drawing of the panel fit in a 60 Hz display's frame).
    /// </summary>
    public TimeSpan CoveredBudget { get; set; } = TimeSpan.FromMilliseconds(12);

    /// <summary>Hooks run before every world frame (a bot pressing keys, a fake pointer).</summary>
    public event Action<World>? BeforeFrame;

    /// <summary>Runs one world frame of <paramref name="dt"/> real seconds: hooks, the world, sound, saving.</summary>
    public void Frame(float dt)
    {
        var before = BeforeFrame;
        if (before != null)
        {
            try { before(World); }
            catch (Exception e) { World.Log.Exception(e, "frame"); }
        }
        try { World.Tick(dt); }
        catch (Exception e) { World.Log.Exception(e, "frame"); }
        try { PumpAudio(dt); }
        catch (Exception e) { World.Log.Exception(e, "sound"); }
        SaveChanges();
        WorldFrames++;
    }

    /// <summary>
    /// One shown frame: input, a world frame of the clock's time, more world frames while a cover hides
    /// the view, then drawing.
    /// </summary>
    public void ShowFrame()
    {
        var dt = NextFrameTime();
        try { ReadInput(); }
        catch (Exception e) { World.Log.Exception(e, "input"); }
        Frame(dt);
        var frames = 1;
        var covered = ViewCover.IsCovering(World);
        // Nobody sees these frames: run them back to back (the loading bar counts frames, not time). Not while
        // game time stands still (a full-screen ad over the loading screen): then more frames fill nothing
        // and would only hurry what runs in real time.
        if (covered && World.Time.TimeScale > 0f)
        {
            var start = Stopwatch.GetTimestamp();
            while (frames < MaxFramesPerShownFrame && !World.QuitRequested
                   && Stopwatch.GetElapsedTime(start) < CoveredBudget)
            {
                Frame(CoveredFrameTime);
                frames++;
                covered = ViewCover.IsCovering(World);
                if (!covered || !(World.Time.TimeScale > 0f)) break;
            }
        }
        LastWorldFramesPerShownFrame = frames;
        LastFrameCovered = covered;
        try { Draw(covered); }
        catch (Exception e) { World.Log.Exception(e, "drawing"); }
        ShownFrames++;
    }

    /// <summary>
    /// Opens the host, starts scene <paramref name="firstSceneIndex"/> and shows frames until the host closes or
    /// the game asks to quit; then lets the world write what it holds and closes the host. Returns the exit code.
    /// </summary>
    public int Run(int firstSceneIndex)
    {
        if (!Open()) return 1;
        // Asked to stop by the system (logging out, a terminal's Ctrl+C): close as the window's button would,
        // so the world writes what it holds.
        var stopSignals = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { stopSignals.Add(PosixSignalRegistration.Create(signal, OnStopSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        try
        {
            World.StartScene(firstSceneIndex);
            while (!ShouldClose() && !World.QuitRequested) ShowFrame();
        }
        finally
        {
            World.Shutdown();
            Close();
            foreach (var r in stopSignals) r.Dispose();
        }
        return 0;
    }

    private void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        World.Quit();
    }

    /// <summary>The real seconds the next frame is given (the host's clock).</summary>
    protected abstract float NextFrameTime();

    /// <summary>Copies the host's input sources into <see cref="World.Input"/>.</summary>
    protected virtual void ReadInput()
    {
    }

    /// <summary>Moves sound on by the frame: without a device the mixer's voices still advance in real time.</summary>
    protected virtual void PumpAudio(float dt) => World.Audio.Advance(dt);

    /// <summary>Draws the frame; <paramref name="sceneHidden"/> when a cover hides the 3D scene.</summary>
    protected virtual void Draw(bool sceneHidden)
    {
    }

    /// <summary>Opens the host (a window); false when it cannot run.</summary>
    protected virtual bool Open() => true;

    /// <summary>True when the host is being closed (the window's close button).</summary>
    protected virtual bool ShouldClose() => false;

    /// <summary>Closes the host after the world has shut down.</summary>
    protected virtual void Close()
    {
    }

    /// <summary>Hands what a frame changed in the world's saved store to its background save (off the frame).</summary>
    private void SaveChanges()
    {
        if (!_storeLooked)
        {
            _storeLooked = World.Services.TryGet(out _store);
            if (!_storeLooked) return;
        }
        try { _store!.SaveInBackground(); }
        catch (Exception e) { World.Log.Exception(e, "saving"); }
    }
}
