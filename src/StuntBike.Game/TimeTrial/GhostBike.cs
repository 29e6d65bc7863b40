using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Bike;

namespace StuntBike.Game.TimeTrial;

/// <summary>
/// The see-through bike of a best run: a bike model of the recorded bike without physics or rules, every part
/// drawn in a cyan tint and half transparent, put each physics step into the pose the run recorded at that step.
/// </summary>
public sealed class GhostBike : Behaviour
{
    public const float Alpha = 0.45f;
    public static readonly Rgba Tint = new(0.35f, 0.9f, 1f);

    public GhostRun? run;
    public Transform?[] parts = Array.Empty<Transform?>();
    public SceneObject? rider;

    /// <summary>The frame on show (-1 before the first).</summary>
    public int ShownFrame { get; private set; } = -1;

    /// <summary>Builds a ghost of <paramref name="run"/> with the look of <paramref name="design"/>, hidden until its first frame.</summary>
    public static GhostBike Create(World world, GhostRun run, BikeDesign design)
    {
        var root = new SceneObject(world, "Ghost Bike");
        var model = BikeModel.Build(root, design);
        // Nothing of the ghost answers to the names and tags the level's rules look for.
        model.FrontCollider.Name = "Ghost Front Wheel";
        model.RearCollider.Name = "Ghost Rear Wheel";
        foreach (var p in model.BoostParticles) p?.SetActive(false);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var c = r.Color;
            r.Color = new Rgba(c.R * 0.25f + Tint.R * 0.75f, c.G * 0.25f + Tint.G * 0.75f, c.B * 0.25f + Tint.B * 0.75f, Alpha);
            r.CastShadows = false;
        }
        var ghost = root.AddComponent<GhostBike>();
        ghost.run = run;
        ghost.parts = GhostPose.PartsOf(model);
        ghost.rider = model.Rider;
        ghost.Show(0);
        return ghost;
    }

    /// <summary>Puts the ghost into the pose of frame <paramref name="index"/> (the last one once the run is over).</summary>
    public void Show(int index)
    {
        if (run == null || run.FrameCount == 0) return;
        var i = Math.Clamp(index, 0, run.FrameCount - 1);
        GhostPose.Apply(run.Frame(i), Transform, parts, rider);
        ShownFrame = i;
    }
}
