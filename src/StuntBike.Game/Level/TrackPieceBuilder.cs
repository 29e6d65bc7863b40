using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Level.Obstacles;

namespace StuntBike.Game.Level;

/// <summary>
/// Builds the track pieces of a level file: static slabs, wedges, blocks and smooth bends (one triangle mesh),
/// the moving pieces on kinematic and dynamic bodies, and the pieces' edges. An open edge carries painted
/// kerbs and, just outside and under it, an <see cref="EdgeDrop"/> strip that tips a bike hanging on the corner
/// (front wheel off the road, frame on the corner) over the edge, where neither reverse nor a reset in place
/// could free it. A walled edge carries a barrier tall enough to meet the bike's frame before its front wheel
/// leaves the road, so the bike stops with both wheels down and can reverse or steer away.
/// </summary>
internal static class TrackPieceBuilder
{
    /// <summary>How far above the road's surface the edge strip reaches (a bike hanging on the corner dips its frame's nose below it; one standing upright beside the edge keeps its frame above it).</summary>
    public const float EdgeStripRise = 0.12f;

    /// <summary>How far out from the road's side the edge strip begins.</summary>
    public const float EdgeStripGap = 0.05f;

    public const float EdgeStripWidth = 1.2f;
    public const float EdgeStripDepth = 1.5f;

    /// <summary>Height of a walled edge's barrier above the road.</summary>
    public const float WallHeight = 0.75f;

    public const float WallThickness = 0.3f;

    private static readonly Rgba Asphalt = new(0.23f, 0.25f, 0.29f);
    private static readonly Rgba CurbRed = new(0.86f, 0.18f, 0.16f);
    private static readonly Rgba CurbWhite = new(0.94f, 0.94f, 0.92f);
    private static readonly Rgba RampOrange = new(0.95f, 0.6f, 0.12f);
    private static readonly Rgba KickerYellow = new(1f, 0.82f, 0.1f);
    private static readonly Rgba BankTeal = new(0.16f, 0.55f, 0.6f);
    private static readonly Rgba BlockGrey = new(0.5f, 0.52f, 0.56f);
    private static readonly Rgba PlankWood = new(0.6f, 0.42f, 0.24f);
    private static readonly Rgba MoverBlue = new(0.25f, 0.4f, 0.85f);
    private static readonly Rgba BridgeRed = new(0.62f, 0.2f, 0.16f);
    private static readonly Rgba SeesawGreen = new(0.3f, 0.62f, 0.3f);
    private static readonly Rgba PostDark = new(0.2f, 0.22f, 0.26f);

    public static SceneObject Build(SceneObject track, TrackPiece piece, int i)
    {
        var kind = TrackGeometry.ParseKind(piece.Kind)!;
        var obj = kind switch
        {
            "bend" => Bend(track, piece, i),
            "movingPlatform" => Mover(track, piece, i),
            "drawbridge" => Bridge(track, piece, i),
            "seesaw" => Seesaw(track, piece, i),
            _ => Static(track, piece, kind, i),
        };
        var surface = obj.AddComponent<TrackSurface>();
        surface.kind = kind;
        surface.surface = piece.Surface?.Trim().ToLowerInvariant() ?? kind switch
        {
            "plank" or "seesaw" => "wood",
            "movingPlatform" or "drawbridge" => "metal",
            "block" => "concrete",
            "ramp" or "kicker" => "paint",
            _ => "asphalt",
        };
        return obj;
    }

    private static bool Walled(TrackPiece piece) => string.Equals(piece.Edges?.Trim(), "wall", StringComparison.OrdinalIgnoreCase);

    private static Rgba ColorOf(TrackPiece piece, Rgba fallback) => piece.Color != null ? Hex(piece.Color, fallback) : fallback;

    // ---- static pieces ---------------------------------------------------------------------------

    private static SceneObject Static(SceneObject track, TrackPiece piece, string kind, int i)
    {
        var size = TrackGeometry.SizeOf(piece, kind);
        var wedge = TrackGeometry.IsWedge(kind);
        var rotation = TrackGeometry.Rotation(piece, kind);
        // The front edge of the riding surface is the piece's anchor: the body hangs below it (a slab) or
        // rises ahead of it (a wedge).
        var offset = wedge ? new Vector3(0f, size.Y * 0.5f, size.Z * 0.5f) : new Vector3(0f, -size.Y * 0.5f, size.Z * 0.5f);
        var name = kind switch { "ramp" => "Ramp", "kicker" => "Kicker", "banked" => "Banked", "block" => "Block", "plank" => "Plank", _ => "Platform" };
        var obj = track.CreateChild($"{name} {i + 1}", TrackGeometry.Point(piece.At) + Vector3.Transform(offset, rotation), rotation);
        var color = ColorOf(piece, kind switch
        {
            "ramp" => RampOrange,
            "kicker" => KickerYellow,
            "banked" => BankTeal,
            "block" => BlockGrey,
            "plank" => PlankWood,
            _ => Asphalt,
        });
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SetShape(wedge ? MeshShape.Wedge : MeshShape.Box, size);
        renderer.Color = color;
        if (wedge) LevelColliders.SolidWedge(obj, size);
        else LevelColliders.SolidBox(obj, size);
        if (kind == "block") return obj;

        var walled = Walled(piece);
        if (wedge)
        {
            // The sloped top runs through the middle of the box: edges tilt with it.
            var slope = MathF.Atan2(size.Y, size.Z) * (180f / MathF.PI);
            var along = obj.CreateChild("Slope", Vector3.Zero, Transform.FromEuler(-slope, 0f, 0f));
            Edges(along, size.X, MathF.Sqrt(size.Y * size.Y + size.Z * size.Z), 0f, walled, kerbs: false);
            return obj;
        }
        Edges(obj, size.X, size.Z, size.Y * 0.5f, walled, kerbs: kind != "plank");
        if (kind is "platform" or "banked")
        {
            var dashes = (int)(size.Z / 4f);
            for (var d = 0; d < dashes; d++)
            {
                // Paint on the road: a flat square just above it (its sides and underside would never be seen).
                var dash = obj.CreateChild("Line", new Vector3(0f, size.Y * 0.5f + 0.02f, -size.Z * 0.5f + 2f + d * 4f));
                var r = dash.AddComponent<MeshRenderer>().SetShape(MeshShape.Plane, new Vector3(0.18f, 1f, 1.6f));
                r.Color = CurbWhite;
                r.CastShadows = false;
            }
        }
        return obj;
    }

    /// <summary>
    /// The two side edges of a straight piece whose riding surface lies at <paramref name="top"/> in
    /// <paramref name="obj"/>'s space, <paramref name="width"/> across and <paramref name="length"/> long, centred.
    /// </summary>
    private static void Edges(SceneObject obj, float width, float length, float top, bool walled, bool kerbs)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            if (walled)
            {
                var wall = obj.CreateChild("Barrier", new Vector3(side * (width * 0.5f - WallThickness * 0.5f), top + WallHeight * 0.5f, 0f));
                LevelColliders.SolidBox(wall, new Vector3(WallThickness, WallHeight, length));
                var blocks = Math.Max(1, (int)MathF.Round(length / 3f));
                var each = length / blocks;
                for (var b = 0; b < blocks; b++)
                {
                    var part = wall.CreateChild("Barrier Block", new Vector3(0f, 0f, -length * 0.5f + (b + 0.5f) * each));
                    part.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(WallThickness, WallHeight, each)).Color = b % 2 == 0 ? CurbRed : CurbWhite;
                }
                continue;
            }
            if (kerbs)
            {
                var curb = obj.CreateChild("Curb", new Vector3(side * (width * 0.5f - 0.15f), top + 0.03f, 0f));
                curb.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(0.3f, 0.06f, length)).Color = side < 0 ? CurbRed : CurbWhite;
            }
            EdgeStrip(obj, new Vector3(side * (width * 0.5f + EdgeStripGap + EdgeStripWidth * 0.5f), top + EdgeStripRise - EdgeStripDepth * 0.5f, 0f), Quaternion.Identity, length, side);
        }
    }

    private static void EdgeStrip(SceneObject parent, Vector3 localCenter, Quaternion localRotation, float length, int side)
    {
        var strip = parent.CreateChild("Edge Drop", localCenter, localRotation);
        LevelColliders.TriggerBox(strip, new Vector3(EdgeStripWidth, EdgeStripDepth, length));
        strip.AddComponent<EdgeDrop>().outward = new Vector3(side, 0f, 0f);
    }

    // ---- bends -----------------------------------------------------------------------------------

    private static SceneObject Bend(SceneObject track, TrackPiece piece, int i)
    {
        var at = TrackGeometry.Point(piece.At);
        var obj = track.CreateChild($"Bend {i + 1}", at);
        var cuts = TrackGeometry.Sections(piece);
        var thickness = piece.Size is { Length: 3 } s ? s[1] : 1f;
        var mesh = BendMesh(cuts, at, thickness, $"bend {i + 1}");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SetShape(MeshShape.Custom, Vector3.One);
        renderer.Color = ColorOf(piece, BankTeal);
        obj.AddComponent<MeshCollider>().SetMesh(mesh);

        var walled = Walled(piece);
        for (var side = -1; side <= 1; side += 2)
        {
            if (!walled)
            {
                var kerb = obj.CreateChild(side < 0 ? "Curb Left" : "Curb Right");
                var r = kerb.AddComponent<MeshRenderer>();
                r.Mesh = Ribbon(cuts, at, side, 0.3f, 0.03f, "kerb");
                r.SetShape(MeshShape.Custom, Vector3.One);
                r.Color = side < 0 ? CurbRed : CurbWhite;
            }
            for (var c = 1; c < cuts.Count; c++)
            {
                var a = cuts[c - 1];
                var b = cuts[c];
                var mid = TrackGeometry.At(new[] { a, b }, Vector3.Distance(a.Center, b.Center) * 0.5f);
                var len = Vector3.Distance(a.Center, b.Center) + 0.1f;
                var rot = Basis(mid);
                if (walled)
                {
                    var centre = mid.Center + mid.Right * (side * (mid.Width * 0.5f - WallThickness * 0.5f)) + mid.Up * (WallHeight * 0.5f) - at;
                    var wall = obj.CreateChild("Barrier", centre, rot);
                    LevelColliders.SolidBox(wall, new Vector3(WallThickness, WallHeight, len));
                    wall.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(WallThickness, WallHeight, len)).Color = c % 2 == 0 ? CurbRed : CurbWhite;
                }
                else
                {
                    var centre = mid.Center + mid.Right * (side * (mid.Width * 0.5f + EdgeStripGap + EdgeStripWidth * 0.5f)) + mid.Up * (EdgeStripRise - EdgeStripDepth * 0.5f) - at;
                    EdgeStrip(obj, centre, rot, len, side);
                }
            }
        }
        return obj;
    }

    /// <summary>The turn whose x, y and z axes are a cut's right, up and forward.</summary>
    private static Quaternion Basis(TrackSection s)
    {
        var f = Vector3.Normalize(s.Forward);
        var u = Vector3.Normalize(s.Up - f * Vector3.Dot(s.Up, f));
        var r = Vector3.Cross(u, f);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>A solid road along the cuts, <paramref name="thickness"/> deep, in the space of a point at <paramref name="origin"/>.</summary>
    internal static Mesh BendMesh(IReadOnlyList<TrackSection> cuts, Vector3 origin, float thickness, string name)
    {
        var n = cuts.Count;
        var v = new List<Vector3>();
        var idx = new List<int>();
        Vector3 TL(int i) => cuts[i].LeftEdge - origin;
        Vector3 TR(int i) => cuts[i].RightEdge - origin;
        Vector3 BL(int i) => TL(i) - cuts[i].Up * thickness;
        Vector3 BR(int i) => TR(i) - cuts[i].Up * thickness;
        // Each face has vertices of its own, so the edges stay sharp while the road's top curves smoothly.
        void Strip(Func<int, Vector3> a, Func<int, Vector3> b)
        {
            var start = v.Count;
            for (var i = 0; i < n; i++)
            {
                v.Add(a(i));
                v.Add(b(i));
            }
            for (var i = 0; i + 1 < n; i++)
            {
                var a0 = start + i * 2;
                var b0 = a0 + 1;
                var a1 = a0 + 2;
                var b1 = a0 + 3;
                idx.Add(a0); idx.Add(a1); idx.Add(b0);
                idx.Add(b0); idx.Add(a1); idx.Add(b1);
            }
        }
        Strip(TL, TR);      // top, facing up
        Strip(BR, BL);      // bottom, facing down
        Strip(TR, BR);      // right side, facing out
        Strip(BL, TL);      // left side, facing out
        void Cap(int i, bool front)
        {
            var start = v.Count;
            v.Add(TL(i)); v.Add(TR(i)); v.Add(BR(i)); v.Add(BL(i));
            if (front)
            {
                idx.Add(start); idx.Add(start + 1); idx.Add(start + 3);
                idx.Add(start + 1); idx.Add(start + 2); idx.Add(start + 3);
            }
            else
            {
                idx.Add(start); idx.Add(start + 3); idx.Add(start + 1);
                idx.Add(start + 1); idx.Add(start + 3); idx.Add(start + 2);
            }
        }
        Cap(0, front: true);
        Cap(n - 1, front: false);
        return new Mesh(v.ToArray(), null, idx.ToArray(), name);
    }

    /// <summary>A thin band along one edge of the cuts (a kerb), <paramref name="width"/> wide, raised by <paramref name="lift"/>.</summary>
    private static Mesh Ribbon(IReadOnlyList<TrackSection> cuts, Vector3 origin, int side, float width, float lift, string name)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (var i = 0; i < cuts.Count; i++)
        {
            var c = cuts[i];
            var outer = c.Center + c.Right * (side * c.Width * 0.5f) + c.Up * lift - origin;
            var inner = c.Center + c.Right * (side * (c.Width * 0.5f - width)) + c.Up * lift - origin;
            v.Add(side < 0 ? outer : inner);
            v.Add(side < 0 ? inner : outer);
        }
        for (var i = 0; i + 1 < cuts.Count; i++)
        {
            var a0 = i * 2;
            idx.Add(a0); idx.Add(a0 + 2); idx.Add(a0 + 1);
            idx.Add(a0 + 1); idx.Add(a0 + 2); idx.Add(a0 + 3);
        }
        return new Mesh(v.ToArray(), null, idx.ToArray(), name);
    }

    // ---- moving pieces ---------------------------------------------------------------------------

    private static SceneObject Mover(SceneObject track, TrackPiece piece, int i)
    {
        var size = TrackGeometry.SizeOf(piece, "movingPlatform");
        var rotation = TrackGeometry.Rotation(piece, "movingPlatform");
        var at = TrackGeometry.Point(piece.At);
        var obj = track.CreateChild($"Moving Platform {i + 1}", at + Vector3.Transform(new Vector3(0f, -size.Y * 0.5f, size.Z * 0.5f), rotation), rotation);
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 2000f;
        body.UseGravity = false;
        LevelColliders.SolidBox(obj, size);
        obj.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, size).Color = ColorOf(piece, MoverBlue);
        for (var side = -1; side <= 1; side += 2)
        {
            var stripe = obj.CreateChild("Hazard Stripe", new Vector3(side * (size.X * 0.5f - 0.15f), size.Y * 0.5f + 0.02f, 0f));
            stripe.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(0.3f, 0.04f, size.Z)).Color = KickerYellow;
        }
        var mover = obj.AddComponent<MovingPlatform>();
        mover.travel = TrackGeometry.Point(piece.To) - at;
        mover.period = piece.Period ?? 8f;
        mover.pause = piece.Pause ?? 1.5f;
        mover.phase = piece.Phase ?? 0f;
        mover.length = size.Z;
        mover.forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return obj;
    }

    private static SceneObject Bridge(SceneObject track, TrackPiece piece, int i)
    {
        var size = TrackGeometry.SizeOf(piece, "drawbridge");
        var rotation = TrackGeometry.Rotation(piece, "drawbridge");
        var at = TrackGeometry.Point(piece.At);
        // The object sits on the hinge, the front edge of the riding surface; the slab hangs ahead of it.
        var obj = track.CreateChild($"Drawbridge {i + 1}", at, rotation);
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 3000f;
        body.UseGravity = false;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, -size.Y * 0.5f, size.Z * 0.5f);
        var deck = obj.CreateChild("Deck", new Vector3(0f, -size.Y * 0.5f, size.Z * 0.5f));
        deck.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, size).Color = ColorOf(piece, BridgeRed);
        for (var p = 0; p < (int)(size.Z / 1.5f); p++)
        {
            var slat = deck.CreateChild("Slat", new Vector3(0f, size.Y * 0.5f + 0.02f, -size.Z * 0.5f + 0.75f + p * 1.5f));
            slat.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(size.X, 0.04f, 0.12f)).Color = PostDark;
        }
        for (var side = -1; side <= 1; side += 2)
        {
            var tower = track.CreateChild("Bridge Tower", at + Vector3.Transform(new Vector3(side * (size.X * 0.5f + 0.6f), 2f, 0f), rotation), rotation);
            tower.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(0.7f, 5f, 0.7f)).Color = PostDark;
        }
        var bridge = obj.AddComponent<Drawbridge>();
        bridge.openAngle = piece.OpenAngle ?? 70f;
        bridge.period = piece.Period ?? 10f;
        bridge.pause = piece.Pause ?? 2.5f;
        bridge.phase = piece.Phase ?? 0f;
        bridge.length = size.Z;
        return obj;
    }

    private static SceneObject Seesaw(SceneObject track, TrackPiece piece, int i)
    {
        var size = TrackGeometry.SizeOf(piece, "seesaw");
        var tilt = piece.Tilt ?? 10f;
        var heading = piece.Heading ?? 0f;
        var turn = Transform.FromEuler(0f, heading, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        // A hand's breadth of air at each end, so the tipping plank never strikes the road's end faces.
        var at = TrackGeometry.Point(piece.At) + forward * TrackGeometry.SeesawClearance;
        var half = size.Z * 0.5f;
        var rad = tilt * MathF.PI / 180f;
        // Tipped towards the rider, the near end's top lies on the road's level at "at"; the pivot is half way.
        var pivot = at + forward * (half * MathF.Cos(rad)) + Vector3.UnitY * (half * MathF.Sin(rad));
        var plankCentre = pivot - Vector3.Transform(Vector3.UnitY, turn * Transform.FromEuler(-tilt, 0f, 0f)) * (size.Y * 0.5f);
        var obj = track.CreateChild($"Seesaw {i + 1}", plankCentre, turn * Transform.FromEuler(-tilt, 0f, 0f));
        var body = obj.AddComponent<RigidBody>();
        body.Mass = 200f;
        body.AngularDrag = 2f;
        var along = Remainder90(heading);
        body.Constraints = BodyConstraints.FreezePosition | BodyConstraints.FreezeRotationY
            | (along ? BodyConstraints.FreezeRotationZ : BodyConstraints.FreezeRotationX);
        LevelColliders.SolidBox(obj, size);
        obj.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, size).Color = ColorOf(piece, SeesawGreen);
        obj.AddComponent<Seesaw>().tilt = tilt;
        var stripe = obj.CreateChild("Middle Mark", new Vector3(0f, size.Y * 0.5f + 0.02f, 0f));
        stripe.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(size.X, 0.04f, 0.3f)).Color = CurbWhite;

        // The pivot's trestle and a stop under each end, so the plank tips by "tilt" each way and no further.
        var trestleHeight = pivot.Y - size.Y - (at.Y - 6f);
        var trestle = track.CreateChild("Seesaw Trestle", new Vector3(pivot.X, pivot.Y - size.Y - trestleHeight * 0.5f - 0.02f, pivot.Z), turn);
        trestle.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(size.X * 0.6f, trestleHeight, 0.6f)).Color = PostDark;
        for (var end = -1; end <= 1; end += 2)
        {
            // The bottom of this end when the plank is tipped down on this side.
            var tipped = turn * Transform.FromEuler(end * tilt, 0f, 0f);
            var endPoint = plankCentre + Vector3.Transform(new Vector3(0f, -size.Y * 0.5f, end * half), tipped);
            var stop = track.CreateChild("Seesaw Stop", endPoint - Vector3.UnitY * 0.51f, turn);
            LevelColliders.SolidBox(stop, new Vector3(size.X, 1f, 0.8f));
            stop.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(size.X, 1f, 0.8f)).Color = PostDark;
        }
        return obj;
    }

    /// <summary>True when the heading points along z (0 or 180), false along x (90 or 270).</summary>
    private static bool Remainder90(float heading)
    {
        var h = ((heading % 180f) + 180f) % 180f;
        return h < 45f || h > 135f;
    }

    private static Rgba Hex(string hex, Rgba fallback)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v))
            return fallback;
        return Rgba.FromBytes((int)(v >> 16) & 0xFF, (int)(v >> 8) & 0xFF, (int)v & 0xFF);
    }
}
