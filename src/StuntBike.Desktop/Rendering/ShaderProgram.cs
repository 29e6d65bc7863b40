/*
 * Compiles a vertex and fragment pair, looks up its uniform locations once and offers typed
 * setters for them. The setters are static and get only a location, so they write to the program
 * bound at that moment: call Use first. A location of -1 is skipped, which lets shared code such
 * as SceneLighting.SetCommon serve programs that lack some of the uniforms. The owner has to call
 * Unload, as nothing here does it automatically.
 */
using System.Numerics;
using Raylib_cs;

namespace StuntBike.Desktop.Rendering;

/// <summary>A compiled shader with the locations of the uniforms the scene passes use (-1 where absent).</summary>
internal sealed class ShaderProgram
{
    public readonly Shader Shader;
    public readonly uint Id;
    /// <summary>
    /// Locations hold for this program only; used while another is bound, the same number may name
    /// a different uniform.
    /// </summary>
    public readonly int ViewProj, CamPos, SunDir, SunColor, AmbientSky, AmbientGround, FogColor, Fog, Clip;
    public readonly int PointCount, PointPos, PointColor;
    public readonly int SkyZenith, SkyHorizon, SkyGround, SkySunColor, SkySunDir, SkySun;
    public readonly int InvViewProj, Texture, Alpha;
    public readonly int Time, WaterColor, Highlight, Wave, Reflection, Waves, ReflectionViewProj;
    public readonly int CamRight, CamUp, Depth, Surfaces, Clouds, Cloud, CloudColor, LandColor;
    public readonly int ShadowMatrix, ShadowMap, ShadowBias;

    public ShaderProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Id = Shader.Id;
        // raylib can answer a failed compile with its default shader instead of 0, so both ids
        // count as failure; otherwise the scene would be drawn with the wrong program.
        if (Id == 0 || Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("A scene shader did not compile (see the log above).");
        ViewProj = Loc("uViewProj");
        CamPos = Loc("uCamPos");
        SunDir = Loc("uSunDir");
        SunColor = Loc("uSunColor");
        AmbientSky = Loc("uAmbientSky");
        AmbientGround = Loc("uAmbientGround");
        FogColor = Loc("uFogColor");
        Fog = Loc("uFog");
        Clip = Loc("uClip");
        PointCount = Loc("uPointCount");
        PointPos = Loc("uPointPos");
        PointColor = Loc("uPointColor");
        SkyZenith = Loc("uSkyZenith");
        SkyHorizon = Loc("uSkyHorizon");
        SkyGround = Loc("uSkyGround");
        SkySunColor = Loc("uSkySunColor");
        SkySunDir = Loc("uSkySunDir");
        SkySun = Loc("uSkySun");
        InvViewProj = Loc("uInvViewProj");
        Texture = Loc("uTexture");
        Alpha = Loc("uAlpha");
        Time = Loc("uTime");
        WaterColor = Loc("uWaterColor");
        Highlight = Loc("uHighlight");
        Wave = Loc("uWave");
        Reflection = Loc("uReflection");
        Waves = Loc("uWaves");
        ReflectionViewProj = Loc("uReflViewProj");
        CamRight = Loc("uCamRight");
        CamUp = Loc("uCamUp");
        Depth = Loc("uDepth");
        Surfaces = Loc("uSurfaces");
        Clouds = Loc("uClouds");
        Cloud = Loc("uCloud");
        CloudColor = Loc("uCloudColor");
        LandColor = Loc("uLandColor");
        ShadowMatrix = Loc("uShadowMatrix");
        ShadowMap = Loc("uShadowMap");
        ShadowBias = Loc("uShadowBias");
    }

    /// <summary>
    /// A name that is misspelt, or that the GLSL compiler dropped as unused, gives -1 and no error:
    /// its value is then silently not sent.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Use() => Rlgl.EnableShader(Id);

    public static unsafe void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>
    /// The argument's type picks the overload, and GL rejects an integer sent to a float uniform:
    /// write 1f, not 1, for a uniform such as uAlpha.
    /// </summary>
    public static unsafe void Set(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public static unsafe void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static unsafe void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static unsafe void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>
    /// The count is in vectors, not floats: three lights fill uPointPos[0] to [2], and later
    /// elements keep their old values, which uPointCount stops the shader from reading. An empty
    /// span returns early, as it would pin to a null pointer.
    /// </summary>
    public static unsafe void Set(int loc, ReadOnlySpan<Vector4> v)
    {
        if (loc < 0 || v.Length == 0) return;
        fixed (Vector4* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, v.Length);
    }

    public static unsafe void Set(int loc, ReadOnlySpan<Vector3> v)
    {
        if (loc < 0 || v.Length == 0) return;
        fixed (Vector3* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec3, v.Length);
    }

    /// <summary>Sets a matrix given in row-vector form (System.Numerics); the shader multiplies column vectors.</summary>
    public static void SetMatrix(int loc, Matrix4x4 rowVectorMatrix)
    {
        // System.Numerics keeps a translation in M41 to M43; transposing moves it to M14, M24 and
        // M34, the last column, where uViewProj * vec4(w, 1.0) picks it up.
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVectorMatrix));
    }

    /// <summary>
    /// Needs the GL context to be alive still. Id keeps its value afterwards, so the object must
    /// not be used again.
    /// </summary>
    public void Unload() => Raylib.UnloadShader(Shader);
}
