namespace StuntBike.Engine.Rendering;

/// <summary>The orders things are drawn in: cameras by depth, see-through things far to near.</summary>
public static class DrawOrder
{
    /// <summary>
    /// Sorts cameras lowest <see cref="Camera.Depth"/> first; cameras of equal depth keep their order
    /// (stable, and allocation-free: the list is tiny).
    /// </summary>
    public static void SortCameras(List<Camera> cams)
    {
        for (var i = 1; i < cams.Count; i++)
        {
            var c = cams[i];
            var j = i - 1;
            while (j >= 0 && cams[j].Depth > c.Depth)
            {
                cams[j + 1] = cams[j];
                j--;
            }
            cams[j + 1] = c;
        }
    }

    /// <summary>
    /// Sorts <paramref name="items"/> by their distances from the eye, farthest first, so see-through things
    /// blend over what lies behind them. <paramref name="distances"/> is sorted along with them (its values
    /// are negated in place: it holds the sort keys afterwards).
    /// </summary>
    public static void FarToNear(Span<float> distances, Span<int> items)
    {
        if (distances.Length != items.Length) throw new ArgumentException("One distance per item.", nameof(items));
        for (var i = 0; i < distances.Length; i++) distances[i] = -distances[i];
        distances.Sort(items);
    }
}
