using StuntBike.Engine.Rendering;
using Mesh = StuntBike.Engine.Rendering.Mesh;
using System.Numerics;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// The meshes on the GPU, by slot: the primitive shapes (slots 0..5 in <see cref="MeshShape"/> order, with
/// coarser levels of detail for the round ones), capsules made per height, and the game's custom meshes with
/// their coarser levels (kept by <see cref="CustomMeshSlots"/>: uploaded again when their version moves, let go
/// when nothing has drawn with them for a while).
/// </summary>
internal sealed class MeshSlots : IMeshSlotStore, IDisposable
{
    private readonly List<GpuMesh> _slots = new();
    private readonly List<Mesh?> _sources = new();

    // Per slot: the slot of its medium, coarse and tiny level of detail (itself when it has none, -1 for nothing drawn).
    private readonly List<int> _detail1 = new();
    private readonly List<int> _detail2 = new();
    private readonly List<int> _detail3 = new();
    private readonly Dictionary<int, int> _capsuleSlots = new();
    private readonly CustomMeshSlots _custom;

    /// <summary>Frames a custom mesh may go undrawn before it is let go (a renderer shown again uploads it again).</summary>
    public const int UnusedFrames = CustomMeshSlots.UnusedFrames;

    public MeshSlots()
    {
        _custom = new CustomMeshSlots(this);
        // Slots 0..5 are the shapes in enum order (the capsule's is unused: capsules are made per height).
        for (var s = MeshShape.Box; s <= MeshShape.Wedge; s++)
            Add(PrimitiveMesh.Create(s == MeshShape.Capsule ? MeshShape.Sphere : s));
        AddDetailLevels((int)MeshShape.Cylinder, MeshShape.Cylinder, 0f);
        AddDetailLevels((int)MeshShape.Sphere, MeshShape.Sphere, 0f);
    }

    public int Count => _slots.Count;

    /// <summary>Custom meshes on the GPU now.</summary>
    public int CustomCount => _custom.Count;

    /// <summary>Starts a frame; now and then lets go of the custom meshes nothing has drawn with for a while.</summary>
    public void BeginFrame() => _custom.BeginFrame();

    public GpuMesh this[int slot] => _slots[slot];

    /// <summary>The geometry a slot was made from (for drawing it in software: the shadow map's depth pass).</summary>
    public Mesh Source(int slot) => _sources[slot] ?? throw new InvalidOperationException($"Mesh slot {slot} is free.");

    /// <summary>The flat square the water is drawn with.</summary>
    public GpuMesh Plane => _slots[(int)MeshShape.Plane];

    /// <summary>Whether the slot's mesh has coarser levels of detail.</summary>
    public bool HasDetailLevels(int slot) => _detail3[slot] != slot;

    /// <summary>The slot of a level of detail (0 full .. 3 tiny, see <see cref="DetailLevel"/>) of a slot's mesh; -1 when nothing is drawn at that level.</summary>
    public int Detail(int slot, int level) => level switch
    {
        1 => _detail1[slot],
        2 => _detail2[slot],
        3 => _detail3[slot],
        _ => slot,
    };

    /// <summary>The slot a renderer draws with and the scale of its unit mesh; -1 when it draws nothing.</summary>
    public int SlotFor(MeshRenderer r, out Vector3 scale)
    {
        var shape = r.Shape;
        switch (shape)
        {
            case MeshShape.Custom:
                scale = r.Size;
                return r.Mesh == null ? -1 : _custom.SlotFor(r.Mesh);
            case MeshShape.Capsule:
            {
                scale = PrimitiveMesh.ScaleFor(shape, r.Size, out var height);
                var key = (int)MathF.Round(height * 20f);
                if (_capsuleSlots.TryGetValue(key, out var slot)) return slot;
                slot = Add(PrimitiveMesh.Create(MeshShape.Capsule, key / 20f));
                AddDetailLevels(slot, MeshShape.Capsule, key / 20f);
                _capsuleSlots[key] = slot;
                return slot;
            }
            case >= MeshShape.Box and <= MeshShape.Wedge:
                scale = PrimitiveMesh.ScaleFor(shape, r.Size, out _);
                return (int)shape;
            default:
                scale = Vector3.One;
                return -1;
        }
    }

    int IMeshSlotStore.Add(Mesh mesh) => Add(mesh);

    void IMeshSlotStore.Load(int slot, Mesh mesh)
    {
        _slots[slot].Load(mesh);
        _sources[slot] = mesh;
    }

    void IMeshSlotStore.Free(int slot)
    {
        _slots[slot].Unload();
        _sources[slot] = null;
        _detail1[slot] = _detail2[slot] = _detail3[slot] = slot;
    }

    void IMeshSlotStore.SetLevels(int slot, int medium, int coarse, int tiny)
    {
        _detail1[slot] = medium;
        _detail2[slot] = coarse;
        _detail3[slot] = tiny;
    }

    private int Add(Mesh mesh)
    {
        var slot = _slots.Count;
        _slots.Add(GpuMesh.Upload(mesh));
        _sources.Add(mesh);
        _detail1.Add(slot);
        _detail2.Add(slot);
        _detail3.Add(slot);
        return slot;
    }

    private void AddDetailLevels(int slot, MeshShape shape, float capsuleHeight)
    {
        _detail1[slot] = Add(PrimitiveMesh.Create(shape, capsuleHeight, 1));
        _detail2[slot] = Add(PrimitiveMesh.Create(shape, capsuleHeight, 2));
        _detail3[slot] = Add(PrimitiveMesh.Create(shape, capsuleHeight, 3));
    }

    public void Dispose()
    {
        foreach (var m in _slots) m.Unload();
        _slots.Clear();
        _sources.Clear();
    }
}
