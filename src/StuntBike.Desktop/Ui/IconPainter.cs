/*
 * Paints each UI icon with raylib's filled shapes, in coordinates that are fractions of a square
 * box, so one description serves at any pixel size. Draw picks the icon and scales its points and
 * lengths through two local helpers, then hands them to raylib or to the small wrappers below,
 * which sort out triangle winding and ask ArcSteps how many pieces a curve needs. Later shapes
 * cover earlier ones, so the order within a case matters.
 */
using System.Numerics;
using Raylib_cs;
using StuntBike.Engine.UI;

namespace StuntBike.Desktop.Ui;

/// <summary>Draws the UI icons from plain shapes inside a square box (window pixels).</summary>
internal static class IconPainter
{
    public static void Draw(UiIcon icon, float x, float y, float size, Color c)
    {
        // Unit box helpers: (u, v) in 0..1 from the upper-left corner.
        Vector2 P(float u, float v) => new(x + u * size, y + v * size);
        float S(float f) => f * size;

        // There is no default case: an icon without an entry here paints nothing.
        switch (icon)
        {
            case UiIcon.Pause:
                RoundedBox(R(P(0.22f, 0.15f), S(0.2f), S(0.7f)), 0.3f, 4, c);
                RoundedBox(R(P(0.58f, 0.15f), S(0.2f), S(0.7f)), 0.3f, 4, c);
                break;
            case UiIcon.Play:
                Tri(P(0.28f, 0.15f), P(0.28f, 0.85f), P(0.85f, 0.5f), c);
                break;
            case UiIcon.Home:
                Tri(P(0.5f, 0.1f), P(0.08f, 0.5f), P(0.92f, 0.5f), c);
                Raylib.DrawRectangleRec(R(P(0.2f, 0.48f), S(0.6f), S(0.4f)), c);
                Raylib.DrawRectangleRec(R(P(0.66f, 0.16f), S(0.1f), S(0.2f)), c);
                // The door comes after the wall, which would otherwise cover it.
                Raylib.DrawRectangleRec(R(P(0.42f, 0.62f), S(0.16f), S(0.26f)), Darker(c, 0.45f));
                break;
            case UiIcon.Replay:
                // Degrees run clockwise from the right, since y points down. From -60 to 210 is a
                // sweep of 270, which leaves the top quarter open for the arrow.
                Ring(P(0.5f, 0.52f), S(0.26f), S(0.38f), -60f, 210f, 32, c);
                // Arrow head at the arc's start (upper right), pointing along the turn.
                Tri(P(0.62f, 0.02f), P(0.9f, 0.3f), P(0.56f, 0.38f), c);
                break;
            case UiIcon.Gear:
            {
                var centre = P(0.5f, 0.5f);
                // Each bar is 0.9 long and turns about its own middle, so both its ends form
                // teeth. They reach 0.45 from the centre, 0.11 past the ring's outer edge.
                for (var i = 0; i < 8; i++)
                {
                    var a = i * 45f;
                    Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, S(0.18f), S(0.9f)), new Vector2(S(0.09f), S(0.45f)), a, c);
                }
                Ring(centre, S(0.13f), S(0.34f), 0f, 360f, 32, c);
                break;
            }
            case UiIcon.Coin:
                Disc(P(0.5f, 0.5f), S(0.45f), c);
                Ring(P(0.5f, 0.5f), S(0.3f), S(0.36f), 0f, 360f, 32, Darker(c, 0.75f));
                RoundedBox(R(P(0.44f, 0.3f), S(0.12f), S(0.4f)), 0.5f, 4, Darker(c, 0.75f));
                break;
            case UiIcon.Heart:
                Disc(P(0.31f, 0.36f), S(0.22f), c);
                Disc(P(0.69f, 0.36f), S(0.22f), c);
                Tri(P(0.1f, 0.45f), P(0.5f, 0.9f), P(0.9f, 0.45f), c);
                // Fills the dip between the two discs down to the triangle, whose flat top is at
                // 0.45; the strip ends at 0.48 and so overlaps it.
                Raylib.DrawRectangleRec(R(P(0.3f, 0.36f), S(0.4f), S(0.12f)), c);
                break;
            case UiIcon.Bolt:
                Tri(P(0.62f, 0.04f), P(0.2f, 0.58f), P(0.52f, 0.58f), c);
                Tri(P(0.48f, 0.42f), P(0.8f, 0.42f), P(0.38f, 0.96f), c);
                // Joins the two triangles where the upper one's base and the lower one's top edge
                // pass each other, between 0.42 and 0.58.
                Raylib.DrawRectangleRec(R(P(0.42f, 0.42f), S(0.14f), S(0.16f)), c);
                break;
            case UiIcon.FuelCan:
                RoundedBox(R(P(0.18f, 0.25f), S(0.6f), S(0.68f)), 0.2f, 6, c);
                Tri(P(0.18f, 0.25f), P(0.18f, 0.08f), P(0.42f, 0.25f), c);
                // The origin is the middle of the bar's top edge, so that point stays at (0.8,
                // 0.14) while the 30-degree clockwise turn swings the lower end left, into the
                // can.
                Raylib.DrawRectanglePro(new Rectangle(P(0.8f, 0.14f).X, P(0.8f, 0.14f).Y, S(0.1f), S(0.3f)), new Vector2(S(0.05f), 0f), 30f, c);
                Raylib.DrawLineEx(P(0.3f, 0.42f), P(0.66f, 0.8f), S(0.08f), Darker(c, 0.6f));
                Raylib.DrawLineEx(P(0.66f, 0.42f), P(0.3f, 0.8f), S(0.08f), Darker(c, 0.6f));
                break;
            case UiIcon.ArrowLeft:
                Tri(P(0.1f, 0.5f), P(0.5f, 0.15f), P(0.5f, 0.85f), c);
                Raylib.DrawRectangleRec(R(P(0.45f, 0.38f), S(0.45f), S(0.24f)), c);
                break;
            case UiIcon.ArrowRight:
                Tri(P(0.9f, 0.5f), P(0.5f, 0.15f), P(0.5f, 0.85f), c);
                Raylib.DrawRectangleRec(R(P(0.1f, 0.38f), S(0.45f), S(0.24f)), c);
                break;
            case UiIcon.ArrowUp:
                Tri(P(0.5f, 0.1f), P(0.15f, 0.5f), P(0.85f, 0.5f), c);
                Raylib.DrawRectangleRec(R(P(0.38f, 0.45f), S(0.24f), S(0.45f)), c);
                break;
            case UiIcon.ArrowDown:
                Tri(P(0.5f, 0.9f), P(0.15f, 0.5f), P(0.85f, 0.5f), c);
                Raylib.DrawRectangleRec(R(P(0.38f, 0.1f), S(0.24f), S(0.45f)), c);
                break;
            case UiIcon.Lock:
                // 180 to 360 is the upper half of the ring. The two small rectangles continue its
                // ends, 0.23 to 0.33 and 0.67 to 0.77, down to 0.46, just inside the body that
                // starts at 0.45.
                Ring(P(0.5f, 0.42f), S(0.17f), S(0.27f), 180f, 360f, 24, c);
                Raylib.DrawRectangleRec(R(P(0.23f, 0.4f), S(0.1f), S(0.06f)), c);
                Raylib.DrawRectangleRec(R(P(0.67f, 0.4f), S(0.1f), S(0.06f)), c);
                RoundedBox(R(P(0.16f, 0.45f), S(0.68f), S(0.48f)), 0.2f, 6, c);
                Disc(P(0.5f, 0.66f), S(0.07f), Darker(c, 0.5f));
                break;
            case UiIcon.Star:
            {
                var centre = P(0.5f, 0.53f);
                for (var i = 0; i < 5; i++)
                {
                    // Starts at -90, straight up with y pointing down, and steps 72 degrees per
                    // tip. The notches lie 36 degrees to either side on a smaller radius, so
                    // neighbouring points share a notch and close up without a gap. Each point is
                    // two triangles that meet along the line from tip to centre.
                    var a = (-90f + i * 72f) * MathF.PI / 180f;
                    var l = a - 36f * MathF.PI / 180f;
                    var r = a + 36f * MathF.PI / 180f;
                    var tip = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * S(0.48f);
                    var left = centre + new Vector2(MathF.Cos(l), MathF.Sin(l)) * S(0.2f);
                    var right = centre + new Vector2(MathF.Cos(r), MathF.Sin(r)) * S(0.2f);
                    Tri(tip, left, centre, c);
                    Tri(tip, right, centre, c);
                }
                break;
            }
            case UiIcon.Close:
                Raylib.DrawLineEx(P(0.18f, 0.18f), P(0.82f, 0.82f), S(0.16f), c);
                Raylib.DrawLineEx(P(0.82f, 0.18f), P(0.18f, 0.82f), S(0.16f), c);
                break;
            case UiIcon.Check:
                Raylib.DrawLineEx(P(0.12f, 0.52f), P(0.4f, 0.8f), S(0.16f), c);
                // Starts at 0.36, a little left of the first stroke's end at 0.4, because lines
                // have square ends and the corner would show a notch.
                Raylib.DrawLineEx(P(0.36f, 0.8f), P(0.9f, 0.2f), S(0.16f), c);
                break;
            case UiIcon.Speaker:
                Raylib.DrawRectangleRec(R(P(0.08f, 0.36f), S(0.18f), S(0.28f)), c);
                Tri(P(0.2f, 0.5f), P(0.5f, 0.12f), P(0.5f, 0.88f), c);
                // 0 degrees points right, so -50 to 50 opens away from the cone.
                Ring(P(0.5f, 0.5f), S(0.2f), S(0.27f), -50f, 50f, 12, c);
                Ring(P(0.5f, 0.5f), S(0.36f), S(0.43f), -50f, 50f, 16, c);
                break;
            case UiIcon.Video:
                RoundedBox(R(P(0.06f, 0.24f), S(0.62f), S(0.52f)), 0.25f, 6, c);
                Tri(P(0.66f, 0.5f), P(0.94f, 0.26f), P(0.94f, 0.74f), c);
                break;
        }
    }

    /// <summary>A filled triangle in either winding (raylib draws only one).</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Positive means clockwise on screen, as y points down: (0,0), (1,0), (0,1) gives 1.
        // raylib wants counter-clockwise, so b and c are then swapped. Zero means the points lie
        // on one line and there is no area to fill.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    private static void RoundedBox(Rectangle r, float roundness, int most, Color c) =>
        Raylib.DrawRectangleRounded(r, roundness, ArcSteps.Corner(r.Width, r.Height, roundness, most), c);

    /// <summary>
    /// The piece count is worked out from the outer radius, where flat pieces would show most, and
    /// from the sweep in degrees, so end must be greater than start.
    /// </summary>
    private static void Ring(Vector2 centre, float inner, float outer, float start, float end, int most, Color c) =>
        Raylib.DrawRing(centre, inner, outer, start, end, ArcSteps.For(outer, end - start, 4, most), c);

    /// <summary>A disc as raylib's own circle draws it (36 pieces at most).</summary>
    private static void Disc(Vector2 centre, float radius, Color c) =>
        Raylib.DrawCircleSector(centre, radius, 0f, 360f, ArcSteps.For(radius, 360f, 8, 36), c);

    private static Rectangle R(Vector2 at, float w, float h) => new(at.X, at.Y, w, h);

    /// <summary>
    /// Keep f between 0 and 1 so that the products fit a byte; the cast drops fractions, so 255 at
    /// 0.5 gives 127. Alpha is left alone, so a faded icon's details fade equally.
    /// </summary>
    private static Color Darker(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
