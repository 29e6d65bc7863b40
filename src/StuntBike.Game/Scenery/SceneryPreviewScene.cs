using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Scenery;

/// <summary>
/// A small scene with one of every piece of moving decoration on a lawn, seen through the orbit view: drag
/// with the left button to turn round it, scroll to zoom, leave it alone and it circles by itself.
/// </summary>
public static class SceneryPreviewScene
{
    public const string SceneName = "SceneryPreview";

    public static void Build(World world)
    {
        var sun = new SceneObject(world, "Sun");
        sun.Transform.Rotation = Transform.FromEuler(50f, 30f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Kind = LightKind.Directional;
        sunLight.Intensity = 1f;

        var ground = new SceneObject(world, "Ground");
        var lawn = ground.AddComponent<MeshRenderer>().SetShape(MeshShape.Plane, new Vector3(80f, 1f, 80f));
        lawn.Color = new Rgba(0.35f, 0.55f, 0.3f);

        var road = ground.CreateChild("Road", new Vector3(0f, 0.01f, 0f));
        road.AddComponent<MeshRenderer>().SetShape(MeshShape.Plane, new Vector3(6f, 1f, 80f)).Color = new Rgba(0.3f, 0.3f, 0.32f);

        var scenery = new SceneObject(world, "Scenery");
        Place(world, scenery, "windmill", new Vector3(-12f, 0f, 8f), 160f);
        Place(world, scenery, "fan", new Vector3(7f, 0f, 4f), 200f);
        Place(world, scenery, "sign", new Vector3(-5f, 0f, -2f), 0f);
        Place(world, scenery, "wheel", new Vector3(14f, 0f, 16f), 90f);
        Place(world, scenery, "light", new Vector3(-4f, 0f, 6f), 90f);
        Place(world, scenery, "light", new Vector3(4f, 0f, 10f), 270f);
        Place(world, scenery, "pulselight", new Vector3(-4f, 0f, 14f), 90f);
        Place(world, scenery, "pulselight", new Vector3(4f, 0f, -6f), 270f);
        Place(world, scenery, "beacon", new Vector3(0f, 0f, 20f), 0f);

        SceneryFactory.CreateOrbitView(world, new Vector3(0f, 3f, 6f), 26f, pitchDegrees: 25f, headingDegrees: 20f);
    }

    private static void Place(World world, SceneObject under, string kind, Vector3 at, float heading) =>
        SceneryFactory.Create(world, kind, at, heading, under.Transform);
}
