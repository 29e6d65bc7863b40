using StuntBike.Engine.Rendering;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// The surface textures of every <see cref="SurfaceMaterial"/> but the plain one, painted in code
/// (<see cref="SurfacePatterns"/>) into the layers of array textures, so a pass binds them once and each
/// instance picks its layer. The arrays have no mipmaps (a software rasteriser reads them several times
/// faster): one holds the pictures, three more their averages over squares of 4, 16 and 64 texels, and the lit
/// shader blends between the three by how many texels a pixel spans, as mipmaps would. Without array textures
/// in the GL the surfaces draw in flat colour.
/// </summary>
internal sealed class SurfaceTextures : IDisposable
{
    public const int Size = 256;

    /// <summary>The texture unit the lit shaders read the surfaces from.</summary>
    public const int Unit = 2;

    /// <summary>The texture units of the averages over squares of 4, 16 and 64 texels.</summary>
    public const int Unit4 = 5;
    public const int Unit16 = 6;
    public const int Unit64 = 7;

    private uint _id;
    private uint _id4;
    private uint _id16;
    private uint _id64;

    /// <summary>The GL texture, 0 when it could not be made.</summary>
    public uint Id => _id;

    public static SurfaceTextures Create()
    {
        var t = new SurfaceTextures();
        var layers = (int)SurfaceMaterial.Concrete;
        var data = new byte[Size * Size * 4 * layers];
        for (var m = 1; m <= layers; m++)
            SurfacePatterns.Paint((SurfaceMaterial)m, Size).CopyTo(data, (m - 1) * Size * Size * 4);
        t._id = GlCalls.CreateTextureArray(Size, Size, layers, data, mipmaps: false);
        if (t._id == 0) return t;
        t._id4 = GlCalls.CreateTextureArray(Size / 4, Size / 4, layers, Averages(data, layers, Size / 4), mipmaps: false);
        t._id16 = GlCalls.CreateTextureArray(Size / 16, Size / 16, layers, Averages(data, layers, Size / 16), mipmaps: false);
        t._id64 = GlCalls.CreateTextureArray(Size / 64, Size / 64, layers, Averages(data, layers, Size / 64), mipmaps: false);
        if (t._id4 == 0 || t._id16 == 0 || t._id64 == 0) t.Dispose();
        return t;
    }

    /// <summary>Every layer's averages, at <paramref name="far"/> texels a side.</summary>
    private static byte[] Averages(byte[] data, int layers, int far)
    {
        var layerBytes = Size * Size * 4;
        var result = new byte[far * far * 4 * layers];
        for (var m = 0; m < layers; m++)
            TilingTextures.Averages(data.AsSpan(m * layerBytes, layerBytes), Size, far).CopyTo(result, m * far * far * 4);
        return result;
    }

    /// <summary>Binds the surfaces to <see cref="Unit"/> (and leaves unit 0 active).</summary>
    public void Bind()
    {
        if (_id == 0) return;
        GlCalls.BindTextureArray(Unit, _id);
        GlCalls.BindTextureArray(Unit4, _id4);
        GlCalls.BindTextureArray(Unit16, _id16);
        GlCalls.BindTextureArray(Unit64, _id64);
    }

    public void Dispose()
    {
        if (_id != 0) GlCalls.DeleteTexture(_id);
        if (_id4 != 0) GlCalls.DeleteTexture(_id4);
        if (_id16 != 0) GlCalls.DeleteTexture(_id16);
        if (_id64 != 0) GlCalls.DeleteTexture(_id64);
        _id = _id4 = _id16 = _id64 = 0;
    }
}
