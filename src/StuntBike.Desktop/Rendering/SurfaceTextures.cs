using StuntBike.Engine.Rendering;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// The surface textures of every <see cref="SurfaceMaterial"/> but the plain one, painted in code
/// (<see cref="SurfacePatterns"/>) into the layers of one array texture with mipmaps, so a pass binds them once
/// and each instance picks its layer. Without array textures in the GL the surfaces draw in flat colour.
/// </summary>
internal sealed class SurfaceTextures : IDisposable
{
    public const int Size = 256;

    /// <summary>The texture unit the lit shaders read the surfaces from.</summary>
    public const int Unit = 2;

    private uint _id;

    /// <summary>The GL texture, 0 when it could not be made.</summary>
    public uint Id => _id;

    public static SurfaceTextures Create()
    {
        var t = new SurfaceTextures();
        var layers = (int)SurfaceMaterial.Concrete;
        var data = new byte[Size * Size * 4 * layers];
        for (var m = 1; m <= layers; m++)
            SurfacePatterns.Paint((SurfaceMaterial)m, Size).CopyTo(data, (m - 1) * Size * Size * 4);
        t._id = GlCalls.CreateTextureArray(Size, Size, layers, data);
        return t;
    }

    /// <summary>Binds the surfaces to <see cref="Unit"/> (and leaves unit 0 active).</summary>
    public void Bind()
    {
        if (_id != 0) GlCalls.BindTextureArray(Unit, _id);
    }

    public void Dispose()
    {
        if (_id != 0) GlCalls.DeleteTexture(_id);
        _id = 0;
    }
}
