using System.Runtime.InteropServices;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// The sun's shadow map on the GPU: square depth textures filled from the software depth pass, read by the
/// lit shader through a comparing sampler with bilinear filtering (each lookup weighs the four texels around
/// the point). Two textures in turn, so a new map never has to wait for the draws still reading the last one.
/// </summary>
internal sealed partial class ShadowMapTexture : IDisposable
{
    private readonly uint[] _textures = new uint[2];
    private int _current;
    private bool _failed;

    public int Size { get; private set; }

    /// <summary>The texture holding the latest map.</summary>
    public uint TextureId => _textures[_current];

    /// <summary>Makes the textures at this size (once); false when the GL refused them (then never tried again).</summary>
    public unsafe bool Ensure(int size)
    {
        if (_textures[0] != 0 && Size == size) return true;
        if (_failed) return false;
        Dispose();
        try
        {
            for (var i = 0; i < _textures.Length; i++)
            {
                uint tex = 0;
                GlCalls.glGenTextures(1, &tex);
                if (tex == 0) return Fail();
                _textures[i] = tex;
                GlCalls.glActiveTexture(Texture0);
                GlCalls.glBindTexture(Texture2D, tex);
                glTexImage2D(Texture2D, 0, (int)DepthComponent32F, size, size, 0, DepthComponent, Float, null);
                glTexParameteri(Texture2D, TextureMinFilter, Linear);
                glTexParameteri(Texture2D, TextureMagFilter, Linear);
                glTexParameteri(Texture2D, TextureWrapS, ClampToEdge);
                glTexParameteri(Texture2D, TextureWrapT, ClampToEdge);
                glTexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
                glTexParameteri(Texture2D, TextureCompareFunc, Lequal);
                GlCalls.glBindTexture(Texture2D, 0);
            }
            Size = size;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fail();
        }
    }

    /// <summary>Puts a new map (<see cref="Size"/> squared depths, rows from the bottom) into the other texture.</summary>
    public unsafe void Upload(ReadOnlySpan<float> depth)
    {
        if (Size == 0 || depth.Length < Size * Size) return;
        _current ^= 1;
        GlCalls.glActiveTexture(Texture0);
        GlCalls.glBindTexture(Texture2D, _textures[_current]);
        glPixelStorei(UnpackAlignment, 4);
        fixed (float* p = depth) glTexSubImage2D(Texture2D, 0, 0, 0, Size, Size, DepthComponent, Float, p);
        GlCalls.glBindTexture(Texture2D, 0);
    }

    /// <summary>Binds the latest map to a texture unit; unit 0 is active again afterwards.</summary>
    public void Bind(int unit)
    {
        GlCalls.glActiveTexture(Texture0 + (uint)unit);
        GlCalls.glBindTexture(Texture2D, _textures[_current]);
        GlCalls.glActiveTexture(Texture0);
    }

    private bool Fail()
    {
        _failed = true;
        Dispose();
        return false;
    }

    public unsafe void Dispose()
    {
        try
        {
            for (var i = 0; i < _textures.Length; i++)
            {
                if (_textures[i] == 0) continue;
                var t = _textures[i];
                GlCalls.glDeleteTextures(1, &t);
                _textures[i] = 0;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        Size = 0;
    }

    private const uint Texture2D = 0x0DE1;
    private const uint Texture0 = 0x84C0;
    private const uint DepthComponent = 0x1902;
    private const uint DepthComponent32F = 0x8CAC;
    private const uint Float = 0x1406;
    private const uint TextureMinFilter = 0x2801;
    private const uint TextureMagFilter = 0x2800;
    private const uint TextureWrapS = 0x2802;
    private const uint TextureWrapT = 0x2803;
    private const uint TextureCompareMode = 0x884C;
    private const uint TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int Lequal = 0x0203;
    private const int Linear = 0x2601;
    private const int ClampToEdge = 0x812F;
    private const uint UnpackAlignment = 0x0CF5;

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* pixels);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(uint target, uint name, int value);

    [LibraryImport("libGL.so.1")]
    private static partial void glPixelStorei(uint name, int value);
}
