using Raylib_cs;
using StuntBike.Engine.Rendering;

namespace StuntBike.Desktop.Rendering;

/// <summary>The sky's tiling cloud and island-outline picture (<see cref="SurfacePatterns.Clouds"/>), made once, with mipmaps.</summary>
internal sealed class CloudTexture
{
    public const int Size = 256;

    private Texture2D _texture;

    public uint Id => _texture.Id;

    public static unsafe CloudTexture Create()
    {
        var pixels = SurfacePatterns.Clouds(Size);
        var t = new CloudTexture();
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t._texture = Raylib.LoadTextureFromImage(image);
        }
        if (t._texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref t._texture);
            Raylib.SetTextureFilter(t._texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t._texture, TextureWrap.Repeat);
        }
        return t;
    }

    public void Unload()
    {
        if (_texture.Id == 0) return;
        Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
