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

    /// <summary>Where the sun's disc and glow add less than this to a colour channel, the sky is drawn without them.</summary>
    private const float SunCutoff = 0.5f / 255f;

    /// <summary>Past this angle from the sun (radians) the glow is left to the whole view's program.</summary>
    private const float MaxSunAngle = 1.2f;

    /// <summary>Points along the edge of the sun's circle that bound its part of the view.</summary>
    private const int SunEdgePoints = 16;

    // [with land, with stars]: the programs of the view's sky, with the sun's disc and glow and without.
    private readonly ShaderProgram[,] _sky = new ShaderProgram[2, 2];
    private readonly ShaderProgram[,] _skyWithoutSun = new ShaderProgram[2, 2];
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
            {
                _sky[land, stars] = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyWithout(ShaderSources.SkyFragment, land == 1, stars == 1));
                _skyWithoutSun[land, stars] = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyWithout(ShaderSources.SkyFragment, land == 1, stars == 1, sun: false));
            }
        _mirroredSky = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyWithoutSun(ShaderSources.SkyFragment));
        _fullScreen = fullScreen;
        _lighting = lighting;
        _stats = stats;
    }

    /// <summary>
    /// The sky of a view; <paramref name="mirrored"/> draws the reflection's (without the sun the water draws itself).
    /// <paramref name="view"/>, the view's rectangle in the framebuffer (scissored to it), lets the rows that
    /// hold no part of the horizon's band be drawn without the islands and skyline, and all but the rectangle
    /// around the sun without its disc and glow (that rectangle is drawn again with them).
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
        var sunRect = (X: 0, Y: 0, W: 0, H: 0);
        var sunApart = !mirrored && view is { } sv && SunRectangle(viewProj, sv, out sunRect);
        var table = sunApart ? _skyWithoutSun : _sky;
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
                    DrawWith(table[band ? 1 : 0, stars], inv, camPos, time);
                }
                row = end;
            }
            Rlgl.Scissor(v.X, v.Y, v.W, v.H);
        }
        else
        {
            DrawWith(table[1, stars], inv, camPos, time);
        }
        if (sunApart && sunRect.W > 0 && sunRect.H > 0 && view is { } whole)
        {
            Rlgl.Scissor(sunRect.X, sunRect.Y, sunRect.W, sunRect.H);
            DrawWith(_sky[1, stars], inv, camPos, time);
            Rlgl.Scissor(whole.X, whole.Y, whole.W, whole.H);
        }
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The rectangle of the view (in the framebuffer, maybe empty) outside which the sun's disc and glow add
    /// less than <see cref="SunCutoff"/> to the sky: the circle around the sun where they fade out, projected
    /// (its edge points pushed out so the polygon between them holds the circle). False when the whole view
    /// should draw them: a glow that spreads far, or a circle reaching behind the camera's plane.
    /// </summary>
    private bool SunRectangle(Matrix4x4 viewProj, (int X, int Y, int W, int H) v, out (int X, int Y, int W, int H) rect)
    {
        rect = (0, 0, 0, 0);
        var sky = _lighting.Sky;
        var sun = SceneLighting.SafeNormalize(sky.SunDirection, Vector3.UnitY);
        var cosDisc = MathF.Cos(Math.Clamp(sky.SunSize, 0.05f, 30f) * MathF.PI / 180f);
        var glow = Math.Clamp(sky.SunGlow, 0f, 1f);
        var bright = MathF.Max(sky.SunColor.R, MathF.Max(sky.SunColor.G, sky.SunColor.B));
        if (!(bright > 0f)) return true;
        // The glow (as the shader has it): cos^e * glow * 0.8 * colour, e from 400 (no glow) to 6 (the widest).
        var e = 400f + (6f - 400f) * glow;
        var peak = glow * 0.8f * bright;
        var cosGlow = peak > SunCutoff ? MathF.Pow(SunCutoff / peak, 1f / e) : 1f;
        // The disc's edge is smoothed over 0.0004 of the cosine.
        var cosEdge = MathF.Min(cosGlow, cosDisc - 0.0004f);
        var angle = MathF.Acos(Math.Clamp(cosEdge, -1f, 1f)) + 0.005f;
        if (!float.IsFinite(angle) || angle > MaxSunAngle) return false;
        var side = MathF.Abs(sun.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var a = Vector3.Normalize(Vector3.Cross(sun, side));
        var b = Vector3.Cross(sun, a);
        // A polygon of n points at this angle holds the circle between them.
        var edge = MathF.Atan(MathF.Tan(angle) / MathF.Cos(MathF.PI / SunEdgePoints));
        float lx = float.PositiveInfinity, ly = float.PositiveInfinity, hx = float.NegativeInfinity, hy = float.NegativeInfinity;
        var ahead = 0;
        for (var k = 0; k < SunEdgePoints; k++)
        {
            var phi = MathF.Tau * k / SunEdgePoints;
            var d = sun * MathF.Cos(edge) + (a * MathF.Cos(phi) + b * MathF.Sin(phi)) * MathF.Sin(edge);
            // A direction: the point at infinity along it.
            var clip = Vector4.Transform(new Vector4(d, 0f), viewProj);
            if (clip.W <= 1e-5f) continue;
            ahead++;
            lx = MathF.Min(lx, clip.X / clip.W);
            hx = MathF.Max(hx, clip.X / clip.W);
            ly = MathF.Min(ly, clip.Y / clip.W);
            hy = MathF.Max(hy, clip.Y / clip.W);
        }
        // Wholly behind the camera: no sun in this view. Partly: its rectangle is unbounded.
        if (ahead == 0) return Vector4.Transform(new Vector4(sun, 0f), viewProj).W <= 0f;
        if (ahead < SunEdgePoints) return false;
        var x0 = Math.Max(v.X, (int)MathF.Floor(v.X + (Math.Clamp(lx, -2f, 2f) * 0.5f + 0.5f) * v.W) - 2);
        var x1 = Math.Min(v.X + v.W, (int)MathF.Ceiling(v.X + (Math.Clamp(hx, -2f, 2f) * 0.5f + 0.5f) * v.W) + 2);
        var y0 = Math.Max(v.Y, (int)MathF.Floor(v.Y + (Math.Clamp(ly, -2f, 2f) * 0.5f + 0.5f) * v.H) - 2);
        var y1 = Math.Min(v.Y + v.H, (int)MathF.Ceiling(v.Y + (Math.Clamp(hy, -2f, 2f) * 0.5f + 0.5f) * v.H) + 2);
        if (x1 > x0 && y1 > y0) rect = (x0, y0, x1 - x0, y1 - y0);
        return true;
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
        foreach (var p in _skyWithoutSun) p.Unload();
        _mirroredSky.Unload();
        _clouds.Unload();
    }
}
