using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Bike;

namespace StuntBike.Game.Garage;

/// <summary>
/// The garage's 3D view behind its screen: a lit studio with a turntable carrying one model per bike (the same
/// model the level scene rides, built by <see cref="BikeModel"/>), only the bike on show active, and a camera
/// that looks at it from the front-left. The turntable carries the <see cref="CarRotate"/> that turns it.
/// </summary>
public sealed class GarageStage
{
    /// <summary>Where the studio stands, well away from anything else of the menu scene.</summary>
    public static readonly Vector3 Origin = new(0f, 0f, 0f);

    private GarageStage(SceneObject root, CarRotate turntable, Transform?[] models, Camera camera, Light key)
    {
        Root = root;
        Turntable = turntable;
        Models = models;
        Camera = camera;
        Key = key;
    }

    public SceneObject Root { get; }

    public CarRotate Turntable { get; }

    /// <summary>One model per bike, in garage order.</summary>
    public Transform?[] Models { get; }

    public Camera Camera { get; }

    /// <summary>The main light (the scene's sun while the garage shows).</summary>
    public Light Key { get; }

    public static GarageStage Build(World world, IReadOnlyList<BikeDesign> designs)
    {
        var root = new SceneObject(world, "Garage Stage");
        root.Transform.Position = Origin;

        var floor = root.CreateChild("Floor", new Vector3(0f, -0.02f, 0f));
        floor.AddComponent<MeshRenderer>().SetShape(MeshShape.Cylinder, new Vector3(14f, 0.02f, 14f)).Color = new Rgba(0.13f, 0.15f, 0.2f);
        var wall = root.CreateChild("Backdrop", new Vector3(0f, 3f, -5f));
        wall.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(16f, 6f, 0.2f)).Color = new Rgba(0.09f, 0.11f, 0.16f);

        var table = root.CreateChild("Turntable");
        var disc = table.CreateChild("Disc", new Vector3(0f, 0.05f, 0f));
        disc.AddComponent<MeshRenderer>().SetShape(MeshShape.Cylinder, new Vector3(3.2f, 0.1f, 3.2f)).Color = new Rgba(0.32f, 0.34f, 0.4f);
        var rim = table.CreateChild("Rim", new Vector3(0f, 0.04f, 0f));
        rim.AddComponent<MeshRenderer>().SetShape(MeshShape.Cylinder, new Vector3(3.35f, 0.08f, 3.35f)).Color = new Rgba(0.95f, 0.6f, 0.12f);
        var rotate = table.AddComponent<CarRotate>();
        rotate.isDrag = true;
        rotate.rotationSpeed = 3f;

        var models = new Transform?[designs.Count];
        for (var i = 0; i < designs.Count; i++)
        {
            var d = designs[i];
            // An unavailable bike has no model on show.
            if (!d.Available) continue;
            var model = table.CreateChild(d.Name + " (show)");
            BikeModel.Build(model, d);
            // The model's tyres rest this far below its origin; stand them on the disc, the bike's middle over its centre.
            var reach = -d.ModelOffset.Y + BikeModel.RestDrop(d, 0.5f * (d.FrontSpring + d.RearSpring)) + d.WheelRadius;
            model.Transform.LocalPosition = new Vector3(-d.ModelOffset.X, 0.1f + reach, -d.ModelOffset.Z);
            model.SetActive(i == 0);
            models[i] = model.Transform;
        }

        var sun = root.CreateChild("Key Light");
        sun.Transform.Rotation = Transform.FromEuler(40f, 150f, 0f);
        var key = sun.AddComponent<Light>();
        key.Kind = LightKind.Directional;
        key.Intensity = 1.15f;
        var fill = root.CreateChild("Fill Light", new Vector3(-2.5f, 2.5f, 2.5f));
        var fillLight = fill.AddComponent<Light>();
        fillLight.Kind = LightKind.Point;
        fillLight.Range = 9f;
        fillLight.Intensity = 0.8f;
        fillLight.Color = new Rgba(0.75f, 0.85f, 1f);
        var rimLight = root.CreateChild("Rim Light", new Vector3(2f, 2.2f, -2.5f)).AddComponent<Light>();
        rimLight.Kind = LightKind.Point;
        rimLight.Range = 8f;
        rimLight.Intensity = 0.9f;
        rimLight.Color = new Rgba(1f, 0.75f, 0.45f);

        var cam = root.CreateChild("Garage Camera", new Vector3(1.6f, 1.75f, 6.4f));
        cam.Transform.LookAt(new Vector3(-0.75f, 0.9f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 38f;
        // Over any view the menu keeps behind its other screens.
        camera.Depth = 10f;
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = new Rgba(0.06f, 0.08f, 0.12f);
        camera.FarClip = 60f;
        return new GarageStage(root, rotate, models, camera, key);
    }
}
