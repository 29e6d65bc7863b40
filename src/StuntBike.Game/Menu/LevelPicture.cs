using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Data;

namespace StuntBike.Game.Menu;

/// <summary>
/// The small picture on a level button, drawn from the level's own file: its sky in bands from the zenith down to
/// the horizon, the sun (or the moon), the sea, and the track seen from the side, every riding piece a deck at its
/// height on a pillar, in riding order. A level with no data gets the day sky and the sea alone.
/// </summary>
internal static class LevelPicture
{
    /// <summary>The most pieces drawn in one picture (later ones are left out).</summary>
    public const int MaxPieces = 28;

    private static readonly Rgba Sea = new(0.05f, 0.28f, 0.42f);
    private static readonly UiColor Deck = new(0.16f, 0.18f, 0.22f);
    private static readonly UiColor Pillar = new(0.1f, 0.11f, 0.14f, 0.9f);

    // Under the night sky the track is drawn lit, as its lamps show it, or it would vanish into the dark.
    private static readonly UiColor NightDeck = new(0.55f, 0.6f, 0.7f);
    private static readonly UiColor NightPillar = new(0.34f, 0.38f, 0.46f, 0.9f);
    private static readonly UiColor Kerb = UiColor.FromHex("#dd2e29");

    public static SceneObject Build(World world, SceneObject button, LevelData? data, Vector2 at, Vector2 size)
    {
        var sky = LevelSky.For(data?.Sky?.Trim().ToLowerInvariant());
        var frame = Part(world, button, "Picture", UiTheme.Top, at, size, Ui(sky.ZenithColor));
        var seaHeight = size.Y * 0.24f;
        var skyHeight = size.Y - seaHeight;

        // The sky darkens upwards: three bands over the zenith colour, the lowest the horizon's.
        for (var b = 1; b <= 3; b++)
        {
            var h = skyHeight * (0.72f - (b - 1) * 0.22f);
            var colour = Rgba.Lerp(sky.ZenithColor, sky.HorizonColor, b / 3f);
            Part(world, frame, "Sky Band", UiTheme.Bottom, new Vector2(0f, seaHeight), new Vector2(size.X, h), Ui(colour));
        }
        var night = sky.Name == "Night";
        var sunColour = night ? new UiColor(0.92f, 0.94f, 1f) : sky.Name == "Evening" ? new UiColor(1f, 0.68f, 0.3f) : new UiColor(1f, 0.95f, 0.7f);
        var disc = Part(world, frame, "Sun", UiTheme.TopLeft, new Vector2(14f, -10f), new Vector2(18f, 18f), sunColour);
        disc.Shape = ImageShape.Circle;
        Part(world, frame, "Sea", UiTheme.Bottom, Vector2.Zero, new Vector2(size.X, seaHeight), Ui(Rgba.Lerp(Sea, sky.HorizonColor, 0.2f)));
        Part(world, frame, "Sea Line", UiTheme.Bottom, new Vector2(0f, seaHeight - 2f), new Vector2(size.X, 2f), Ui(Rgba.Lerp(Sea, Rgba.White, 0.45f)));

        if (data != null) Profile(world, frame, data, size, seaHeight, night);
        return frame.Object;
    }

    private static void Profile(World world, Image frame, LevelData data, Vector2 size, float seaHeight, bool night)
    {
        var deck = night ? NightDeck : Deck;
        var pillar = night ? NightPillar : Pillar;
        // Where each riding piece starts along the way (its horizontal distance from the first) and how high it lies.
        var starts = new List<(float Along, float Length, float Height)>();
        var along = 0f;
        Vector3? previous = null;
        foreach (var piece in data.Track)
        {
            var kind = TrackGeometry.ParseKind(piece.Kind);
            if (kind == null || !TrackGeometry.IsRiding(kind) || piece.At is not { Length: 3 }) continue;
            var p = TrackGeometry.Point(piece.At);
            if (previous is { } q) along += new Vector2(p.X - q.X, p.Z - q.Z).Length();
            var length = kind == "bend" ? TrackGeometry.BendLength(piece) : TrackGeometry.SizeOf(piece, kind).Z;
            starts.Add((along, MathF.Max(1f, length), p.Y));
            previous = p;
            if (starts.Count == MaxPieces) break;
        }
        if (starts.Count == 0) return;
        var last = starts[^1];
        var total = MathF.Max(1f, last.Along + last.Length);
        var low = float.MaxValue;
        var high = float.MinValue;
        foreach (var s in starts)
        {
            low = MathF.Min(low, s.Height);
            high = MathF.Max(high, s.Height);
        }
        var margin = 8f;
        var width = size.X - 2f * margin;
        var bottom = seaHeight + 8f;
        var top = size.Y - 26f;
        for (var i = 0; i < starts.Count; i++)
        {
            var s = starts[i];
            var x = margin + s.Along / total * width;
            var end = i + 1 < starts.Count ? MathF.Min(s.Along + s.Length, starts[i + 1].Along) : s.Along + s.Length;
            var w = MathF.Max(3f, (end - s.Along) / total * width);
            var y = high - low < 0.5f ? (bottom + top) * 0.5f : bottom + (s.Height - low) / (high - low) * (top - bottom);
            Part(world, frame.Object, "Pillar", UiTheme.BottomLeft, new Vector2(x + w * 0.5f - 1.5f, 0f), new Vector2(3f, y), pillar);
            Part(world, frame.Object, "Deck", UiTheme.BottomLeft, new Vector2(x, y - 2f), new Vector2(w, 5f), deck);
            Part(world, frame.Object, "Kerb", UiTheme.BottomLeft, new Vector2(x, y + 3f), new Vector2(w, 1.5f), Kerb);
        }
    }

    private static Image Part(World world, SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, UiColor colour)
    {
        var image = UiBuilder.Image(world, parent, name, size, colour);
        image.RaycastTarget = false;
        image.Rect.Place(anchor, at, size);
        return image;
    }

    private static Image Part(World world, Image parent, string name, Vector2 anchor, Vector2 at, Vector2 size, UiColor colour) =>
        Part(world, parent.Object, name, anchor, at, size, colour);

    private static UiColor Ui(Rgba c) => new(c.R, c.G, c.B, 1f);
}
