using System.Runtime.InteropServices;

namespace StuntBike.Desktop.Rendering;

/// <summary>The few GL entry points raylib does not wrap, taken from the system's GL library.</summary>
internal static partial class GlCalls
{
    private static bool _flushMissing;

    /// <summary>
    /// Hands what has been drawn so far to the rasteriser and returns at once: a software rasteriser starts on
    /// a picture only when it is flushed, so it then draws that part while the next one is being prepared.
    /// </summary>
    public static void Flush()
    {
        if (_flushMissing) return;
        try
        {
            glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _flushMissing = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    /// <summary>
    /// Sets the depth the next clears write and, when <paramref name="clear"/>, clears the depth buffer
    /// (within the scissor box) to it.
    /// </summary>
    public static void ClearDepth(float depth, bool clear = true)
    {
        if (_clearDepthMissing) return;
        try
        {
            glClearDepth(depth);
            if (clear) glClear(DepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _clearDepthMissing = true;
        }
    }

    private const uint DepthBufferBit = 0x00000100;
    private static bool _clearDepthMissing;

    [LibraryImport("libGL.so.1")]
    private static partial void glClearDepth(double depth);

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);

    private const uint Texture2DArray = 0x8C1A;
    private const uint TextureMinFilter = 0x2801;
    private const uint TextureMagFilter = 0x2800;
    private const uint TextureWrapS = 0x2802;
    private const uint TextureWrapT = 0x2803;
    private const int LinearMipmapNearest = 0x2701;
    private const int Linear = 0x2601;
    private const int Repeat = 0x2901;
    private const uint Rgba8 = 0x8058;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;
    private const uint Texture0 = 0x84C0;
    private static bool _arraysMissing;

    /// <summary>
    /// Makes a texture array of <paramref name="layers"/> RGBA pictures, repeating, with mipmaps (bilinear within the nearest level: half the reads of trilinear on a software rasteriser);
    /// 0 when the GL cannot.
    /// </summary>
    public static unsafe uint CreateTextureArray(int width, int height, int layers, byte[] rgba)
    {
        if (_arraysMissing) return 0;
        try
        {
            uint id = 0;
            glGenTextures(1, &id);
            if (id == 0) return 0;
            glActiveTexture(Texture0);
            glBindTexture(Texture2DArray, id);
            fixed (byte* p = rgba) glTexImage3D(Texture2DArray, 0, (int)Rgba8, width, height, layers, 0, Rgba, UnsignedByte, p);
            glTexParameteri(Texture2DArray, TextureMinFilter, LinearMipmapNearest);
            glTexParameteri(Texture2DArray, TextureMagFilter, Linear);
            glTexParameteri(Texture2DArray, TextureWrapS, Repeat);
            glTexParameteri(Texture2DArray, TextureWrapT, Repeat);
            glGenerateMipmap(Texture2DArray);
            glBindTexture(Texture2DArray, 0);
            return id;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _arraysMissing = true;
            return 0;
        }
    }

    /// <summary>Binds a texture array to a texture unit; unit 0 is active again afterwards.</summary>
    public static void BindTextureArray(int unit, uint id)
    {
        if (_arraysMissing) return;
        glActiveTexture(Texture0 + (uint)unit);
        glBindTexture(Texture2DArray, id);
        glActiveTexture(Texture0);
    }

    /// <summary>
    /// Makes a 2D texture of one byte a pixel that samples as white with the byte as its alpha (what a grey and
    /// alpha texture whose grey is all white gives, in half the memory); 0 when the GL cannot.
    /// </summary>
    public static unsafe uint CreateCoverageTexture(int width, int height, byte[] coverage)
    {
        if (_coverageMissing || coverage.Length < width * height) return 0;
        try
        {
            uint id = 0;
            glGenTextures(1, &id);
            if (id == 0) return 0;
            glActiveTexture(Texture0);
            glBindTexture(Texture2D, id);
            glPixelStorei(UnpackAlignment, 1);
            fixed (byte* p = coverage) glTexImage2D(Texture2D, 0, (int)R8, width, height, 0, Red, UnsignedByte, p);
            glTexParameteri(Texture2D, TextureSwizzleR, One);
            glTexParameteri(Texture2D, TextureSwizzleG, One);
            glTexParameteri(Texture2D, TextureSwizzleB, One);
            glTexParameteri(Texture2D, TextureSwizzleA, (int)Red);
            glTexParameteri(Texture2D, TextureWrapS, Repeat);
            glTexParameteri(Texture2D, TextureWrapT, Repeat);
            glTexParameteri(Texture2D, TextureMinFilter, Nearest);
            glTexParameteri(Texture2D, TextureMagFilter, Nearest);
            glBindTexture(Texture2D, 0);
            return id;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _coverageMissing = true;
            return 0;
        }
    }

    private static bool _coverageMissing;
    private const uint Texture2D = 0x0DE1;
    private const uint R8 = 0x8229;
    private const uint Red = 0x1903;
    private const uint UnpackAlignment = 0x0CF5;
    private const uint TextureSwizzleR = 0x8E42;
    private const uint TextureSwizzleG = 0x8E43;
    private const uint TextureSwizzleB = 0x8E44;
    private const uint TextureSwizzleA = 0x8E45;
    private const int One = 1;
    private const int Nearest = 0x2600;

    public static unsafe void DeleteTexture(uint id)
    {
        if (_arraysMissing) return;
        glDeleteTextures(1, &id);
    }

    [LibraryImport("libGL.so.1")]
    internal static unsafe partial void glGenTextures(int n, uint* textures);

    [LibraryImport("libGL.so.1")]
    internal static unsafe partial void glDeleteTextures(int n, uint* textures);

    [LibraryImport("libGL.so.1")]
    internal static partial void glBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1")]
    internal static partial void glActiveTexture(uint texture);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glTexImage3D(uint target, int level, int internalFormat, int width, int height, int depth, int border, uint format, uint type, void* pixels);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(uint target, uint name, int value);

    [LibraryImport("libGL.so.1")]
    private static partial void glGenerateMipmap(uint target);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    [LibraryImport("libGL.so.1")]
    private static partial void glPixelStorei(uint name, int value);
}
