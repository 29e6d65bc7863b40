/*
 * Times 3,600 headless frames of a world of 5,000 objects and prints frames per second, by wall
 * clock and by thread CPU time, with the bytes allocated per frame. Run gives each object a
 * Worker, whose routine, repeating timer, frame and physics callbacks load the engine's dispatch.
 * The 120 frames run before the counters start keep first-frame setup out of the figures.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Bench;

/// <summary>Frames per second and garbage per frame of the bare engine under a big scene.</summary>
public static class EngineBench
{
    private sealed class Worker : Behaviour
    {
        private float _angle;
        private int _ticks;
        private readonly WaitSeconds _wait = new(0.25f);

        public int Ticks => _ticks;

        protected override void OnFirstFrame()
        {
            StartRoutine(Loop());
            // The 1 ms interval is shorter than the 1/60 s frame, so a tick falls due in every
            // frame.
            ScheduleRepeating(Tick, 0.001f, 0.001f, "tick");
        }

        private void Tick() => _ticks++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                // Reusing one wait object keeps the routine's own garbage out of the allocation
                // figure.
                yield return _wait;
            }
        }

        protected override void OnFrame()
        {
            _angle += Time.DeltaTime * 30f;
            Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(_angle * 0.01f, 0, 0);
        }

        protected override void OnPhysicsStep()
        {
            var p = Transform.LocalPosition;
            p.Y = MathF.Sin(_angle * 0.02f) * 0.1f;
            Transform.LocalPosition = p;
        }
    }

    public static void Run()
    {
        var host = new HeadlessHost(frameTime: 1 / 60f);
        var world = host.World;
        // 5,000 objects in nested hierarchies: 500 roots, each a chain of ten.
        for (var r = 0; r < 500; r++)
        {
            var parent = new SceneObject(world, $"root{r}");
            parent.AddComponent<Worker>();
            for (var d = 1; d < 10; d++)
            {
                parent = parent.CreateChild($"n{r}.{d}", new Vector3(0, 0, 1));
                parent.AddComponent<Worker>();
            }
        }
        host.RunFrames(120); // warm up
        // Collects the garbage of building and warming up first, so that it doesn't burden the
        // timed frames.
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var cpu0 = ThreadClock.Now();
        var sw = Stopwatch.StartNew();
        const int frames = 3600;
        host.RunFrames(frames);
        sw.Stop();
        var cpu = ThreadClock.Now() - cpu0;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The byte count is divided as whole numbers: 3,599 bytes over 3,600 frames print as 0.
        Console.WriteLine($"engine: {frames / sw.Elapsed.TotalSeconds:F0} frames/s ({frames / cpu:F0} per second of main thread CPU), {allocated / frames} B allocated per frame");
    }
}
