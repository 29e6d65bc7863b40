using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Bike;

namespace StuntBike.Tests.Rendering;

/// <summary>
/// Custom meshes with coarser levels of detail: the garage bikes' meshes get real coarser versions of the same
/// shape, a view picks them by the size of the image, and the window's slots load and let go of them with the mesh.
/// </summary>
public class MeshDetailLevelTests
{
    private static readonly Lazy<List<SceneObject>> Bikes = new(() => BikeCatalog.CreateTemplates(new World(randomSeed: 1)));

    private static IEnumerable<Mesh> BikeMeshes() => Bikes.Value
        .SelectMany(b => b.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        .Where(r => r.Shape == MeshShape.Custom && r.Mesh != null)
        .Select(r => r.Mesh!)
        .Distinct();

    private static Mesh FirstBikeMesh(string name) => BikeMeshes().First(m => m.Name == name);

    private static int Triangles(Mesh m) => m.Indices.Length / 3;

    [Fact]
    public void Every_garage_bike_mesh_has_coarser_levels_of_the_same_shape()
    {
        var meshes = BikeMeshes().ToList();
        Assert.True(meshes.Count > 40, $"only {meshes.Count} meshes");
        var withLevels = 0;
        foreach (var mesh in meshes)
        {
            if (mesh.DetailLevels.Count == 0) continue;
            withLevels++;
            var size = (mesh.BoundsMax - mesh.BoundsMin).Length();
            var previous = mesh;
            for (var level = 1; level <= DetailLevel.Coarsest; level++)
            {
                var m = mesh.ForDetail(level);
                Assert.True(m == previous || Triangles(m) < Triangles(previous),
                    $"{mesh.Name}: level {level} has {Triangles(m)} triangles, level {level - 1} {Triangles(previous)}");
                if (Triangles(m) > 0)
                {
                    // Same place and size: each face of the box around it within a tenth of the part's size.
                    Assert.True(Vector3.Distance(m.BoundsMin, mesh.BoundsMin) < size * 0.1f && Vector3.Distance(m.BoundsMax, mesh.BoundsMax) < size * 0.1f,
                        $"{mesh.Name} level {level}: bounds {m.BoundsMin}..{m.BoundsMax} against {mesh.BoundsMin}..{mesh.BoundsMax}");
                }
                previous = m;
            }
            // The tiny level is a small share of the full mesh.
            Assert.True(Triangles(mesh.ForDetail(DetailLevel.Coarsest)) * 2 <= Triangles(mesh), $"{mesh.Name}: tiny {Triangles(mesh.ForDetail(3))} of {Triangles(mesh)}");
        }
        // Nearly all of them: only parts already at the fewest segments have none.
        Assert.True(withLevels * 10 >= meshes.Count * 8, $"{withLevels} of {meshes.Count} meshes have levels");
        var total = meshes.Sum(Triangles);
        var tiny = meshes.Sum(m => Triangles(m.ForDetail(DetailLevel.Coarsest)));
        Assert.True(tiny * 5 < total, $"tiny levels keep {tiny} of {total} triangles");
    }

    // Image radius of the part's bounds in pixels, the view's detail scale (1 the main view, 0.6 a small view,
    // 0.25 the water's reflection), the level drawn; -1: nothing is drawn.
    [Theory]
    [InlineData("spokes", 120f, 1f, 0)]
    [InlineData("spokes", 40f, 1f, 1)]
    [InlineData("spokes", 40f, 0.25f, 2)]
    [InlineData("spokes", 12f, 0.25f, -1)]
    [InlineData("tyre", 120f, 1f, 0)]
    [InlineData("tyre", 60f, 0.6f, 1)]
    [InlineData("tyre", 30f, 0.25f, 2)]
    [InlineData("tyre", 2f, 1f, 3)]
    [InlineData("helmet", 80f, 1f, 0)]
    [InlineData("helmet", 30f, 1f, 1)]
    [InlineData("helmet", 30f, 0.25f, 2)]
    [InlineData("helmet", 10f, 0.25f, 3)]
    public void A_view_draws_a_bike_part_coarser_as_its_image_shrinks(string part, float pixels, float scale, int level)
    {
        var mesh = FirstBikeMesh(part);
        var drawn = DetailLevel.Pick(mesh, pixels, scale);
        if (level < 0)
        {
            Assert.Empty(drawn.Indices);
            return;
        }
        Assert.Same(mesh.ForDetail(level), drawn);
        if (level == 0) return;
        Assert.True(Triangles(drawn) > 0 && Triangles(drawn) < Triangles(mesh), $"{part} at level {level}: {Triangles(drawn)} of {Triangles(mesh)} triangles");
    }

    [Fact]
    public void Changed_geometry_drops_the_levels_and_bad_levels_are_refused()
    {
        var mesh = MeshBuilder.BuildWithLevels("ball", 1f, b => b.Ball(Vector3.Zero, 1f, 24, 16));
        Assert.Equal(DetailLevel.Coarsest, mesh.DetailLevels.Count);
        var coarse = mesh.ForDetail(2);
        mesh.MarkChanged();
        Assert.Empty(mesh.DetailLevels);
        Assert.Same(mesh, mesh.ForDetail(2));

        // One level serves every coarser one.
        mesh.SetDetailLevels(coarse);
        Assert.Same(coarse, mesh.ForDetail(1));
        Assert.Same(coarse, mesh.ForDetail(3));

        Assert.Throws<ArgumentException>(() => mesh.SetDetailLevels(coarse, coarse, coarse, coarse));
        Assert.Throws<ArgumentException>(() => coarse.SetDetailLevels(mesh));
    }

    [Fact]
    public void A_bike_cast_into_the_shadow_map_at_its_levels_of_detail_covers_the_same_texels()
    {
        var bike = Bikes.Value[0];
        var parts = bike.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Shape == MeshShape.Custom && r.Mesh != null).ToList();
        // The small map seen from the bike's side, fitted round it as the window fits it.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in parts)
        {
            min = Vector3.Min(min, Vector3.Transform(r.Mesh!.BoundsMin, r.Transform.LocalToWorld));
            max = Vector3.Max(max, Vector3.Transform(r.Mesh!.BoundsMax, r.Transform.LocalToWorld));
        }
        var span = MathF.Max(max.Z - min.Z, max.Y - min.Y) + 0.2f;
        const int size = 128;
        // World to map: z across, y up, depth along x.
        var toMap = new Matrix4x4(
            0f, 0f, 1f / (max.X - min.X + 1f), 0f,
            0f, 1f / span, 0f, 0f,
            1f / span, 0f, 0f, 0f,
            (0.1f - min.Z) / span, (0.1f - min.Y) / span, (0.5f - min.X) / (max.X - min.X + 1f), 1f);

        bool[] Shadowed(bool levels, out int triangles)
        {
            var raster = new ShadowDepthRaster(size);
            raster.Clear();
            triangles = 0;
            foreach (var r in parts)
            {
                var mesh = r.Mesh!;
                if (levels)
                {
                    var radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f;
                    mesh = DetailLevel.Pick(mesh, radius * size / span);
                }
                triangles += Triangles(mesh);
                raster.Draw(mesh.Vertices, mesh.Indices, r.Transform.LocalToWorld * toMap);
            }
            return raster.Depth.ToArray().Select(d => d < 1f).ToArray();
        }

        // Texels one shadow covers with no texel of the other's within one step: the outlines part.
        int Apart(bool[] a, bool[] b)
        {
            var n = 0;
            for (var y = 1; y < size - 1; y++)
                for (var x = 1; x < size - 1; x++)
                {
                    if (!a[y * size + x]) continue;
                    var near = false;
                    for (var dy = -1; dy <= 1 && !near; dy++)
                        for (var dx = -1; dx <= 1 && !near; dx++)
                            near = b[(y + dy) * size + x + dx];
                    if (!near) n++;
                }
            return n;
        }

        var full = Shadowed(levels: false, out var fullTriangles);
        var coarse = Shadowed(levels: true, out var coarseTriangles);
        var covered = full.Count(c => c);
        Assert.True(covered > size * size / 10, $"the bike covers only {covered} texels");
        var lost = Apart(full, coarse);
        var gained = Apart(coarse, full);
        Assert.True(lost + gained < covered / 100, $"{lost} texels lost and {gained} gained of {covered}");
        Assert.True(coarseTriangles * 2 < fullTriangles, $"the levels draw {coarseTriangles} of {fullTriangles} triangles");
    }

    /// <summary>A slot store that only keeps what is loaded where.</summary>
    private sealed class FakeStore : IMeshSlotStore
    {
        public readonly List<Mesh?> Slots = new();
        public readonly Dictionary<int, (int, int, int)> Levels = new();
        public int Adds;

        public int Add(Mesh mesh)
        {
            Adds++;
            Slots.Add(mesh);
            return Slots.Count - 1;
        }

        public void Load(int slot, Mesh mesh)
        {
            Assert.True(Slots[slot] == null || Slots[slot] == mesh, $"slot {slot} still holds {Slots[slot]?.Name}");
            Slots[slot] = mesh;
        }

        public void Free(int slot)
        {
            Assert.NotNull(Slots[slot]);
            Slots[slot] = null;
            Levels.Remove(slot);
        }

        public void SetLevels(int slot, int medium, int coarse, int tiny) => Levels[slot] = (medium, coarse, tiny);

        public int Loaded => Slots.Count(s => s != null);
    }

    [Fact]
    public void A_custom_mesh_is_loaded_with_its_levels_and_let_go_with_them()
    {
        var store = new FakeStore();
        var slots = new CustomMeshSlots(store);
        var spokes = FirstBikeMesh("spokes");
        var slot = slots.SlotFor(spokes);

        // The full mesh and its medium and coarse levels; nothing is drawn at the tiny one.
        Assert.Equal(3, store.Loaded);
        var (medium, coarse, tiny) = store.Levels[slot];
        Assert.Same(spokes.ForDetail(1), store.Slots[medium]);
        Assert.Same(spokes.ForDetail(2), store.Slots[coarse]);
        Assert.Equal(-1, tiny);
        Assert.Equal(slot, slots.SlotFor(spokes));
        Assert.Equal(3, store.Adds);

        // Left undrawn long enough, the mesh and its levels are let go together.
        for (var f = 0; f < CustomMeshSlots.UnusedFrames * 2; f++) slots.BeginFrame();
        Assert.Equal(0, store.Loaded);
        Assert.Equal(0, slots.Count);
        Assert.Equal(0, slots.SlotsInUse);

        // Their slots are used again by the next mesh, a mesh drawn every frame stays.
        var helmet = FirstBikeMesh("helmet");
        var helmetSlot = slots.SlotFor(helmet);
        for (var f = 0; f < CustomMeshSlots.UnusedFrames * 2; f++)
        {
            slots.BeginFrame();
            slots.SlotFor(helmet);
        }
        Assert.Equal(4, store.Loaded);
        Assert.Equal(4, slots.SlotsInUse);
        Assert.Equal(4, store.Adds);
        Assert.Same(helmet, store.Slots[helmetSlot]);
    }

    [Fact]
    public void A_mesh_whose_geometry_changes_is_loaded_again_without_its_old_levels()
    {
        var store = new FakeStore();
        var slots = new CustomMeshSlots(store);
        var mesh = MeshBuilder.BuildWithLevels("ball", 1f, b => b.Ball(Vector3.Zero, 1f, 24, 16));
        var slot = slots.SlotFor(mesh);
        Assert.Equal(4, store.Loaded);

        var small = new MeshBuilder().Ball(Vector3.Zero, 0.5f, 24, 16).Build("ball");
        mesh.SetGeometry(small.Vertices, small.Normals, small.Indices);
        Assert.Equal(slot, slots.SlotFor(mesh));
        Assert.Equal(1, store.Loaded);
        Assert.Equal((slot, slot, slot), store.Levels[slot]);
        Assert.Equal(1, slots.SlotsInUse);

        // Levels made for the new shape are loaded into the slots the old ones left.
        var adds = store.Adds;
        var rebuilt = MeshBuilder.BuildWithLevels("ball", 1f, b => b.Ball(Vector3.Zero, 0.5f, 24, 16));
        mesh.SetDetailLevels(rebuilt.DetailLevels.ToArray());
        slots.SlotFor(mesh);
        Assert.Equal(4, store.Loaded);
        Assert.Equal(adds, store.Adds);
        var (medium, _, tiny) = store.Levels[slot];
        Assert.Same(rebuilt.ForDetail(1), store.Slots[medium]);
        Assert.Same(rebuilt.ForDetail(3), store.Slots[tiny]);
    }
}
