using System.Numerics;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// Triangle geometry built in code: vertex positions, one normal per vertex and a list of indices, three per
/// triangle. Triangles wind counter-clockwise seen from outside in the usual right-hand sense of the numbers
/// (the cross product of the edges points out of the surface). A mesh is an asset: copies of an object share
/// it. Call <see cref="MarkChanged"/> after editing the arrays so the window uploads them again. A mesh may carry
/// coarser versions of itself for views that show it small (see <see cref="SetDetailLevels"/>).
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, Vector3[]? normals, int[] indices, string name = "mesh")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes (one triangle each).", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        if (normals != null && normals.Length != vertices.Length)
            throw new ArgumentException("There must be one normal per vertex.", nameof(normals));
        Name = name;
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? new Vector3[vertices.Length];
        if (normals == null) RecalculateNormals();
        RecalculateBounds();
    }

    public string Name { get; }

    public Vector3[] Vertices { get; private set; }

    public Vector3[] Normals { get; private set; }

    public int[] Indices { get; private set; }

    /// <summary>Smallest corner of the box around the vertices.</summary>
    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Raised by <see cref="MarkChanged"/>; the window re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The coarser versions of this mesh, medium first: the window draws <see cref="ForDetail"/> of the level
    /// <see cref="DetailLevel"/> picks for the size of its image. Empty when the mesh has none.
    /// </summary>
    public IReadOnlyList<Mesh> DetailLevels => _coarser;

    private Mesh[] _coarser = [];

    /// <summary>
    /// Gives the mesh coarser versions of itself for levels 1, 2 and 3 (medium, coarse, tiny; fewer than three
    /// leave the last for the levels beyond; the mesh itself keeps the full one at that level). A version without
    /// triangles draws nothing at its level. Changing
    /// the geometry drops them (they would no longer match); set them again after.
    /// </summary>
    public void SetDetailLevels(params Mesh[] coarser)
    {
        ArgumentNullException.ThrowIfNull(coarser);
        if (coarser.Length > DetailLevel.Coarsest)
            throw new ArgumentException($"A mesh has at most {DetailLevel.Coarsest} coarser levels.", nameof(coarser));
        foreach (var m in coarser)
        {
            ArgumentNullException.ThrowIfNull(m, nameof(coarser));
            if (m != this && m._coarser.Length > 0)
                throw new ArgumentException("A level of detail is a plain mesh without levels of its own.", nameof(coarser));
        }
        _coarser = (Mesh[])coarser.Clone();
    }

    /// <summary>The mesh to draw at a level of detail (0 full .. 3 tiny): this one, or the coarser version for it.</summary>
    public Mesh ForDetail(int level) =>
        level <= 0 || _coarser.Length == 0 ? this : _coarser[Math.Min(level, _coarser.Length) - 1];

    /// <summary>Replaces the geometry (normals recomputed when none are given); its coarser levels are dropped.</summary>
    public void SetGeometry(Vector3[] vertices, Vector3[]? normals, int[] indices)
    {
        var check = new Mesh(vertices, normals, indices, Name);
        Vertices = check.Vertices;
        Normals = check.Normals;
        Indices = check.Indices;
        MarkChanged();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (var t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Call after changing the arrays in place; the coarser levels, made from the old shape, are dropped.</summary>
    public void MarkChanged()
    {
        _coarser = [];
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
