namespace StuntBike.Engine.Rendering;

/// <summary>
/// The slots of the game's custom meshes in a <see cref="IMeshSlotStore"/>: a mesh is put in a slot the first
/// time it is drawn, with its coarser levels of detail in slots of their own, and loaded again when its version
/// moves or its levels are replaced. A mesh nothing has drawn with for <see cref="UnusedFrames"/> frames is let
/// go with its levels and their slots used again: every level load builds its track's meshes anew, and the old
/// ones would otherwise stay on the GPU (and in memory) for good.
/// </summary>
public sealed class CustomMeshSlots
{
    /// <summary>Frames a custom mesh may go undrawn before it is let go (drawing it again loads it again).</summary>
    public const int UnusedFrames = 600;

    private sealed class Entry
    {
        public int Slot;
        public int Version;
        public IReadOnlyList<Mesh> Levels = [];
        public readonly int[] LevelSlots = new int[DetailLevel.Coarsest];
        public long UsedAt;
    }

    private readonly IMeshSlotStore _store;
    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> _free = new();
    private readonly List<Mesh> _unused = new();
    private long _frame;

    public CustomMeshSlots(IMeshSlotStore store) => _store = store;

    /// <summary>Custom meshes in slots now.</summary>
    public int Count => _entries.Count;

    /// <summary>Slots holding a custom mesh or one of its levels now.</summary>
    public int SlotsInUse { get; private set; }

    /// <summary>Starts a frame; now and then lets go of the meshes nothing has drawn with for a while.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % UnusedFrames != 0) return;
        foreach (var (mesh, e) in _entries)
            if (_frame - e.UsedAt > UnusedFrames) _unused.Add(mesh);
        foreach (var mesh in _unused)
        {
            var e = _entries[mesh];
            _entries.Remove(mesh);
            FreeLevels(e);
            Release(e.Slot);
        }
        _unused.Clear();
    }

    /// <summary>The slot <paramref name="mesh"/> is drawn with at full detail, loading it (and its levels) first when needed; -1 when it has no triangles.</summary>
    public int SlotFor(Mesh mesh)
    {
        if (mesh.Indices.Length == 0) return -1;
        if (_entries.TryGetValue(mesh, out var e))
        {
            if (e.Version != mesh.Version)
            {
                _store.Load(e.Slot, mesh);
                e.Version = mesh.Version;
            }
            if (!ReferenceEquals(e.Levels, mesh.DetailLevels))
            {
                FreeLevels(e);
                LoadLevels(e, mesh);
            }
            e.UsedAt = _frame;
            return e.Slot;
        }
        e = new Entry { Slot = Take(mesh), Version = mesh.Version, UsedAt = _frame };
        LoadLevels(e, mesh);
        _entries[mesh] = e;
        return e.Slot;
    }

    private void LoadLevels(Entry e, Mesh mesh)
    {
        e.Levels = mesh.DetailLevels;
        var previous = mesh;
        var previousSlot = e.Slot;
        for (var level = 1; level <= DetailLevel.Coarsest; level++)
        {
            var m = mesh.ForDetail(level);
            int slot;
            if (m == previous) slot = previousSlot;
            else if (m.Indices.Length == 0) slot = -1;
            else slot = Take(m);
            e.LevelSlots[level - 1] = slot;
            previous = m;
            previousSlot = slot;
        }
        _store.SetLevels(e.Slot, e.LevelSlots[0], e.LevelSlots[1], e.LevelSlots[2]);
    }

    private void FreeLevels(Entry e)
    {
        var last = e.Slot;
        foreach (var slot in e.LevelSlots)
        {
            if (slot >= 0 && slot != e.Slot && slot != last) Release(slot);
            last = slot;
        }
        for (var i = 0; i < e.LevelSlots.Length; i++) e.LevelSlots[i] = e.Slot;
        e.Levels = [];
        _store.SetLevels(e.Slot, e.Slot, e.Slot, e.Slot);
    }

    private int Take(Mesh mesh)
    {
        SlotsInUse++;
        if (!_free.TryPop(out var slot)) return _store.Add(mesh);
        _store.Load(slot, mesh);
        return slot;
    }

    private void Release(int slot)
    {
        SlotsInUse--;
        _store.Free(slot);
        _free.Push(slot);
    }
}
