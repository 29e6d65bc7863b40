namespace StuntBike.Engine.Rendering;

/// <summary>
/// The world's enabled <see cref="ShadowFocus"/> objects (<c>world.GetService&lt;ShadowFocusList&gt;()</c>), so
/// the window finds them each frame without searching the scene. The order is not meaningful.
/// </summary>
public sealed class ShadowFocusList
{
    private readonly List<ShadowFocus> _foci = new();

    public IReadOnlyList<ShadowFocus> Foci => _foci;

    internal void Add(ShadowFocus focus)
    {
        if (!_foci.Contains(focus)) _foci.Add(focus);
    }

    internal void Remove(ShadowFocus focus) => _foci.Remove(focus);
}
