namespace StuntBike.Engine.Rendering;

/// <summary>
/// What there is to draw in a world: every enabled camera, light, renderer, particle system, water surface
/// and video player on an active object. The components enter and leave it themselves as they are enabled
/// and disabled, so the window walks these lists each frame without searching the scene.
/// Get it with <c>world.GetService&lt;RenderRegistry&gt;()</c>. The order within a list is not meaningful.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<WaterSurface> _waters = new();
    private readonly List<VideoPlayer> _videos = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    public IReadOnlyList<WaterSurface> Waters => _waters;

    public IReadOnlyList<VideoPlayer> Videos => _videos;

    /// <summary>Raised when a renderer joins or leaves (the window may keep caches keyed on the list).</summary>
    public int Version { get; private set; }

    internal void Add(Camera c) => Add(_cameras, c, ref c.RegistryIndex);
    internal void Remove(Camera c) => Remove(_cameras, c, ref c.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    internal void Add(Light c) => Add(_lights, c, ref c.RegistryIndex);
    internal void Remove(Light c) => Remove(_lights, c, ref c.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    internal void Add(MeshRenderer c) => Add(_renderers, c, ref c.RegistryIndex);
    internal void Remove(MeshRenderer c) => Remove(_renderers, c, ref c.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    internal void Add(ParticleSystem c) => Add(_particleSystems, c, ref c.RegistryIndex);
    internal void Remove(ParticleSystem c) => Remove(_particleSystems, c, ref c.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    internal void Add(WaterSurface c) => Add(_waters, c, ref c.RegistryIndex);
    internal void Remove(WaterSurface c) => Remove(_waters, c, ref c.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    internal void Add(VideoPlayer c) => Add(_videos, c, ref c.RegistryIndex);
    internal void Remove(VideoPlayer c) => Remove(_videos, c, ref c.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    private void Add<T>(List<T> list, T item, ref int index) where T : class
    {
        // The index is only trusted when it points at this very item (a copy starts with its original's index).
        if (index >= 0 && index < list.Count && ReferenceEquals(list[index], item)) return;
        index = list.Count;
        list.Add(item);
        Version++;
    }

    private void Remove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : class
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item))
        {
            index = -1;
            return;
        }
        var last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
        index = -1;
        Version++;
    }
}
