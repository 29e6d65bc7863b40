using System.Numerics;
using Raylib_cs;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// Vertex buffers for the per-instance data of a frame's draws. Each upload goes to a buffer of its own:
/// writing into a buffer that draws of this frame still read would make the software rasteriser finish them
/// first; buffers are reused only two frames later, when those draws are long done.
/// </summary>
internal sealed class InstanceUploads : IDisposable
{
    private readonly List<(uint Vbo, int Capacity)>[] _pools = [new(), new(), new()];
    private int _parity;
    private int _index;

    /// <summary>The buffer the last <see cref="Upload"/> wrote.</summary>
    public uint LastBuffer { get; private set; }

    /// <summary>Starts a frame: the buffers of two frames ago are free again.</summary>
    public void BeginFrame()
    {
        _parity = (_parity + 1) % _pools.Length;
        _index = 0;
    }

    /// <summary>Copies <paramref name="data"/> into a buffer of this frame (<see cref="LastBuffer"/>) and returns the byte offset (always 0).</summary>
    public unsafe int Upload(ReadOnlySpan<Vector4> data)
    {
        var bytes = Math.Max(16, data.Length * 16);
        var pool = _pools[_parity];
        if (_index == pool.Count) pool.Add((0u, 0));
        var (vbo, capacity) = pool[_index];
        if (capacity < bytes)
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.DisableVertexArray();
            capacity = Math.Max(bytes, capacity * 2);
            vbo = Rlgl.LoadVertexBuffer(null, capacity, true);
            pool[_index] = (vbo, capacity);
        }
        _index++;
        LastBuffer = vbo;
        if (data.Length > 0)
            fixed (Vector4* p = data) Rlgl.UpdateVertexBuffer(vbo, p, data.Length * 16, 0);
        return 0;
    }

    public void Dispose()
    {
        foreach (var pool in _pools)
        {
            foreach (var (vbo, _) in pool)
                if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            pool.Clear();
        }
    }
}
