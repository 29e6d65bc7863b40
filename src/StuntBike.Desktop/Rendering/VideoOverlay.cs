/*
 * Walks the registry's videos, and for each one that shows a picture stores its window rectangle
 * in four fields, then hands itself to the clip as the canvas. The clip's DrawFrame calls back
 * into the drawing methods, which scale 0..1 coordinates by those fields, so their results depend
 * on the video Draw is currently on. A scissor around each clip cuts off whatever it draws past
 * its rectangle.
 */
using System.Numerics;
using Raylib_cs;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// Shows the pictures of the world's video players over the 3D view: each clip draws its current frame on
/// this canvas, which maps the clip's 0..1 coordinates onto the player's area of the window.
/// </summary>
public sealed class VideoOverlay : IVideoCanvas
{
    private float _x, _y, _w, _h;

    public float Aspect => _h > 0 ? _w / _h : 1f;

    public void Draw(World world, int screenW, int screenH)
    {
        var videos = world.GetService<RenderRegistry>().Videos;
        for (var i = 0; i < videos.Count; i++)
        {
            var v = videos[i];
            if (!v.ShowsPicture || v.Clip == null) continue;
            var a = v.Area.Clamped();
            _x = a.X * screenW;
            _w = a.Width * screenW;
            // In a window 720 pixels high, an area with Y 0.25 and height 0.5 gives _h = 360 and
            // _y = 720 - 540 = 180.
            _h = a.Height * screenH;
            // The area counts from the bottom; raylib's 2D from the top.
            _y = screenH - (a.Y + a.Height) * screenH;
            if (_w < 1 || _h < 1) continue;
            Raylib.BeginScissorMode((int)_x, (int)_y, (int)MathF.Ceiling(_w), (int)MathF.Ceiling(_h));
            try
            {
                v.Clip.DrawFrame(this, Math.Max(0, v.Frame));
            }
            catch (Exception e)
            {
                // A clip that throws is logged and made invisible, and the loop carries on with
                // the next video.
                world.Log.Exception(e, v);
                v.Visible = false;
            }
            finally
            {
                Raylib.EndScissorMode();
            }
        }
    }

    public void Clear(Rgba color) => Raylib.DrawRectangleRec(new Rectangle(_x, _y, _w, _h), ToColor(color));

    public void FillRect(Vector2 topLeft, Vector2 size, Rgba color) =>
        Raylib.DrawRectangleRec(new Rectangle(_x + topLeft.X * _w, _y + topLeft.Y * _h, size.X * _w, size.Y * _h), ToColor(color));

    /// <summary>
    /// The radius scales by height alone, so a circle stays round in an area that is not square.
    /// </summary>
    public void FillCircle(Vector2 centre, float radius, Rgba color) =>
        Raylib.DrawCircleV(Map(centre), radius * _h, ToColor(color));

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color) =>
        Raylib.DrawLineEx(Map(from), Map(to), MathF.Max(1f, thickness * _h), ToColor(color));

    public void Text(string text, Vector2 centre, float size, Rgba color)
    {
        // Text height is a fraction of the area's height, but at least 6 pixels: 0.05 of 360 gives
        // 18.
        var px = Math.Max(6, (int)(size * _h));
        var width = Raylib.MeasureText(text, px);
        var p = Map(centre);
        Raylib.DrawText(text, (int)(p.X - width / 2f), (int)(p.Y - px / 2f), px, ToColor(color));
    }

    private Vector2 Map(Vector2 p) => new(_x + p.X * _w, _y + p.Y * _h);

    private static Color ToColor(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }
}
