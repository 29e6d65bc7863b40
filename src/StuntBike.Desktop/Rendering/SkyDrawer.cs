using System.Numerics;
using Raylib_cs;

namespace StuntBike.Desktop.Rendering;

/// <summary>The sky behind a view (and its mirror image in the water's reflection), drawn where nothing else was.</summary>
internal sealed class SkyDrawer : IDisposable
{
    /// <summary>The band along the horizon the far islands and the skyline stand in (the sine of the view ray's elevation).</summary>
    private const float LandLow = -0.02f;
    private const float LandHigh = 0.04f;

    /// <summary>Rows and columns of view rays the band is looked for along (a row is a strip of the view).</summary>
    private const int BandRows = 48;
    private const int BandColumns = 9;

    /// <summary>Above this many strips (a view rolled far over) the whole sky is drawn with the band's program.</summary>
    private const int MaxStrips = 5;

    // [with land, with stars]: the programs of the view's sky.
    private readonly ShaderProgram[,] _sky = new ShaderProgram[2, 2];
    private readonly ShaderProgram _mirroredSky;
    private readonly GpuMesh _fullScreen;
    private readonly SceneLighting _lighting;
    private readonly RenderStats _stats;
    private readonly CloudTexture _clouds = CloudTexture.Create();
    private readonly float[] _elevation = new float[(BandRows + 1) * BandColumns];
    private readonly bool[] _inBand = new bool[BandRows];

    public SkyDrawer(GpuMesh fullScreen, SceneLighting lighting, RenderStats stats)
    {
        for (var land = 0; land < 2; land++)
            for (var stars = 0; stars < 2; stars++)
                _sky[land, stars] = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyWithout(ShaderSources.SkyFragment, land == 1, stars == 1));
        _mirroredSky = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyWithoutSun(ShaderSources.SkyFragment));
        _fullScreen = fullScreen;
        _lighting = lighting;
        _stats = stats;
    }

    /// <summary>
    /// The sky of a view; <paramref name="mirrored"/> draws the reflection's (without the sun the water draws itself).
    /// <paramref name="view"/>, the view's rectangle in the framebuffer (scissored to it), lets the rows that
    /// hold no part of the horizon's band be drawn without the islands and skyline.
    /// </summary>
    public void Draw(Matrix4x4 viewProj, Vector3 camPos, float time, bool mirrored = false, (int X, int Y, int W, int H)? view = null)
    {
        if (!Matrix4x4.Invert(viewProj, out var inv)) return;
        var mood = _lighting.Sky;
        var stars = Math.Clamp(mood.Stars, 0f, 2f) > 0f ? 1 : 0;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_clouds.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        if (mirrored)
        {
            DrawWith(_mirroredSky, inv, camPos, time);
        }
        else if (view is { } v && FindBand(inv, camPos))
        {
            // Strips of rows, each drawn with the program it needs.
            var row = 0;
            while (row < BandRows)
            {
                var band = _inBand[row];
                var end = row;
                while (end < BandRows && _inBand[end] == band) end++;
                var y0 = StripEdge(v, row);
                var y1 = StripEdge(v, end);
                if (y1 > y0)
                {
                    Rlgl.Scissor(v.X, y0, v.W, y1 - y0);
                    DrawWith(_sky[band ? 1 : 0, stars], inv, camPos, time);
                }
                row = end;
            }
            Rlgl.Scissor(v.X, v.Y, v.W, v.H);
        }
        else
        {
            DrawWith(_sky[1, stars], inv, camPos, time);
        }
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The framebuffer row where strip <paramref name="row"/> begins: moved outwards of the band's strips to a whole pixel.</summary>
    private int StripEdge((int X, int Y, int W, int H) v, int row)
    {
        if (row <= 0) return v.Y;
        if (row >= BandRows) return v.Y + v.H;
        var p = v.Y + v.H * (row / (float)BandRows);
        if (_inBand[row] && !_inBand[row - 1]) return (int)MathF.Floor(p);
        if (!_inBand[row] && _inBand[row - 1]) return (int)MathF.Ceiling(p);
        return (int)MathF.Round(p);
    }

    private void DrawWith(ShaderProgram sky, Matrix4x4 inv, Vector3 camPos, float time)
    {
        sky.Use();
        _lighting.SetCommon(sky, camPos);
        ShaderProgram.SetMatrix(sky.InvViewProj, inv);
        // At the far end of the depth range: only where nothing was drawn.
        ShaderProgram.Set(sky.Depth, 0.99999f);
        var mood = _lighting.Sky;
        ShaderProgram.Set(sky.Cloud, new Vector4(Math.Clamp(mood.CloudCover, 0f, 1f), time, Math.Clamp(mood.Stars, 0f, 2f), 0f));
        ShaderProgram.Set(sky.CloudColor, SceneLighting.ToVec3(mood.CloudColor));
        ShaderProgram.Set(sky.LandColor, SceneLighting.ToVec3(mood.HorizonLandColor));
        ShaderProgram.Set(sky.Clouds, 1);
        _fullScreen.Draw();
        _stats.DrawCalls++;
    }

    /// <summary>
    /// Marks the rows of the view that may hold rays of the horizon's band (from the elevations of a grid of
    /// view rays, widened by how much they change between neighbours). False when the band's strips would
    /// be too many to be worth it.
    /// </summary>
    private bool FindBand(Matrix4x4 inv, Vector3 camPos)
    {
        for (var r = 0; r <= BandRows; r++)
        {
            var ny = -1f + 2f * r / BandRows;
            for (var c = 0; c < BandColumns; c++)
            {
                var nx = -1f + 2f * c / (BandColumns - 1);
                // As the sky's vertex program does: the far point minus the camera, scaled by the far point's w.
                var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
                var ray = new Vector3(far.X, far.Y, far.Z) - camPos * far.W;
                // Rays from behind the camera's plane (a view at a strange angle): the whole sky gets the band.
                if (!(far.W > 0f)) return false;
                var length = ray.Length();
                _elevation[r * BandColumns + c] = length > 1e-12f && float.IsFinite(length) ? ray.Y / length : float.NaN;
            }
        }
        var strips = 0;
        for (var r = 0; r < BandRows; r++)
        {
            var lo = float.PositiveInfinity;
            var hi = float.NegativeInfinity;
            var step = 0f;
            var broken = false;
            for (var c = 0; c < BandColumns; c++)
            {
                var a = _elevation[r * BandColumns + c];
                var b = _elevation[(r + 1) * BandColumns + c];
                if (float.IsNaN(a) || float.IsNaN(b)) broken = true;
                lo = MathF.Min(lo, MathF.Min(a, b));
                hi = MathF.Max(hi, MathF.Max(a, b));
                step = MathF.Max(step, MathF.Abs(a - b));
                if (c > 0) step = MathF.Max(step, MathF.Abs(a - _elevation[r * BandColumns + c - 1]));
            }
            // Between the samples the elevation can stray a little past them: the margin covers it.
            var margin = step + 0.005f;
            _inBand[r] = broken || (lo - margin < LandHigh && hi + margin > LandLow);
            if (r == 0 || _inBand[r] != _inBand[r - 1]) strips++;
        }
        return strips <= MaxStrips;
    }

    public void Dispose()
    {
        foreach (var p in _sky) p.Unload();
        _mirroredSky.Unload();
        _clouds.Unload();
    }
}
