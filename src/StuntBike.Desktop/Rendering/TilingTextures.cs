namespace StuntBike.Desktop.Rendering;

/// <summary>
/// The averages of a square tiling RGBA picture over squares of its texels (what a mipmap level holds) as a
/// picture of its own. A software rasteriser reads a texture without mipmaps several times faster, so the
/// shaders read the full picture and its averages and blend between them by how many texels a pixel spans.
/// </summary>
internal static class TilingTextures
{
    /// <summary>Each texel of a <paramref name="far"/>-texel picture: the mean of the square of the <paramref name="size"/>-texel picture's texels it covers.</summary>
    public static byte[] Averages(ReadOnlySpan<byte> pixels, int size, int far)
    {
        var step = size / far;
        var result = new byte[far * far * 4];
        for (var j = 0; j < far; j++)
        {
            for (var i = 0; i < far; i++)
            {
                for (var ch = 0; ch < 4; ch++)
                {
                    var sum = 0;
                    for (var y = 0; y < step; y++)
                        for (var x = 0; x < step; x++)
                            sum += pixels[((j * step + y) * size + i * step + x) * 4 + ch];
                    result[(j * far + i) * 4 + ch] = (byte)((sum + step * step / 2) / (step * step));
                }
            }
        }
        return result;
    }
}
