using Raylib_cs;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// A small tiling picture of the water's waves, made once: red and green hold the surface's slope along
/// x and z, blue its height. The water shader reads it twice, scrolled in two directions, instead of
/// summing waves of sines per pixel. One tile spans <see cref="TileWaveLengths"/> main wavelengths; every
/// wave in it repeats a whole number of times across the tile, so the tiles meet without a seam.
/// </summary>
internal sealed class WaveTexture
{
    public const int Size = 128;

    /// <summary>Main wavelengths across one tile (the length of the main wave's repeat vector).</summary>
    public const float TileWaveLengths = 3.1623f;

    /// <summary>Largest slope (in units of the main wave number) and height the channels hold.</summary>
    public const float MaxSlope = 2f;
    public const float MaxHeight = 1.2f;

    // Repeats of each wave across the tile (x, z) and its height: longer waves are higher, every wave equally steep.
    private static readonly (int X, int Z, float Height)[] Waves = [(3, 1, 0.5f), (-2, 5, 0.305f), (6, -6, 0.185f), (-13, -3, 0.115f)];

    private Texture2D _texture;

    public uint Id => _texture.Id;

    public static WaveTexture Create()
    {
        var pixels = new byte[Size * Size * 4];
        for (var j = 0; j < Size; j++)
        {
            for (var i = 0; i < Size; i++)
            {
                float u = i / (float)Size, v = j / (float)Size;
                float sx = 0f, sz = 0f, h = 0f;
                foreach (var (wx, wz, a) in Waves)
                {
                    var phase = MathF.Tau * (wx * u + wz * v);
                    // Slope in units of the main wave number: the tile is TileWaveLengths main wavelengths long.
                    var c = a * MathF.Cos(phase) / TileWaveLengths;
                    sx += c * wx;
                    sz += c * wz;
                    h += a * MathF.Sin(phase);
                }
                var o = (j * Size + i) * 4;
                pixels[o] = Encode(sx / MaxSlope);
                pixels[o + 1] = Encode(sz / MaxSlope);
                pixels[o + 2] = Encode(h / MaxHeight);
                pixels[o + 3] = 255;
            }
        }
        var t = new WaveTexture();
        // Far away the ripples average out to a calm surface instead of flickering (the mipmaps).
        t._texture = TileTexture.Upload(pixels, Size);
        return t;
    }

    private static byte Encode(float signed) => (byte)Math.Clamp((int)MathF.Round((signed * 0.5f + 0.5f) * 255f), 0, 255);

    public void Unload()
    {
        if (_texture.Id == 0) return;
        Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
