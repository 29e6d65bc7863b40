using System.Numerics;
using StuntBike.Engine.Rendering;

namespace StuntBike.Tests.Rendering;

/// <summary>The shadow map drawn beside the main thread: what the main thread reads after waiting is the frame it asked for.</summary>
public class ShadowWorkerTests
{
    private static readonly Vector3[] Square = ShadowDepthRasterTests.Square;
    private static readonly int[] SquareIndices = ShadowDepthRasterTests.SquareIndices;

    [Fact]
    public void Each_frame_waited_for_holds_exactly_the_casters_of_that_frame()
    {
        // Frame n draws one texel-wide column at x = n % 16 (at a depth of its own); after the wait the main thread
        // must see that column and no other, frame after frame, or a wait that returns early shows up here.
        var raster = new ShadowDepthRaster(16);
        var workerThread = -1;
        using var worker = new ShadowWorker((r, n) =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            r.Clear();
            var column = n % 16;
            r.Draw(Square, SquareIndices, Matrix4x4.CreateScale(1f / 16f, 1f, 1f) * Matrix4x4.CreateTranslation(column / 16f, 0f, 0.01f * (n % 50)));
        });
        for (var frame = 0; frame < 300; frame++)
        {
            worker.Start(raster, frame);
            Assert.Null(worker.Wait());
            var column = frame % 16;
            for (var x = 0; x < 16; x++)
                Assert.Equal(x == column ? 0.01f * (frame % 50) : 1f, raster.At(x, 7));
        }
        Assert.NotEqual(Environment.CurrentManagedThreadId, workerThread);
    }

    [Fact]
    public void A_failure_is_handed_back_once_and_the_worker_goes_on_working()
    {
        var raster = new ShadowDepthRaster(8);
        using var worker = new ShadowWorker((r, n) =>
        {
            if (n == 1) throw new InvalidOperationException("bad mesh");
            r.Draw(Square, SquareIndices, Matrix4x4.CreateTranslation(0f, 0f, 0.5f));
        });
        // Nothing started: nothing to wait for.
        Assert.Null(worker.Wait());
        worker.Start(raster, 1);
        Assert.Equal("bad mesh", Assert.IsType<InvalidOperationException>(worker.Wait()).Message);
        Assert.Null(worker.Wait());
        worker.Start(raster, 2);
        Assert.Null(worker.Wait());
        Assert.Equal(0.5f, raster.At(4, 4));
        // Work is handed over one piece at a time.
        worker.Start(raster, 2);
        Assert.Throws<InvalidOperationException>(() => worker.Start(raster, 2));
        Assert.Null(worker.Wait());
    }
}
