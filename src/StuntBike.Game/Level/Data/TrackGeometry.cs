using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Level.Data;

/// <summary>
/// The shape of each track piece kind as the builder makes it: its size with the kind's defaults, its turn, and
/// its riding surface as a run of cuts from the front edge to the far edge. The level checker, the builder, the
/// ride bot's route and items placed on a piece all read the surface from here.
/// </summary>
public static class TrackGeometry
{
    /// <summary>The gap a seesaw's plank leaves at each end to the road before and after it, metres.</summary>
    public const float SeesawClearance = 0.12f;

    /// <summary>The piece kinds of the files, in the names the files use.</summary>
    public static readonly IReadOnlyList<string> Kinds = new[]
    {
        "platform", "ramp", "kicker", "banked", "bend", "plank", "block", "movingPlatform", "drawbridge", "seesaw",
    };

    /// <summary>Metres of a bend's centre line per cut.</summary>
    public const float BendStep = 1.5f;

    /// <summary>The share of a bend's length at each end over which its banking builds up and dies away.</summary>
    public const float BankEase = 0.3f;

    /// <summary>The kind named in a file, in its canonical spelling; null for an unknown name.</summary>
    public static string? ParseKind(string? kind)
    {
        var key = kind?.Trim();
        if (string.IsNullOrEmpty(key)) return null;
        foreach (var k in Kinds)
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return k;
        return null;
    }

    public static bool IsWedge(string kind) => kind is "ramp" or "kicker";

    /// <summary>Pieces the bike rides on (every kind but the block).</summary>
    public static bool IsRiding(string kind) => kind != "block";

    /// <summary>Pieces that move during the run: their joins are not checked.</summary>
    public static bool IsMoving(string kind) => kind is "movingPlatform" or "drawbridge" or "seesaw";

    /// <summary>[width, height, length] of a piece with its kind's defaults; a wedge's height follows its angle when one is given.</summary>
    public static Vector3 SizeOf(TrackPiece piece, string kind)
    {
        var size = piece.Size is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) : kind switch
        {
            "kicker" => new Vector3(4f, 1.2f, 2.5f),
            "ramp" => new Vector3(6f, 3f, 12f),
            "block" => new Vector3(2f, 2f, 2f),
            "plank" => new Vector3(1.6f, 0.3f, 16f),
            "bend" => new Vector3(8f, 1f, 0f),
            "movingPlatform" => new Vector3(6f, 0.6f, 10f),
            "drawbridge" => new Vector3(7f, 0.6f, 12f),
            "seesaw" => new Vector3(3f, 0.4f, 14f),
            _ => new Vector3(7f, 0.8f, 24f),
        };
        if (IsWedge(kind) && piece.Angle is float angle) size.Y = MathF.Max(0.05f, size.Z * MathF.Tan(angle * MathF.PI / 180f));
        if (kind == "bend") size.Z = BendLength(piece);
        return size;
    }

    /// <summary>Length of a bend's centre line.</summary>
    public static float BendLength(TrackPiece piece) => (piece.Radius ?? 20f) * MathF.Abs(piece.Turn ?? 90f) * (MathF.PI / 180f);

    /// <summary>The piece's turn: pitch up is positive in the files, heading about the vertical, roll raising the right edge.</summary>
    public static Quaternion Rotation(TrackPiece piece, string kind)
    {
        var roll = piece.Roll ?? (kind == "banked" ? 15f : 0f);
        return Transform.FromEuler(-piece.Pitch, piece.Heading ?? 0f, roll);
    }

    public static Vector3 Point(float[]? a) => a is { Length: 3 } ? new Vector3(a[0], a[1], a[2]) : Vector3.Zero;

    /// <summary>The riding surface from the front edge to the far edge (none for a block).</summary>
    public static List<TrackSection> Sections(TrackPiece piece)
    {
        var list = new List<TrackSection>();
        var kind = ParseKind(piece.Kind);
        if (kind == null || !IsRiding(kind)) return list;
        var size = SizeOf(piece, kind);
        var at = Point(piece.At);
        if (kind == "bend")
        {
            AddBend(piece, size, at, list);
            return list;
        }
        var rot = Rotation(piece, kind);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        if (IsWedge(kind))
        {
            var slope = Vector3.Transform(new Vector3(0f, size.Y, size.Z), rot);
            var forward = Vector3.Normalize(slope);
            var up = Vector3.Normalize(Vector3.Cross(forward, right));
            list.Add(new TrackSection(at, forward, right, up, size.X));
            list.Add(new TrackSection(at + slope, forward, right, up, size.X));
            return list;
        }
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        // A seesaw tipped either way reaches as far as its length leaning at its tilt.
        var length = kind == "seesaw" ? size.Z * MathF.Cos((piece.Tilt ?? 10f) * MathF.PI / 180f) + 2f * SeesawClearance : size.Z;
        list.Add(new TrackSection(at, f, right, u, size.X));
        list.Add(new TrackSection(at + f * length, f, right, u, size.X));
        return list;
    }

    private static void AddBend(TrackPiece piece, Vector3 size, Vector3 at, List<TrackSection> list)
    {
        var radius = piece.Radius ?? 20f;
        var turn = piece.Turn ?? 90f;
        var bank = MathF.Abs(piece.Bank ?? 0f);
        var sign = turn >= 0f ? 1f : -1f;
        var h0 = (piece.Heading ?? 0f) * (MathF.PI / 180f);
        var length = size.Z;
        var cuts = Math.Max(2, (int)MathF.Ceiling(length / BendStep));
        var right0 = RightOf(h0);
        var centre = at + right0 * (sign * radius);
        for (var i = 0; i <= cuts; i++)
        {
            var s = i / (float)cuts;
            var h = h0 + turn * (MathF.PI / 180f) * s;
            var flatRight = RightOf(h);
            var forward = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
            var point = centre - flatRight * (sign * radius);
            point.Y = at.Y;
            // The inside edge goes down: a right bend rolls its right edge down.
            var roll = -sign * bank * Ease(s) * (MathF.PI / 180f);
            var right = flatRight * MathF.Cos(roll) + Vector3.UnitY * MathF.Sin(roll);
            var up = Vector3.Normalize(Vector3.Cross(forward, right));
            list.Add(new TrackSection(point, forward, right, up, size.X));
        }
    }

    /// <summary>0 at the ends of a bend, 1 in its middle, with a smooth rise over <see cref="BankEase"/> of its length at each end.</summary>
    public static float Ease(float s)
    {
        var e = MathF.Min(s, 1f - s) / BankEase;
        if (e >= 1f) return 1f;
        if (e <= 0f) return 0f;
        return e * e * (3f - 2f * e);
    }

    private static Vector3 RightOf(float headingRadians) => new(MathF.Cos(headingRadians), 0f, -MathF.Sin(headingRadians));

    /// <summary>Total length of a run of cuts along their centres.</summary>
    public static float Length(IReadOnlyList<TrackSection> sections)
    {
        var l = 0f;
        for (var i = 1; i < sections.Count; i++) l += Vector3.Distance(sections[i - 1].Center, sections[i].Center);
        return l;
    }

    /// <summary>The cut <paramref name="along"/> metres from the first one (clamped to the run), its parts blended between the two cuts around it.</summary>
    public static TrackSection At(IReadOnlyList<TrackSection> sections, float along)
    {
        if (sections.Count == 0) return new TrackSection(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0f);
        if (along <= 0f || sections.Count == 1) return sections[0];
        for (var i = 1; i < sections.Count; i++)
        {
            var a = sections[i - 1];
            var b = sections[i];
            var d = Vector3.Distance(a.Center, b.Center);
            if (along <= d && d > 1e-5f)
            {
                var t = along / d;
                return new TrackSection(Vector3.Lerp(a.Center, b.Center, t), Vector3.Normalize(Vector3.Lerp(a.Forward, b.Forward, t)),
                    Vector3.Normalize(Vector3.Lerp(a.Right, b.Right, t)), Vector3.Normalize(Vector3.Lerp(a.Up, b.Up, t)), a.Width + (b.Width - a.Width) * t);
            }
            along -= d;
        }
        return sections[^1];
    }
}
