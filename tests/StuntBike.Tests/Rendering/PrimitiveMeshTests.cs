/*
 * Checks the built-in shapes and hand-built meshes through their vertices, normals, indices and
 * bounds. Shapes pairs each listed shape with every detail level, so the winding test covers the
 * coarse versions too. The other tests pin down size, the wedge's direction, how a capsule's
 * height is split between scale and mesh, and what the Mesh constructor accepts.
 */
using System.Numerics;
using StuntBike.Engine.Rendering;

namespace StuntBike.Tests.Rendering;

public class PrimitiveMeshTests
{
    public static TheoryData<MeshShape, int> Shapes()
    {
        var data = new TheoryData<MeshShape, int>();
        foreach (var shape in new[] { MeshShape.Box, MeshShape.Cylinder, MeshShape.Sphere, MeshShape.Capsule, MeshShape.Plane, MeshShape.Wedge })
            for (var detail = 0; detail < PrimitiveMesh.DetailLevels; detail++)
                data.Add(shape, detail);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_out_and_agrees_with_its_normals(MeshShape shape, int detail)
    {
        var mesh = PrimitiveMesh.Create(shape, capsuleHeight: 2.5f, detail: detail);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var i = mesh.Indices;
        // Without this an empty mesh would pass, since the loop below would check nothing.
        Assert.NotEmpty(i);
        // Convex shapes: every face points away from a point inside (the mean corner; the plane points up).
        var middle = Vector3.Zero;
        foreach (var p in v) middle += p;
        middle /= v.Length;
        for (var t = 0; t < i.Length; t += 3)
        {
            // The cross product follows the winding by the right-hand rule; only its sign is used,
            // so its length does not matter.
            var face = Vector3.Cross(v[i[t + 1]] - v[i[t]], v[i[t + 2]] - v[i[t]]);
            var centroid = (v[i[t]] + v[i[t + 1]] + v[i[t + 2]]) / 3f;
            // The plane's mean corner lies in the plane itself, which would make the product zero
            // for either winding.
            var outward = shape == MeshShape.Plane ? Vector3.UnitY : centroid - middle;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{shape} triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(face, n[i[t]] + n[i[t + 1]] + n[i[t + 2]]) > 0f, $"{shape} triangle {t / 3} disagrees with its normals");
        }
    }

    [Theory]
    [InlineData(MeshShape.Box, 0.5f, 0.5f)]
    [InlineData(MeshShape.Sphere, 0.5f, 0.5f)]
    [InlineData(MeshShape.Cylinder, 0.5f, 0.5f)]
    [InlineData(MeshShape.Wedge, 0.5f, 0.5f)]
    [InlineData(MeshShape.Capsule, 0.5f, 1.25f)]
    public void Unit_shapes_span_their_size(MeshShape shape, float halfWidth, float halfHeight)
    {
        // The capsule height includes the round ends: 2.5 in all gives 1.25 each way. The other
        // shapes are expected to stay one unit high whatever height is passed.
        var mesh = PrimitiveMesh.Create(shape, capsuleHeight: 2.5f);
        Assert.Equal(halfWidth, mesh.BoundsMax.X, 3);
        Assert.Equal(-halfWidth, mesh.BoundsMin.X, 3);
        Assert.Equal(halfHeight, mesh.BoundsMax.Y, 3);
        Assert.Equal(-halfHeight, mesh.BoundsMin.Y, 3);
    }

    [Fact]
    public void The_wedge_rises_towards_forward()
    {
        var mesh = PrimitiveMesh.Create(MeshShape.Wedge);
        foreach (var p in mesh.Vertices)
            if (p.Y > 0f) Assert.Equal(0.5f, p.Z, 4);
    }

    [Theory]
    [InlineData(0.5f, 2f, 4f)]
    [InlineData(1f, 0.5f, 1f)] // shorter than wide: a sphere
    [InlineData(1f, 2.02f, 2f)] // heights snap to twentieths of the diameter
    public void Capsule_heights_are_kept_relative_to_the_diameter(float diameter, float height, float expected)
    {
        // The height comes back in diameters, 2 / 0.5 = 4, and belongs to the mesh; the scale is
        // the same on all axes so the ends stay round. 2.02 * 20 = 40.4 snaps to 40, which is 2.
        var scale = PrimitiveMesh.ScaleFor(MeshShape.Capsule, new Vector3(diameter, height, diameter), out var h);
        Assert.Equal(expected, h, 4);
        Assert.Equal(new Vector3(diameter, diameter, diameter), scale);
    }

    [Fact]
    public void A_code_built_mesh_refuses_bad_indices_and_makes_missing_normals()
    {
        // Index 3 points past the three vertices; the next case has two indices, which is not a
        // whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], null, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], null, [0, 1]));
        // The order 0, 2, 1 turns from z to x, so the computed normal points up; 0, 1, 2 would
        // point down.
        var m = new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], null, [0, 2, 1]);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Y, 4));
    }
}
