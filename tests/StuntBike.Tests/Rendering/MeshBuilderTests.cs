/*
 * Tests two things that are made in code: the triangles of MeshBuilder's shapes and the pixels of
 * SurfacePatterns. For the shapes, Build pairs a mesh with a function that maps a surface point to
 * a point inside the solid, and the facing test takes the direction between the two as outwards.
 * Nearest is that function for the bent tube, where no single centre would do. The surface test
 * reads the painted bytes directly and compares brightness steps at the tile's edges with those in
 * its middle.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Tests.Rendering;

/// <summary>Meshes built in code face outwards with smooth normals, and the painted surfaces tile without a seam.</summary>
public class MeshBuilderTests
{
    /// <summary>
    /// A new name needs its own arm in Build, because the last arm there builds the disc for
    /// whatever is left.
    /// </summary>
    public static TheoryData<string> Parts => new() { "blob", "box-ish", "tube", "bent tube", "torus", "disc" };

    /// <summary>
    /// A blob needs only its centre, but a long or hollow shape needs a point close by: the rod
    /// clamps to its axis, and the torus scales onto its 0.3 centre circle, with 1e-5 guarding the
    /// division. The disc uses half the radius, so (0.4, y, 0) maps to (0.2, 0, 0) and both rim and
    /// flat sides point away from it.
    /// </summary>
    private static (Mesh Mesh, Func<Vector3, Vector3> Inside) Build(string part) => part switch
    {
        "blob" => (new MeshBuilder().Blob(new Vector3(1f, 2f, 3f), new Vector3(0.5f, 0.3f, 0.8f), Transform.FromEuler(20f, 40f, 10f)).Build(part), _ => new Vector3(1f, 2f, 3f)),
        "box-ish" => (new MeshBuilder().Blob(Vector3.Zero, new Vector3(1f, 0.2f, 0.6f), Quaternion.Identity, squareness: 0.3f).Build(part), _ => Vector3.Zero),
        "tube" => (new MeshBuilder().Rod(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 2f), 0.2f).Build(part), p => new Vector3(0f, 0f, Math.Clamp(p.Z, 0f, 2f))),
        "bent tube" => (new MeshBuilder().Tube([new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f)], 0.1f, 0.1f).Build(part), Nearest),
        "torus" => (new MeshBuilder().Torus(Vector3.Zero, Vector3.UnitX, 0.3f, 0.05f).Build(part), p => new Vector3(0f, p.Y, p.Z) * (0.3f / MathF.Max(1e-5f, new Vector2(p.Y, p.Z).Length()))),
        _ => (new MeshBuilder().Disc(Vector3.Zero, Vector3.UnitY, 0.5f, 0.02f).Build(part), p => new Vector3(p.X, 0f, p.Z) * 0.5f),
    };

    /// <summary>For the bent tube: the nearest point of its centre line.</summary>
    private static Vector3 Nearest(Vector3 p)
    {
        // Each leg is handled by clamping to it, and the nearer result wins. For (0.5, 1.1, 0) the
        // upright leg gives (0, 1, 0) and the level one (0.5, 1, 0), which is closer.
        var a = new Vector3(0f, Math.Clamp(p.Y, 0f, 1f), 0f);
        var b = new Vector3(Math.Clamp(p.X, 0f, 1f), 1f, 0f);
        return Vector3.DistanceSquared(p, a) < Vector3.DistanceSquared(p, b) ? a : b;
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void Every_triangle_faces_away_from_the_inside_and_agrees_with_its_vertex_normals(string part)
    {
        var (mesh, inside) = Build(part);
        // Keeps the loop below from passing on an empty or nearly empty mesh.
        Assert.True(mesh.Indices.Length >= 3 * 20, $"{part}: only {mesh.Indices.Length / 3} triangles");
        var i = mesh.Indices;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (var t = 0; t < i.Length; t += 3)
        {
            // The corner order sets this direction, and the length is twice the area, so the small
            // negative tolerance forgives rounding on slivers.
            var face = Vector3.Cross(v[i[t + 1]] - v[i[t]], v[i[t + 2]] - v[i[t]]);
            var centre = (v[i[t]] + v[i[t + 1]] + v[i[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centre - inside(centre)) > -1e-7f, $"{part}: triangle {t / 3} faces inwards");
            // A limit of −0.2 allows normals up to about 101° from the face, as smoothing may bend
            // them. A triangle without area normalizes to NaN and fails here.
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(Vector3.Normalize(face), n[i[t + k]]) > -0.2f, $"{part}: a vertex normal of triangle {t / 3} points against it");
        }
    }

    [Fact]
    public void A_lower_detail_builds_fewer_triangles_of_the_same_shape()
    {
        var full = new MeshBuilder().Blob(Vector3.Zero, new Vector3(0.2f), Quaternion.Identity).Build("full");
        var lean = new MeshBuilder { Detail = 0.5f }.Blob(Vector3.Zero, new Vector3(0.2f), Quaternion.Identity).Build("lean");
        // Half the detail must cost about half the indices, with 200 to spare: 3000 at full detail
        // would allow fewer than 1600.
        Assert.True(lean.Indices.Length * 2 < full.Indices.Length + 200);
        Assert.Equal(full.BoundsMax.Y, lean.BoundsMax.Y, 3);
    }

    [Theory]
    [InlineData(SurfaceMaterial.Asphalt)]
    [InlineData(SurfaceMaterial.Planks)]
    [InlineData(SurfaceMaterial.Grating)]
    [InlineData(SurfaceMaterial.Stripes)]
    [InlineData(SurfaceMaterial.Concrete)]
    public void Each_surface_texture_tiles_without_a_seam(SurfaceMaterial material)
    {
        const int size = 256; // what the window paints
        var p = SurfacePatterns.Paint(material, size);
        // Reads the first of a pixel's four bytes, with coordinates wrapped round the tile.
        float L(int x, int y) => p[(((y + size) % size) * size + (x + size) % size) * 4];
        // The step across the tile's edge is no larger than the steps inside it.
        float across = 0f, inside = 0f;
        for (var y = 0; y < size; y++)
        {
            across += MathF.Abs(L(size - 1, y) - L(0, y)) + MathF.Abs(L(y, size - 1) - L(y, 0));
            inside += MathF.Abs(L(size / 2, y) - L(size / 2 - 1, y)) + MathF.Abs(L(y, size / 2) - L(y, size / 2 - 1));
        }
        // The slack of size × 4 is 1024 over 512 edge pairs, two levels per pair, so a pattern
        // that is smooth in the middle is not failed for tiny steps.
        Assert.True(across <= inside * 2f + size * 4f, $"{material}: {across} across the edges against {inside} inside");
        // Not a flat colour.
        var min = p.Where((_, k) => k % 4 == 0).Min();
        var max = p.Where((_, k) => k % 4 == 0).Max();
        Assert.True(max - min > 20, $"{material}: only {min}..{max}");
    }
}
