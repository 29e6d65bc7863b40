using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Scenery;

namespace StuntBike.Game.Bike;

/// <summary>
/// Every bike of the garage side by side on a deck, seen from the side through the orbit view (drag with the
/// left button to turn round them, scroll to zoom): the models as the garage and the level show them.
/// </summary>
public static class BikeShowroomScene
{
    public const string SceneName = "BikeShowroom";

    /// <summary>Metres between the bikes.</summary>
    public const float Spacing = 2.4f;

    public static void Build(World world)
    {
        var sun = new SceneObject(world, "Sun");
        sun.Transform.Rotation = Transform.FromEuler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 1.1f;
        world.GetService<RenderSettings>().Sun = light;

        var designs = BikeCatalog.LoadDesigns(world.Log);
        var width = MathF.Max(1, designs.Count) * Spacing;
        var deck = new SceneObject(world, "Deck");
        deck.Transform.Position = new Vector3(0f, -1.35f, 0f);
        var floor = deck.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(width + 4f, 0.2f, 6f));
        floor.Color = new Rgba(0.32f, 0.33f, 0.36f);
        floor.Material = SurfaceMaterial.Asphalt;
        for (var i = 0; i < designs.Count; i++)
        {
            var x = (i - (designs.Count - 1) * 0.5f) * Spacing;
            // Nose to the right, seen from the camera's side.
            var bike = new SceneObject(world, designs[i].Name);
            bike.Transform.SetPose(new Vector3(x, 0f, 0f), Transform.FromEuler(0f, 90f, 0f));
            BikeModel.Build(bike, designs[i]);
        }
        var sea = new SceneObject(world, "water");
        sea.Transform.Position = new Vector3(0f, -3f, 0f);
        sea.AddComponent<WaterSurface>().Size = new Vector2(2400f, 2400f);
        SceneryFactory.CreateOrbitView(world, new Vector3(0f, 0.1f, 0f), width * 0.5f, pitchDegrees: 8f, headingDegrees: 0f);
    }
}
