/*
 * Generates the square cloud pixels, uploads them as one texture and lends out its id until the
 * owner calls Unload.
 */
using Raylib_cs;
using StuntBike.Engine.Rendering;

namespace StuntBike.Desktop.Rendering;

/// <summary>The sky's tiling cloud and island-outline picture (<see cref="SurfacePatterns.Clouds"/>), made once, with mipmaps.</summary>
internal sealed class CloudTexture
{
    public const int Size = 256;

    private Texture2D _texture;

    public uint Id => _texture.Id;

    public static CloudTexture Create()
    {
        var pixels = SurfacePatterns.Clouds(Size);
        var t = new CloudTexture();
        t._texture = TileTexture.Upload(pixels, Size);
        return t;
    }

    public void Unload()
    {
        // Id 0 means no texture is held; the reset below makes a repeated Unload stop here.
        if (_texture.Id == 0) return;
        Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
