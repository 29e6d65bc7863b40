using System.Numerics;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// Paints the surface textures of <see cref="SurfaceMaterial"/> in code: square RGBA pictures that tile without
/// a seam, made of tiling noise and shapes. The colours are multipliers around 0.8 of the renderer's own colour
/// (the shader scales them back), so one texture serves a red kerb and a white one.
/// </summary>
public static class SurfacePatterns
{
    /// <summary>Metres one tile of the texture spans on a surface.</summary>
    public static float TileMetres(SurfaceMaterial material) => material switch
    {
        SurfaceMaterial.Asphalt => 4f,
        SurfaceMaterial.Planks => 2.4f,
        SurfaceMaterial.Grating => 1.2f,
        SurfaceMaterial.Stripes => 1.2f,
        SurfaceMaterial.Concrete => 3f,
        _ => 1f,
    };

    /// <summary>The texture of a material, <paramref name="size"/> pixels square (a power of two), RGBA rows from the top.</summary>
    public static byte[] Paint(SurfaceMaterial material, int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = x / (float)size;
                var v = y / (float)size;
                var c = material switch
                {
                    SurfaceMaterial.Asphalt => Asphalt(u, v),
                    SurfaceMaterial.Planks => Planks(u, v),
                    SurfaceMaterial.Grating => Grating(u, v),
                    SurfaceMaterial.Stripes => Stripes(u, v),
                    SurfaceMaterial.Concrete => Concrete(u, v),
                    _ => new Vector3(0.8f),
                };
                var o = (y * size + x) * 4;
                pixels[o] = Byte(c.X);
                pixels[o + 1] = Byte(c.Y);
                pixels[o + 2] = Byte(c.Z);
                pixels[o + 3] = 255;
            }
        return pixels;
    }

    /// <summary>
    /// The sky's cloud picture, tiling: red holds soft billowing cloud density (several octaves of noise), green
    /// a rolling outline for the far islands along the horizon, blue finer detail.
    /// </summary>
    public static byte[] Clouds(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = x / (float)size;
                var v = y / (float)size;
                var d = Noise(u, v, 4, 51) * 0.5f + Noise(u, v, 8, 52) * 0.25f + Noise(u, v, 16, 53) * 0.15f + Noise(u, v, 32, 54) * 0.1f;
                var land = Noise(u, v, 12, 55) * 0.6f + Noise(u, v, 40, 56) * 0.4f;
                var o = (y * size + x) * 4;
                pixels[o] = Byte(d);
                pixels[o + 1] = Byte(land);
                pixels[o + 2] = Byte(Noise(u, v, 64, 57));
                pixels[o + 3] = 255;
            }
        return pixels;
    }

    private static Vector3 Asphalt(float u, float v)
    {
        // Fine grain, a coarser mottle, bright stone chips and a darker worn band of tyre tracks.
        var grain = Noise(u, v, 96, 1) * 0.5f + Noise(u, v, 48, 2) * 0.3f;
        var mottle = Noise(u, v, 6, 3);
        var chip = Noise(u, v, 128, 4) > 0.82f ? 0.18f : 0f;
        var tar = MathF.Abs(Noise(u, v, 3, 5) - 0.5f) < 0.01f ? -0.12f : 0f;
        var l = 0.62f + (grain - 0.4f) * 0.35f + (mottle - 0.5f) * 0.14f + chip + tar;
        return new Vector3(l, l, l * 1.02f);
    }

    private static Vector3 Planks(float u, float v)
    {
        // Five boards across the tile running along v, each with its own shade, grain lines and butt joints.
        const int boards = 5;
        var across = u * boards;
        var board = (int)MathF.Floor(across);
        var f = across - board;
        var shade = Hash(board, 11) * 0.18f;
        var joint = Hash(board, 12);
        var along = Wrap(v + joint);
        var gap = f < 0.04f || f > 0.96f || along < 0.008f ? 0.35f : 1f;
        var grain = MathF.Sin((f * 9f + Noise(u, v, 16, 13) * 3f) * MathF.Tau) * 0.05f + Noise(u, v, 32, 14) * 0.1f;
        var nail = (MathF.Abs(f - 0.5f) < 0.06f && (MathF.Abs(along - 0.03f) < 0.012f || MathF.Abs(along - 0.53f) < 0.012f)) ? 0.6f : 1f;
        var l = (0.78f - shade + grain) * gap * nail;
        return new Vector3(l * 1.08f, l * 0.92f, l * 0.74f);
    }

    private static Vector3 Grating(float u, float v)
    {
        // Bars every eighth of the tile both ways, darker holes between, a little rust.
        const int bars = 8;
        var fu = Wrap(u * bars);
        var fv = Wrap(v * bars);
        var bar = MathF.Min(MathF.Min(fu, 1f - fu), MathF.Min(fv, 1f - fv));
        var edge = bar < 0.12f ? 1f : bar < 0.16f ? 0.75f : 0.18f;
        var rust = Noise(u, v, 12, 21);
        var l = edge * (0.85f + Noise(u, v, 64, 22) * 0.15f);
        return new Vector3(l * (1f + rust * 0.12f), l * (1f - rust * 0.03f), l * (1f - rust * 0.1f));
    }

    private static Vector3 Stripes(float u, float v)
    {
        // Diagonal bands: the colour and near-black, two pairs per tile, slightly worn.
        var band = Wrap((u + v) * 2f);
        var soft = Math.Clamp((MathF.Abs(band - 0.5f) - 0.25f) * 40f + 0.5f, 0f, 1f);
        var wear = Noise(u, v, 32, 31) * 0.12f;
        var l = 0.12f + (0.92f - 0.12f) * soft - wear * soft;
        return new Vector3(l);
    }

    private static Vector3 Concrete(float u, float v)
    {
        // Soft cloudy tone, pores, and the lines of the formwork's boards every quarter of the tile.
        var cloud = Noise(u, v, 4, 41) * 0.5f + Noise(u, v, 12, 42) * 0.3f + Noise(u, v, 40, 43) * 0.2f;
        var pore = Noise(u, v, 128, 44) < 0.12f ? -0.2f : 0f;
        var form = MathF.Abs(Wrap(v * 4f) - 0.5f) > 0.485f ? -0.1f : 0f;
        var l = 0.7f + (cloud - 0.5f) * 0.22f + pore + form;
        return new Vector3(l * 1.01f, l, l * 0.97f);
    }

    /// <summary>Value noise that repeats <paramref name="cells"/> times across the tile: 0..1.</summary>
    private static float Noise(float u, float v, int cells, int seed)
    {
        var x = Wrap(u) * cells;
        var y = Wrap(v) * cells;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float H(int i, int j) => Hash(((i % cells) + cells) % cells + (((j % cells) + cells) % cells) * 7919, seed);
        var a = H(x0, y0);
        var b = H(x0 + 1, y0);
        var c = H(x0, y0 + 1);
        var d = H(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int n, int seed)
    {
        unchecked
        {
            var h = (uint)n * 374761393u + (uint)seed * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    private static float Wrap(float x) => x - MathF.Floor(x);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
