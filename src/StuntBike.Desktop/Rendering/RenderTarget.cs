using Raylib_cs;

namespace StuntBike.Desktop.Rendering;

/// <summary>An off-screen colour and depth buffer of a fixed size, remade when the size changes.</summary>
internal sealed class RenderTarget
{
    private RenderTexture2D _rt;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public uint FramebufferId => _rt.Id;

    public uint TextureId => _rt.Texture.Id;

    public bool IsLoaded => _rt.Id != 0;

    /// <summary>Makes sure the target exists at this size; false when the driver refused it.</summary>
    public bool Ensure(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (IsLoaded && width == Width && height == Height) return true;
        Unload();
        _rt = Raylib.LoadRenderTexture(width, height);
        if (_rt.Id == 0) return false;
        Raylib.SetTextureFilter(_rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_rt.Texture, TextureWrap.Clamp);
        Width = width;
        Height = height;
        return true;
    }

    public void Unload()
    {
        if (!IsLoaded) return;
        Raylib.UnloadRenderTexture(_rt);
        _rt = default;
        Width = Height = 0;
    }
}
