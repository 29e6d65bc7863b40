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
    public static int For(float pixels, float scale = 1f) => Pick(pixels * scale, MediumPixels, CoarsePixels, TinyPixels);

    private static int Pick(float pixels, float medium, float coarse, float tiny) =>
        pixels < tiny ? 3 : pixels < coarse ? 2 : pixels < medium ? 1 : 0;

    /// <summary>
    /// Below these radii of its bounds on screen, in pixels, a custom mesh uses its medium, coarse or tiny level:
    /// its bounds hold many parts, each smaller than the whole, and its full level is already lean; so the chase
    /// view of the bike draws its big parts in full and its small ones at the medium level, nearly as fine.
    /// </summary>
    public const float MeshMediumPixels = 64f;
    public const float MeshCoarsePixels = 24f;
    public const float MeshTinyPixels = 7f;

    /// <summary>0 (full) .. 3 (tiny) for a custom mesh whose bounds have this radius in pixels, times <paramref name="scale"/> (see <see cref="For"/>).</summary>
    public static int ForMesh(float pixels, float scale = 1f) => Pick(pixels * scale, MeshMediumPixels, MeshCoarsePixels, MeshTinyPixels);

    /// <summary>The version of <paramref name="mesh"/> a view draws where its bounds have this radius in pixels (see <see cref="ForMesh"/>).</summary>
    public static Mesh Pick(Mesh mesh, float pixels, float scale = 1f) => mesh.ForDetail(ForMesh(pixels, scale));
}
