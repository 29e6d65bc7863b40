using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Physics;

/// <summary>
/// Once per process, on a background thread, a small world of its own lets boxes, a ball and a wedge fall onto a
/// box, a ramp and a patch of triangles, so that the code of solid contacts (the library's contact building and
/// solving, our contact events) is compiled before a game first needs it. Without it the first real contact (a
/// bike's frame scraping a ramp, the first crash) stalls that frame while the code is compiled. Nothing of it is
/// shared with any other world; whatever goes wrong in it is dropped.
/// </summary>
internal static class PhysicsWarmUp
{
    private static int _started;

    /// <summary>Starts the warm-up, the first time only.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        try
        {
            new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "physics warm-up" }.Start();
        }
        catch (Exception)
        {
            // No thread: the code is compiled when first used, as it would be anyway.
        }
    }

    private static void Run()
    {
        try
        {
            var world = new World(randomSeed: 1);
            new SceneObject(world, "Floor").AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            var ramp = new SceneObject(world, "Ramp");
            ramp.Transform.Position = new Vector3(4f, 1f, 0f);
            ramp.AddComponent<ConvexHullCollider>().Points = ConvexHullCollider.Wedge(new Vector3(2f, 1f, 3f));
            var patch = new SceneObject(world, "Patch");
            patch.Transform.Position = new Vector3(-4f, 0.6f, 0f);
            patch.AddComponent<MeshCollider>().SetTriangles(
                [new(-2f, 0f, -2f), new(2f, 0f, -2f), new(-2f, 0f, 2f), new(2f, 0f, 2f)], [0, 2, 1, 1, 2, 3]);
            Drop(Box(world, new Vector3(0f, 1.2f, 0f), Vector3.One));
            Drop(Box(world, new Vector3(4f, 2.5f, 0.5f), new Vector3(0.5f, 0.5f, 1f)));
            Drop(Box(world, new Vector3(-4.5f, 1.5f, 1f), new Vector3(0.6f, 0.3f, 0.6f)));
            var ball = Place(world, new Vector3(-4f, 1.5f, 0f));
            ball.AddComponent<SphereCollider>().Radius = 0.4f;
            Drop(ball);
            for (var i = 0; i < 90; i++) world.Tick(GameTime.FixedStep);
        }
        catch (Exception)
        {
            // Only a warm-up: the game compiles whatever is left when it gets there.
        }
    }

    private static SceneObject Place(World world, Vector3 at)
    {
        var o = new SceneObject(world, "Drop");
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        return o;
    }

    private static SceneObject Box(World world, Vector3 at, Vector3 size)
    {
        var o = Place(world, at);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    private static void Drop(SceneObject o) => o.AddComponent<RigidBody>().Mass = 10f;
}
