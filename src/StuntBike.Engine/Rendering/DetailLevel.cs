namespace StuntBike.Engine.Rendering;

/// <summary>
/// Which of a shape's meshes a view draws: the full one, or a medium, coarse or tiny one with fewer triangles as
/// its image shrinks. The window's renderer asks this for every sphere, cylinder and capsule and every custom mesh
/// that carries coarser levels (<see cref="Mesh.SetDetailLevels"/>).
/// </summary>
public static class DetailLevel
{
    /// <summary>The coarsest level (tiny); 0 is the full mesh.</summary>
    public const int Coarsest = 3;

    /// <summary>Below these radii on screen, in pixels, a round shape uses its medium, coarse or tiny mesh.</summary>
    public const float MediumPixels = 54f;
    public const float CoarsePixels = 14f;
    public const float TinyPixels = 4.5f;

    /// <summary>
    /// 0 (full) .. 3 (tiny) for a shape whose image has this radius in pixels, the radius first multiplied by
    /// <paramref name="scale"/> (below 1 where a view cannot show the detail: a small view, a reflection).
    /// </summary>
    public static int For(float pixels, float scale = 1f)
    {
        pixels *= scale;
        if (pixels < TinyPixels) return 3;
        if (pixels < CoarsePixels) return 2;
        if (pixels < MediumPixels) return 1;
        return 0;
    }

    /// <summary>The version of <paramref name="mesh"/> a view draws where its bounds have this radius in pixels (see <see cref="For"/>).</summary>
    public static Mesh Pick(Mesh mesh, float pixels, float scale = 1f) => mesh.ForDetail(For(pixels, scale));
}
