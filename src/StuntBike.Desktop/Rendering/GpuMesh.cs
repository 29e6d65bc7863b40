using System.Numerics;
using Raylib_cs;
using StuntBike.Engine.Rendering;
using Mesh = StuntBike.Engine.Rendering.Mesh;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// A mesh in video memory: positions at attribute 0, normals at 2, and (pointed at per draw) the instance
/// attributes from 10 on, read once per instance.
/// </summary>
internal sealed class GpuMesh
{
    private const int GlFloat = 0x1406;

    private uint _vao;
    private uint _positions;
    private uint _normals;
    private uint _elements;
    private bool _indexed;
    private int _count;

    /// <summary>Centre and radius of a sphere around the unit mesh (for culling).</summary>
    public Vector3 BoundsCentre;
    public float BoundsRadius;

    /// <summary>Version of the engine mesh when it was uploaded.</summary>
    public int SourceVersion;

    public static GpuMesh Upload(Mesh mesh)
    {
        var g = new GpuMesh();
        g.Load(mesh);
        return g;
    }

    public unsafe void Load(Mesh mesh)
    {
        Unload();
        SourceVersion = mesh.Version;
        BoundsCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        BoundsRadius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        if (v.Length <= ushort.MaxValue)
        {
            fixed (Vector3* pv = v) _positions = Rlgl.LoadVertexBuffer(pv, v.Length * 12, false);
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(0);
            fixed (Vector3* pn = n) _normals = Rlgl.LoadVertexBuffer(pn, n.Length * 12, false);
            Rlgl.SetVertexAttribute(2, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(2);
            var shorts = new ushort[idx.Length];
            for (var i = 0; i < idx.Length; i++) shorts[i] = (ushort)idx[i];
            fixed (ushort* pi = shorts) _elements = Rlgl.LoadVertexBufferElement(pi, shorts.Length * 2, false);
            _indexed = true;
            _count = idx.Length;
        }
        else
        {
            // Too many corners for 16-bit indices: draw the triangles as a plain list.
            var flatV = new Vector3[idx.Length];
            var flatN = new Vector3[idx.Length];
            for (var i = 0; i < idx.Length; i++)
            {
                flatV[i] = v[idx[i]];
                flatN[i] = n[idx[i]];
            }
            fixed (Vector3* pv = flatV) _positions = Rlgl.LoadVertexBuffer(pv, flatV.Length * 12, false);
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(0);
            fixed (Vector3* pn = flatN) _normals = Rlgl.LoadVertexBuffer(pn, flatN.Length * 12, false);
            Rlgl.SetVertexAttribute(2, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(2);
            _indexed = false;
            _count = idx.Length;
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Points attributes 10.. at <paramref name="vec4PerInstance"/> vec4s per instance in the instance buffer, from a byte offset.</summary>
    public void BindInstances(uint instanceBuffer, int byteOffset, int vec4PerInstance)
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        var stride = vec4PerInstance * 16;
        for (var i = 0; i < vec4PerInstance; i++)
        {
            var loc = (uint)(10 + i);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, stride, byteOffset + i * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    public unsafe void DrawInstanced(int instances)
    {
        if (instances <= 0 || _count == 0) return;
        if (_indexed) Rlgl.DrawVertexArrayElementsInstanced(0, _count, null, instances);
        else Rlgl.DrawVertexArrayInstanced(0, _count, instances);
    }

    /// <summary>A plain draw of the mesh (no instance attributes), for full-screen passes.</summary>
    public unsafe void Draw()
    {
        Rlgl.EnableVertexArray(_vao);
        if (_indexed) Rlgl.DrawVertexArrayElements(0, _count, null);
        else Rlgl.DrawVertexArray(0, _count);
    }

    public void Unload()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_positions);
        Rlgl.UnloadVertexBuffer(_normals);
        if (_indexed) Rlgl.UnloadVertexBuffer(_elements);
        _vao = 0;
    }
}
