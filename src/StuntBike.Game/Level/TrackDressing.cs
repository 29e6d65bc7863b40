using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Level;

/// <summary>
/// The track's look once its pieces are built: each piece's renderer gets the texture of its
/// <see cref="TrackSurface"/>, kerbs get warning stripes, ramps and kickers a striped lip, and decks standing
/// over the sea concrete pillars down into it.
/// </summary>
public static class TrackDressing
{
    private static readonly Rgba LipYellow = new(1f, 0.82f, 0.1f);
    private static readonly Rgba PillarGrey = new(0.62f, 0.62f, 0.6f);

    /// <summary>Metres between pillars along a deck.</summary>
    public const float PillarSpacing = 14f;

    /// <summary>The texture a surface word draws with ("asphalt", "concrete", "wood", "metal", "dirt"; "paint" and unknown words: the flat colour).</summary>
    public static SurfaceMaterial MaterialOf(string? surface) => surface switch
    {
        "asphalt" or "dirt" => SurfaceMaterial.Asphalt,
        "concrete" => SurfaceMaterial.Concrete,
        "wood" => SurfaceMaterial.Planks,
        "metal" => SurfaceMaterial.Grating,
        "stripes" => SurfaceMaterial.Stripes,
        _ => SurfaceMaterial.Plain,
    };

    public static void Dress(SceneObject track, float waterHeight)
    {
        foreach (var piece in track.GetComponentsInChildren<TrackSurface>(includeInactive: true))
        {
            var obj = piece.Object;
            var renderer = obj.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.Material = MaterialOf(piece.surface);
            foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (r.Object.Name.StartsWith("Curb", StringComparison.Ordinal)) r.Material = SurfaceMaterial.Stripes;
            if (renderer == null) continue;
            var size = renderer.Size;
            if (renderer.Shape == MeshShape.Wedge)
            {
                // Warning stripes along the lip a rider takes off from.
                var lip = obj.CreateChild("Lip", new Vector3(0f, size.Y * 0.5f - 0.04f, size.Z * 0.5f - 0.2f));
                var lr = lip.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(size.X * 1.01f, 0.1f, 0.42f));
                lr.Color = LipYellow;
                lr.Material = SurfaceMaterial.Stripes;
            }
            else if (renderer.Shape == MeshShape.Box && piece.kind is "platform" or "banked")
            {
                Pillars(obj, size, waterHeight);
            }
        }
    }

    /// <summary>Pillars from the underside of a level enough deck down into the sea.</summary>
    private static void Pillars(SceneObject deck, Vector3 size, float waterHeight)
    {
        var t = deck.Transform;
        if (Vector3.Transform(Vector3.UnitY, t.Rotation).Y < 0.94f) return;
        var forward = t.Forward;
        var heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        var rows = Math.Max(1, (int)MathF.Round(size.Z / PillarSpacing));
        for (var p = 0; p < rows; p++)
        {
            var z = -size.Z * 0.5f + (p + 0.5f) * size.Z / rows;
            var top = t.TransformPoint(new Vector3(0f, -size.Y * 0.5f, z));
            var height = top.Y - waterHeight + 1f;
            if (height < 0.5f) continue;
            var pillar = deck.CreateChild("Pillar");
            pillar.Transform.SetPose(top - new Vector3(0f, height * 0.5f, 0f), Transform.FromEuler(0f, heading, 0f));
            var r = pillar.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(MathF.Min(2.2f, size.X * 0.4f), height, 1.2f));
            r.Color = PillarGrey;
            r.Material = SurfaceMaterial.Concrete;
            r.Specular = 0.05f;
        }
    }
}
