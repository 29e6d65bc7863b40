using Raylib_cs;

namespace StuntBike.Desktop.Rendering;

/// <summary>Square RGBA pictures made in code that tile: uploaded repeating, bilinear, with mipmaps.</summary>
internal static class TileTexture
{
    /// <summary>Uploads <paramref name="size"/>² RGBA pixels; the texture's id is 0 when the GL could not take it.</summary>
    public static unsafe Texture2D Upload(byte[] pixels, int size)
    {
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        }
        return texture;
    }
}
