using System.Numerics;
using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Startup;

/// <summary>
/// The splash video, drawn in code: a bike rides in from the left over a dusk horizon, jumps a small ramp,
/// and the game's name comes up as it lands; three seconds, not looping.
/// </summary>
public static class SplashClip
{
    public const int FrameCount = 90;
    public const float FrameRate = 30f;

    private static readonly Rgba Sky = Rgba.FromBytes(13, 18, 32);
    private static readonly Rgba Glow = Rgba.FromBytes(242, 154, 31, 90);
    private static readonly Rgba Ground = Rgba.FromBytes(30, 38, 58);
    private static readonly Rgba Edge = Rgba.FromBytes(242, 154, 31);
    private static readonly Rgba Tyre = Rgba.FromBytes(235, 240, 250);
    private static readonly Rgba Body = Rgba.FromBytes(224, 71, 60);
    private static readonly Rgba Rider = Rgba.FromBytes(58, 141, 255);

    public static VideoClip Create() => new("Splash", FrameCount, FrameRate, Draw);

    private static void Draw(IVideoCanvas c, int frame)
    {
        var t = frame / (float)(FrameCount - 1);
        c.Clear(Sky);
        c.FillCircle(new Vector2(0.5f, 0.74f), 0.32f, Glow);
        const float groundY = 0.74f;
        c.FillRect(new Vector2(0f, groundY), new Vector2(1f, 1f - groundY), Ground);
        c.Line(new Vector2(0f, groundY), new Vector2(1f, groundY), 0.006f, Edge);
        // The ramp in the middle.
        c.Line(new Vector2(0.40f, groundY), new Vector2(0.48f, groundY - 0.06f), 0.01f, Edge);

        // The bike's path: along the ground, up the ramp, a hop, then on to the right edge.
        var x = -0.1f + 1.1f * MathF.Min(1f, t * 1.25f);
        var y = groundY;
        if (x > 0.40f && x <= 0.48f) y = groundY - (x - 0.40f) / 0.08f * 0.06f;
        else if (x > 0.48f && x < 0.66f)
        {
            var u = (x - 0.48f) / 0.18f;
            y = groundY - 0.06f * (1f - u) - 0.16f * 4f * u * (1f - u);
        }
        DrawBike(c, new Vector2(x, y), x > 0.40f && x < 0.66f ? -0.25f : 0f, frame);

        // The name comes up once the bike has landed.
        var show = Math.Clamp((t - 0.45f) / 0.25f, 0f, 1f);
        if (show > 0f)
        {
            var a = show;
            c.Text("STUNT BIKE", new Vector2(0.5f, 0.34f - 0.03f * (1f - show)), 0.16f, new Rgba(Edge.R, Edge.G, Edge.B, a));
            c.Text("ramps, jumps and a lot of water below", new Vector2(0.5f, 0.48f), 0.045f, new Rgba(0.72f, 0.76f, 0.84f, a));
        }
    }

    private static void DrawBike(IVideoCanvas c, Vector2 ground, float pitch, int frame)
    {
        const float r = 0.035f;
        var s = MathF.Sin(pitch);
        var co = MathF.Cos(pitch);
        Vector2 At(float ax, float ay) => ground + new Vector2(ax * co - ay * s, ax * s + ay * co);
        var rear = At(-0.055f, -r);
        var front = At(0.055f, -r);
        c.FillCircle(rear, r, Tyre);
        c.FillCircle(front, r, Tyre);
        c.FillCircle(rear, r * 0.55f, Sky);
        c.FillCircle(front, r * 0.55f, Sky);
        // Spokes turn with the ride.
        var a = frame * 0.6f;
        var spoke = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r * 0.5f);
        c.Line(rear - spoke, rear + spoke, 0.004f, Tyre);
        c.Line(front - spoke, front + spoke, 0.004f, Tyre);
        c.Line(rear, At(0f, -0.07f), 0.012f, Body);
        c.Line(At(0f, -0.07f), front, 0.012f, Body);
        c.Line(At(-0.04f, -0.075f), At(0.04f, -0.08f), 0.018f, Body);
        c.Line(At(-0.01f, -0.085f), At(0.015f, -0.13f), 0.014f, Rider);
        c.Line(At(0.015f, -0.13f), At(0.05f, -0.095f), 0.01f, Rider);
        c.FillCircle(At(0.02f, -0.15f), 0.016f, Rider);
    }
}
