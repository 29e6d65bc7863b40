using System.Numerics;
using Jitter2.Collision.Shapes;
using StuntBike.Engine.Rendering;

namespace StuntBike.Engine.Physics;

/// <summary>
/// A static triangle mesh (track pieces): vertices in the object's local space and three indices per
/// triangle. It never moves with a rigid body; under one it is ignored with a log entry.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    internal override bool StaticOnly => true;

    public Vector3[] Vertices => _vertices;

    public int[] Indices => _indices;

    /// <summary>Takes the geometry of a render mesh (shared, not copied).</summary>
    public void SetMesh(Mesh mesh) => SetTriangles(mesh.Vertices, mesh.Indices);

    /// <summary>Sets the triangles; refused (with a log entry) when an index is out of range or not in threes.</summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        if (vertices == null || indices == null || indices.Length % 3 != 0)
        {
            RefuseValue("triangles", "(indices must come in threes)");
            return;
        }
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length)
            {
                RefuseValue("triangles", $"(index {i} outside {vertices.Length} vertices)");
                return;
            }
        foreach (var v in vertices)
            if (!JitterMath.IsFinite(v))
            {
                RefuseValue("triangles", "(a vertex is not finite)");
                return;
            }
        _vertices = vertices;
        _indices = indices;
        MarkShapeChanged();
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        return null;
    }

    /// <summary>The triangle shapes, vertices scaled and shifted by the centre, or none when nothing is left.</summary>
    internal void CreateTriangles(Vector3 scale, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) return;
        var verts = new Jitter2.LinearMath.JVector[_vertices.Length];
        for (var i = 0; i < verts.Length; i++) verts[i] = ((_vertices[i] + Center) * scale).ToJ();
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(verts, _indices, true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            RefuseValue("triangles", e.Message);
            return;
        }
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++) into.Add(new ColliderTriangle(mesh, i, this));
    }
}
