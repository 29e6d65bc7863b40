/*
 * Validates a level description read from its file and collects each problem as a readable
 * sentence, so one pass can report many faults instead of stopping at the first. Check walks the
 * track first, because joins and items are both measured on the cross-sections that TrackGeometry
 * derives from the pieces that passed. Those cross-sections are kept in an array indexed like the
 * track, where null marks a piece nothing further can be measured on. The pass also writes into
 * the data: missing places, headings and line ends are filled in, so whatever uses the level
 * afterwards relies on Check having run.
 */
using System.Globalization;
using System.Numerics;
using StuntBike.Game.Scenery;

namespace StuntBike.Game.Level.Data;

/// <summary>
/// Checks a level read from its file before anything is built: unknown kinds and words, missing fields,
/// impossible values, and joins between consecutive riding pieces that do not meet flush (a step, a gap, a
/// sideways offset or a kink) unless the later piece says the join is meant ("join": "jump" or "free").
/// It also works out what the file leaves to be worked out: a piece without "at" carries on from the end of
/// the riding piece before it, and an item placed "on" a piece gets its point and heading on that piece.
/// Every problem names its entry ("track piece 4 (ramp)", "item 2 (coinLine)") and what is wrong.
/// </summary>
public static class LevelChecker
{
    /// <summary>A join may be this far out (metres) and still count as flush.</summary>
    public const float JoinTolerance = 0.06f;

    /// <summary>Degrees two joined pieces may differ in heading and still meet without a seam.</summary>
    public const float JoinTurnTolerance = 1.5f;

    /// <summary>
    /// Words are compared through Known, so case and surrounding spaces in the level file do not
    /// matter here or in the lists below.
    /// </summary>
    public static readonly IReadOnlyList<string> Skies = new[] { "day", "evening", "night" };

    public static readonly IReadOnlyList<string> EdgeKinds = new[] { "open", "wall" };

    /// <summary>
    /// A piece without "join" is treated as "flush", the only word that has its join measured;
    /// "jump" and "free" both switch the measuring off.
    /// </summary>
    public static readonly IReadOnlyList<string> JoinKinds = new[] { "flush", "jump", "free" };

    public static readonly IReadOnlyList<string> Surfaces = new[] { "asphalt", "concrete", "wood", "metal", "paint", "dirt" };

    /// <summary>The still props a level's decoration may use beside the animated scenery.</summary>
    public static readonly IReadOnlyList<string> Props = new[] { "tree", "rock", "buoy", "tower", "pylon", "house", "flag", "tent", "cone" };

    /// <summary>Checks <paramref name="d"/> and fills in the places it leaves to be worked out; the problems found, none for a sound level.</summary>
    public static List<string> Check(LevelData d)
    {
        // Problems are gathered here and never thrown. CheckPiece also compares this list's length
        // before and after its tests to tell whether a piece passed, so a problem must be added as
        // soon as it is found.
        var p = new List<string>();
        // A list missing from the file becomes an empty one in the data itself, so the loops below
        // need no null tests. An empty track is still reported further down, while missing items
        // surface as the missing finish.
        d.Track ??= new List<TrackPiece>();
        d.Items ??= new List<LevelItem>();
        d.Decoration ??= new List<LevelDecoration>();

        if (string.IsNullOrWhiteSpace(d.Name)) p.Add("it has no \"name\".");
        if (d.Spawn == null) p.Add("it has no \"spawn\".");
        else if (!IsPoint(d.Spawn.At)) p.Add("\"spawn.at\" must be three numbers [x, y, z].");
        // The range is written as a negated "inside" test because comparisons with NaN are false:
        // NaN fails the inside test and is reported, whereas "t < 0 || t > 3600" would let it
        // through. The other number checks use the same form.
        if (d.TimeBudget is float t && !(t >= 0f && t <= 3600f)) p.Add("\"timeBudget\" must be 0 to 3600 seconds.");
        if (d.Sky != null && !Known(Skies, d.Sky)) p.Add($"\"sky\" is \"{d.Sky}\"; it must be one of {List(Skies)}.");
        if (d.Bikes != null)
        {
            // Leaving "bikes" out is accepted, but a list that is present and empty is an error.
            if (d.Bikes.Count == 0) p.Add("\"bikes\" is empty: no bike could ride the level.");
            foreach (var b in d.Bikes)
                if (b < 0) p.Add($"\"bikes\" lists {b}; bike numbers start at 0.");
        }
        if (d.Rewards != null)
        {
            CheckReward(p, "training", d.Rewards.Training);
            CheckReward(p, "career", d.Rewards.Career);
            CheckReward(p, "timeTrial", d.Rewards.TimeTrial);
        }
        if (d.MedalTimes != null) CheckMedalTimes(p, d.MedalTimes);
        if (d.Track.Count == 0) p.Add("its \"track\" is empty: the bike has nothing to ride on.");

        // Both arrays run parallel to the track, so an item's "on" number indexes them directly.
        // An entry in sections stays null for a piece that is empty, unknown, faulty or not for
        // riding, and a non-null entry guarantees that its kind is known.
        var kinds = new string?[d.Track.Count];
        var sections = new List<TrackSection>?[d.Track.Count];
        // The end of the last riding piece that passed its checks. A faulty piece leaves it
        // unchanged, so a later piece without "at" then carries on from the sound piece before the
        // faulty one.
        TrackSection? lastExit = null;
        for (var i = 0; i < d.Track.Count; i++)
        {
            var piece = d.Track[i];
            if (piece == null)
            {
                p.Add($"track piece {i} is empty.");
                continue;
            }
            var kind = kinds[i] = TrackGeometry.ParseKind(piece.Kind);
            var name = $"track piece {i} ({piece.Kind})";
            if (kind == null)
            {
                p.Add($"track piece {i} has an unknown kind \"{piece.Kind}\" ({List(TrackGeometry.Kinds)}).");
                continue;
            }
            // A piece without a place carries on from the riding piece before it.
            if (piece.At == null && TrackGeometry.IsRiding(kind) && lastExit is { } exit)
            {
                // The place must be filled in before CheckPiece runs, since that method fails a
                // piece without a valid "at". A heading given in the file wins over the inherited
                // one; pitch and roll are not inherited.
                piece.At = new[] { exit.Center.X, exit.Center.Y, exit.Center.Z };
                piece.Heading ??= Round(exit.Heading);
            }
            if (piece.At == null) p.Add($"{name}: \"at\" is missing (only a riding piece after another one may leave it out).");
            else if (!IsPoint(piece.At)) p.Add($"{name}: \"at\" must be three numbers [x, y, z].");
            // Sections is only asked for pieces that passed, so it never receives a bad radius,
            // size or place from here. A rejected piece keeps its null entry, which also takes it
            // out of the join checks.
            if (!CheckPiece(p, name, kind, piece)) continue;
            if (!TrackGeometry.IsRiding(kind)) continue;
            var cuts = sections[i] = TrackGeometry.Sections(piece);
            if (cuts.Count > 0) lastExit = cuts[^1];
        }

        // Joins wait until the whole track has been walked, because inherited places and all
        // cross-sections must be known first.
        CheckJoins(p, d, kinds, sections);

        // Finishes are counted by kind alone, even when the item has other faults, so a misplaced
        // finish is not also reported as missing. More than one is accepted.
        var finishes = 0;
        for (var i = 0; i < d.Items.Count; i++)
        {
            var item = d.Items[i];
            if (item == null)
            {
                p.Add($"item {i} is empty.");
                continue;
            }
            var kind = LevelLoader.ParseItemKind(item.Kind);
            var name = $"item {i} ({item.Kind})";
            if (kind == null)
            {
                p.Add($"item {i} has an unknown kind \"{item.Kind}\" ({List(LevelLoader.ItemKindNames)}).");
                continue;
            }
            if (kind == LevelItemKind.Finish) finishes++;
            // The sections are handed over so that an item placed "on" a piece can be turned into
            // a world point; CheckItem writes that point back into the item.
            CheckItem(p, name, kind.Value, item, sections);
        }
        if (finishes == 0) p.Add("it has no \"finish\" item: the level could never be completed.");

        for (var i = 0; i < d.Decoration.Count; i++)
        {
            var deco = d.Decoration[i];
            if (deco == null)
            {
                p.Add($"decoration {i} is empty.");
                continue;
            }
            var name = $"decoration {i} ({deco.Kind})";
            if (!Known(SceneryFactory.Kinds, deco.Kind) && !Known(Props, deco.Kind))
                p.Add($"decoration {i} has an unknown kind \"{deco.Kind}\" ({List(SceneryFactory.Kinds)}, {List(Props)}).");
            if (!IsPoint(deco.At)) p.Add($"{name}: \"at\" must be three numbers [x, y, z].");
            if (deco.Count is int n && (n < 1 || n > 200)) p.Add($"{name}: \"count\" must be 1 to 200.");
            // Only a count above 1 forms a row and needs an end point. A count of 1, or none,
            // stands at "at" alone.
            if (deco.Count is > 1 && !IsPoint(deco.To)) p.Add($"{name}: a row of {deco.Count} needs \"to\" [x, y, z].");
            if (deco.Scale is float s && !(s > 0.05f && s <= 20f)) p.Add($"{name}: \"scale\" must be above 0.05 and at most 20.");
            if (deco.Color != null && !IsColor(deco.Color)) p.Add($"{name}: \"color\" must be \"#rrggbb\".");
        }
        return p;
    }

    /// <summary>
    /// A reward left out is accepted, and so is 0 coins; only a number outside 0 to 100000 is
    /// reported.
    /// </summary>
    private static void CheckReward(List<string> p, string mode, int? coins)
    {
        if (coins is int c && (c < 0 || c > 100000)) p.Add($"\"rewards.{mode}\" must be 0 to 100000 coins.");
    }

    /// <summary>Each medal time 0.1 to 3600 s, and a better medal never slower than a lesser one.</summary>
    private static void CheckMedalTimes(List<string> p, LevelMedalTimes m)
    {
        foreach (var (name, value) in new[] { ("gold", m.Gold), ("silver", m.Silver), ("bronze", m.Bronze) })
            if (value is float v && !(v >= 0.1f && v <= 3600f)) p.Add($"\"medalTimes.{name}\" must be 0.1 to 3600 seconds.");
        // Equal times are allowed, since only a strictly slower better medal is wrong. A
        // comparison is skipped when either time is missing.
        if (m.Gold is float g && m.Silver is float s && g > s) p.Add("\"medalTimes.gold\" is slower than \"medalTimes.silver\".");
        if (m.Silver is float s2 && m.Bronze is float b && s2 > b) p.Add("\"medalTimes.silver\" is slower than \"medalTimes.bronze\".");
        // This pair is compared directly because silver may be missing: gold 50 and bronze 40
        // without silver would pass both tests above.
        if (m.Gold is float g2 && m.Bronze is float b2 && g2 > b2) p.Add("\"medalTimes.gold\" is slower than \"medalTimes.bronze\".");
    }

    /// <summary>The piece's own values; false when its shape cannot be worked out.</summary>
    private static bool CheckPiece(List<string> p, string name, string kind, TrackPiece piece)
    {
        // Remembers how many problems existed, so the return value depends on this piece's own
        // faults and not on those of earlier entries.
        var before = p.Count;
        // The order matters: the size limits in the second branch index the array, which is only
        // reached once IsSize has confirmed three positive numbers.
        if (piece.Size != null && !IsSize(piece.Size)) p.Add($"{name}: \"size\" must be three positive numbers [width, height, length].");
        else if (piece.Size is { } s && (s[0] > 60f || s[2] > 600f || s[1] > 60f)) p.Add($"{name}: \"size\" {Show(s)} is larger than any piece can be (60 wide, 60 high, 600 long).");
        if (piece.Angle is float a && !(a > -80f && a < 80f)) p.Add($"{name}: \"angle\" must lie between -80 and 80 degrees.");
        if (!(piece.Pitch >= -45f && piece.Pitch <= 45f)) p.Add($"{name}: \"pitch\" must lie between -45 and 45 degrees.");
        if (piece.Roll is float r && !(r >= -45f && r <= 45f)) p.Add($"{name}: \"roll\" must lie between -45 and 45 degrees.");
        if (piece.Heading is float h && !float.IsFinite(h)) p.Add($"{name}: \"heading\" must be a number of degrees.");
        if (piece.Color != null && !IsColor(piece.Color)) p.Add($"{name}: \"color\" must be \"#rrggbb\".");
        if (piece.Kmh is float kmh && !(kmh >= 5f && kmh <= 200f)) p.Add($"{name}: \"kmh\" must be 5 to 200.");
        if (piece.Edges != null && !Known(EdgeKinds, piece.Edges)) p.Add($"{name}: \"edges\" is \"{piece.Edges}\"; it must be one of {List(EdgeKinds)}.");
        if (piece.Join != null && !Known(JoinKinds, piece.Join)) p.Add($"{name}: \"join\" is \"{piece.Join}\"; it must be one of {List(JoinKinds)}.");
        if (piece.Surface != null && !Known(Surfaces, piece.Surface)) p.Add($"{name}: \"surface\" is \"{piece.Surface}\"; it must be one of {List(Surfaces)}.");
        // The bend test needs a width even when the file gives no size, so the kind's own width
        // from TrackGeometry stands in.
        var width = piece.Size is { Length: 3 } sz ? sz[0] : TrackGeometry.SizeOf(piece, kind).X;
        // The smallest radius keeps the inner edge at least a metre from the turning centre: a
        // road 8 m wide needs 8 × 0.5 + 1 = 5 m. Tighter values would bring the inner edge to the
        // centre or past it.
        if (kind == "bend")
        {
            if (piece.Radius is not float radius) p.Add($"{name}: a bend needs \"radius\" (metres of its centre line).");
            else if (!(radius >= width * 0.5f + 1f && radius <= 500f)) p.Add($"{name}: \"radius\" {Num(radius)} must lie between {Num(width * 0.5f + 1f)} (half the width and a metre) and 500.");
            if (piece.Turn is not float turn) p.Add($"{name}: a bend needs \"turn\" (degrees, positive to the right).");
            else if (!(MathF.Abs(turn) >= 5f && MathF.Abs(turn) <= 270f)) p.Add($"{name}: \"turn\" {Num(turn)} must be 5 to 270 degrees either way.");
            if (piece.Bank is float bank && !(bank >= 0f && bank <= 35f)) p.Add($"{name}: \"bank\" must be 0 to 35 degrees (it always leans into the bend).");
            if (piece.Pitch != 0f || piece.Roll != null) p.Add($"{name}: a bend takes no \"pitch\" or \"roll\" (its banking is \"bank\").");
        }
        else if (piece.Radius != null || piece.Turn != null || piece.Bank != null)
        {
            p.Add($"{name}: \"radius\", \"turn\" and \"bank\" belong to bends only.");
        }
        if (TrackGeometry.IsMoving(kind))
        {
            // A seesaw is a moving piece without a clock, so it must leave out the period the
            // other moving kinds require. For those, the pause counts twice per period: with a
            // period of 10 s a pause of 4.9 s fits, but 5 s leaves no time to move. The pause is
            // only judged once the period is valid.
            if (kind == "seesaw")
            {
                if (piece.Period != null || piece.Pause != null || piece.Phase != null) p.Add($"{name}: a seesaw has no clock (\"period\", \"pause\", \"phase\"): the bike's weight tips it.");
            }
            else if (piece.Period is not float period || !(period >= 1f && period <= 120f)) p.Add($"{name}: a moving piece needs a \"period\" of 1 to 120 seconds.");
            else if (piece.Pause is float pause && !(pause >= 0f && pause * 2f < period)) p.Add($"{name}: \"pause\" must be 0 or more and less than half the period.");
            if (piece.Phase is float phase && !(phase >= 0f && phase <= 1f)) p.Add($"{name}: \"phase\" must be 0 to 1.");
            if (kind == "movingPlatform" && !IsPoint(piece.To)) p.Add($"{name}: a moving platform needs \"to\" [x, y, z], where its front edge travels.");
            // One message covers both faults, the field on the wrong kind and a value out of
            // range; "tilt" below works the same way.
            if (piece.OpenAngle is float open && (kind != "drawbridge" || !(open > 0f && open <= 85f))) p.Add($"{name}: \"openAngle\" belongs to drawbridges and must be above 0 and at most 85 degrees.");
            if (piece.Tilt is float tilt && (kind != "seesaw" || !(tilt > 0f && tilt <= 30f))) p.Add($"{name}: \"tilt\" belongs to seesaws and must be above 0 and at most 30 degrees.");
            // Remainder measures the distance to the nearest quarter turn, so 89.995 passes as
            // -0.005 while 45 fails. A seesaw that inherited its place is tested with the heading
            // it inherited too, so it cannot simply follow a bend that ends off-axis.
            if (kind == "seesaw" && MathF.Abs(Remainder(piece.Heading ?? 0f, 90f)) > 0.01f) p.Add($"{name}: a seesaw must point along an axis (a heading of 0, 90, 180 or 270).");
            if (kind is "seesaw" && (piece.Pitch != 0f || piece.Roll != null)) p.Add($"{name}: a seesaw takes no \"pitch\" or \"roll\" (it tips by \"tilt\").");
        }
        else if (piece.Period != null || piece.Pause != null || piece.Phase != null || piece.To != null || piece.OpenAngle != null || piece.Tilt != null)
        {
            p.Add($"{name}: \"period\", \"pause\", \"phase\", \"to\", \"openAngle\" and \"tilt\" belong to moving pieces only.");
        }
        // Check has already reported a bad "at" before calling, so it is not among the problems
        // counted here and needs its own test.
        return p.Count == before && IsPoint(piece.At);
    }

    /// <summary>
    /// Compares each riding piece's start with the end of the nearest earlier piece that has
    /// cross-sections, so faulty and non-riding entries between them are passed over. The later
    /// piece's "join" decides whether the pair is measured.
    /// </summary>
    private static void CheckJoins(List<string> p, LevelData d, string?[] kinds, List<TrackSection>?[] sections)
    {
        var previous = -1;
        for (var i = 0; i < d.Track.Count; i++)
        {
            if (sections[i] is not { Count: > 0 } cuts) continue;
            var piece = d.Track[i];
            var kind = kinds[i]!;
            // Trimmed and lower-cased to match what Known accepts; otherwise " Jump" would pass
            // CheckPiece and still be measured as flush.
            var join = piece.Join?.Trim().ToLowerInvariant() ?? "flush";
            // A pair with a moving piece on either side is left out, since its end does not stay
            // where the file puts it.
            if (previous >= 0 && join == "flush" && !TrackGeometry.IsMoving(kind) && !TrackGeometry.IsMoving(kinds[previous]!))
                CheckJoin(p, previous, kinds[previous]!, sections[previous]![^1], i, kind, cuts[0]);
            // Moves on even when the join was not measured, so a jump does not make the following
            // piece compare itself with the one before the jump.
            previous = i;
        }
    }

    /// <summary>
    /// Measures the last section of the earlier piece, a, against the first of the later piece, b:
    /// heading, gap or overlap, sideways offset, then height. The tests are independent, so one bad
    /// join can give several messages.
    /// </summary>
    private static void CheckJoin(List<string> p, int ia, string ka, TrackSection a, int ib, string kb, TrackSection b)
    {
        var name = $"track piece {ib} ({kb})";
        var before = $"track piece {ia} ({ka})";
        var fa = Flat(a.Forward);
        var fb = Flat(b.Forward);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN and the comparison would miss; clamping prevents that.
        var turn = MathF.Acos(Math.Clamp(Vector3.Dot(fa, fb), -1f, 1f)) * (180f / MathF.PI);
        if (turn > JoinTurnTolerance)
            p.Add($"{name}: it turns {Num(turn)}° away from the end of {before}, so their corners do not meet (a seam); use a \"bend\", or \"join\": \"free\" if it is meant.");
        // The offset is split along the earlier piece's flat direction and across it to the right.
        // If that piece ends at (0, 0, 10) facing +Z and the next starts at (0.2, 0, 10.5), along
        // is 0.5 m, a gap, and across is 0.2 m to the right.
        var offset = b.Center - a.Center;
        var flat = new Vector3(offset.X, 0f, offset.Z);
        var along = Vector3.Dot(flat, fa);
        var across = Vector3.Dot(flat, new Vector3(fa.Z, 0f, -fa.X));
        // The limits are uneven on purpose of the test: more than 0.06 m forward is a gap, but an
        // overlap is only reported beyond 0.5 m, so a piece starting 0.3 m back inside the last
        // one passes.
        if (along > JoinTolerance) p.Add($"{name}: there is a gap of {Num(along)} m after {before}; close it, or say \"join\": \"jump\" if the rider is meant to jump it.");
        else if (along < -0.5f) p.Add($"{name}: it starts {Num(-along)} m back inside {before}; start it where that piece ends.");
        if (MathF.Abs(across) > JoinTolerance) p.Add($"{name}: it is {Num(MathF.Abs(across))} m to the {(across > 0f ? "right" : "left")} of the end of {before}.");
        // Heights are compared at both edges of the narrower width, because two pieces can meet at
        // the centre and still differ in banking. The larger difference, with its sign, becomes
        // the step.
        var width = MathF.Min(a.Width, b.Width) * 0.5f;
        var left = (b.Center - b.Right * width).Y - (a.Center - a.Right * width).Y;
        var right = (b.Center + b.Right * width).Y - (a.Center + a.Right * width).Y;
        var step = MathF.Abs(left) > MathF.Abs(right) ? left : right;
        if (MathF.Abs(step) > JoinTolerance)
        {
            // An edge is named only when the two sides differ noticeably: 0.2 m left and 0.02 m
            // right reads "at its left edge", while 0.2 m on both sides is a plain step.
            var where = MathF.Abs(left - right) > JoinTolerance ? (MathF.Abs(left) > MathF.Abs(right) ? " at its left edge" : " at its right edge") : "";
            p.Add($"{name}: it starts {Num(MathF.Abs(step))} m {(step > 0f ? "above" : "below")} the end of {before}{where} (a step); match the heights and banking, or say \"join\": \"jump\" if the drop is meant.");
        }
    }

    /// <summary>
    /// Resolves an item's place on its piece first and then checks the fields, so the later tests
    /// for "at" and "to" see the worked-out values as well as those from the file.
    /// </summary>
    private static void CheckItem(List<string> p, string name, LevelItemKind kind, LevelItem item, List<TrackSection>?[] sections)
    {
        if (item.On is int on)
        {
            if (on < 0 || on >= sections.Length || sections[on] is not { Count: > 0 } cuts)
            {
                p.Add($"{name}: \"on\" {on} names no riding piece of the track.");
                // Nothing can be measured without the piece, and going on would only add a second
                // complaint about the missing "at".
                return;
            }
            var length = TrackGeometry.Length(cuts);
            var along = item.Along ?? 0f;
            // The extra centimetre lets an item stand at the very end of a piece although the
            // length is a sum of rounded floats.
            if (!(along >= 0f && along <= length + 0.01f)) p.Add($"{name}: \"along\" {Num(along)} is off piece {on}, which is {Num(length)} m long.");
            if (item.Until is float until && !(until >= 0f && until <= length + 0.01f)) p.Add($"{name}: \"until\" {Num(until)} is off piece {on}, which is {Num(length)} m long.");
            var cut = TrackGeometry.At(cuts, along);
            var side = item.Side ?? 0f;
            // A sweeper's post stands beside the road; everything else stands on it.
            var room = kind == LevelItemKind.Sweeper ? cut.Width * 0.5f + 3f : cut.Width * 0.5f;
            if (MathF.Abs(side) > room) p.Add($"{name}: \"side\" {Num(side)} is off the piece, which is {Num(cut.Width)} m wide.");
            // This must come before the assignment below, which always fills "at". For the same
            // reason a level is to be checked once after loading: on a second pass, an item's
            // worked-out point would count as given in the file.
            if (item.At != null) p.Add($"{name}: give either \"at\" or \"on\", not both.");
            var point = cut.Center + cut.Right * side;
            item.At = new[] { point.X, point.Y, point.Z };
            item.Heading ??= Round(cut.Heading);
            if (item.Until is float end)
            {
                var last = TrackGeometry.At(cuts, end);
                var to = last.Center + last.Right * side;
                // An explicit "to" wins over the point from "until". The worked-out end keeps the
                // same side offset as the start, so the line follows the same lane.
                item.To ??= new[] { to.X, to.Y, to.Z };
            }
        }
        else if (item.Along != null || item.Side != null || item.Until != null)
        {
            p.Add($"{name}: \"along\", \"side\" and \"until\" need \"on\", the piece they measure on.");
        }
        if (!IsPoint(item.At)) p.Add($"{name}: \"at\" must be three numbers [x, y, z] (or give \"on\" and \"along\").");
        if (item.Size != null && !IsSize(item.Size)) p.Add($"{name}: \"size\" must be three positive numbers.");
        if (kind == LevelItemKind.CoinLine)
        {
            if (!IsPoint(item.To) || item.Count is null or < 1) p.Add($"{name} needs \"to\" [x, y, z] (or \"until\") and a \"count\" of 1 or more.");
            else if (item.Count > 100) p.Add($"{name}: \"count\" must be at most 100.");
        }
        else if (item.To != null || item.Until != null || item.Count != null)
        {
            p.Add($"{name}: \"to\", \"until\" and \"count\" belong to coin lines only.");
        }
        if (kind == LevelItemKind.Sweeper)
        {
            // The sign gives the direction of turning, so only the size is limited; anything
            // between -1 and 1, including 0, is refused.
            if (item.Period is not float period || !(MathF.Abs(period) >= 1f && MathF.Abs(period) <= 60f)) p.Add($"{name}: a sweeper needs a \"period\" of 1 to 60 seconds a turn (negative turns the other way).");
            if (item.Phase is float phase && !(phase >= 0f && phase <= 1f)) p.Add($"{name}: \"phase\" must be 0 to 1.");
        }
        else if (item.Period != null || item.Phase != null)
        {
            p.Add($"{name}: \"period\" and \"phase\" belong to sweepers only.");
        }
        if (item.Show != null && kind != LevelItemKind.SpeedPad) p.Add($"{name}: \"show\" belongs to speed pads only.");
    }

    /// <summary>
    /// The signed distance to the nearest multiple of step, between minus and plus half a step.
    /// With step 90, 100 gives 10, 80 gives -10 and -50 gives 40.
    /// </summary>
    private static float Remainder(float value, float step)
    {
        var r = value % step;
        if (r > step * 0.5f) r -= step;
        if (r < -step * 0.5f) r += step;
        return r;
    }

    /// <summary>
    /// The level direction of a vector, used to compare headings without slope. A vertical or zero
    /// vector has none, and normalising it would give NaN, so +Z is returned instead.
    /// </summary>
    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-10f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>
    /// Rounds to thousandths, so 12.34567 becomes 12.346 and small calculation errors do not stay
    /// in the headings filled in.
    /// </summary>
    private static float Round(float v) => MathF.Round(v * 1000f) / 1000f;

    /// <summary>
    /// A missing value matches nothing and returns false, so callers for which the field is
    /// optional test for null first.
    /// </summary>
    private static bool Known(IReadOnlyList<string> names, string? value)
    {
        foreach (var n in names)
            if (string.Equals(n, value?.Trim(), StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static string List(IReadOnlyList<string> names) => string.Join(", ", names);

    /// <summary>
    /// At most two decimals and always a point as separator, whatever the machine's language: 1.5
    /// stays "1.5" and 2 is "2".
    /// </summary>
    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Show(float[] v) => "[" + string.Join(", ", Array.ConvertAll(v, Num)) + "]";

    /// <summary>
    /// Rejects null, a wrong number of values, NaN and infinities; once it returns true, the three
    /// entries can be indexed freely.
    /// </summary>
    public static bool IsPoint(float[]? v) => v is { Length: 3 } && float.IsFinite(v[0]) && float.IsFinite(v[1]) && float.IsFinite(v[2]);

    public static bool IsSize(float[]? v) => IsPoint(v) && v![0] > 0f && v[1] > 0f && v[2] > 0f;

    /// <summary>
    /// The leading "#" is optional, but six characters must follow, so short forms such as "#fff"
    /// and eight-digit colours with alpha are refused.
    /// </summary>
    public static bool IsColor(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        return s.Length == 6 && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);
    }
}
