/*
 * Turns bike JSON into checked BikeDesign values. LoadFolder takes each listed file through
 * TryLoadFile, TryParse and ToDesign; a failure on the way comes back as null with a problem text,
 * which LoadFolder logs before it fills the slot. ToDesign stops at the first bad value, so a file
 * with several mistakes reports one of them per load. The only state kept between calls is the
 * shared JSON options. TryLoadFile and TryParse also work on their own, but the check for
 * duplicate names needs the earlier bikes and so is made in LoadFolder alone.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Bike;

/// <summary>
/// Reads the bike files: "bikes.json" lists them in garage order, each names one file of the same folder. A bike's
/// number is its position in that list. A file that is missing or does not describe a rideable bike is reported as
/// an error naming the file and the problem, and keeps its slot as an unavailable bike
/// (<see cref="BikeDesign.Available"/> false), so the bikes after it keep their numbers and a saved "PurchasedCarN"
/// or "SelectedCar" still names the same bike.
/// </summary>
public static class BikeLoader
{
    public const string IndexFileName = "bikes.json";

    /// <summary>
    /// Tolerant settings for hand-edited files, used for both the index and the bikes. A key that
    /// matches no property is skipped by the serializer, so a misspelt one raises no error and its
    /// value stays at the default.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The folder the game's own bikes are copied to beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Bikes");

    /// <summary>One slot per bike the folder's index lists, in its order; problems go to <paramref name="log"/> as errors.</summary>
    public static List<BikeDesign> LoadFolder(string folder, Log log)
    {
        var result = new List<BikeDesign>();
        // The callback yields null when the index is the JSON literal null or its "bikes" is null.
        var files = IndexedFolder.FileNames(folder, IndexFileName, static json => JsonSerializer.Deserialize<BikeIndexFile>(json, Options)?.Bikes, "bike", log);

        foreach (var name in files)
        {
            // A null entry in the list becomes the folder's own path, which cannot be read as a
            // file, so the entry still ends up as an unavailable slot instead of shifting the
            // later numbers.
            var path = Path.Combine(folder, name ?? "");
            var design = TryLoadFile(path, out var problem);
            // The first bike with a name keeps it. Names are compared exactly, case included,
            // after ToDesign has trimmed them.
            if (design != null && result.Exists(d => d.Name == design.Name))
            {
                problem = $"its name \"{design.Name}\" is taken by an earlier bike.";
                design = null;
            }
            if (design != null) result.Add(design);
            else
            {
                // Exactly one entry is added per listed file, so result.Count is this bike's
                // zero-based index. With two bikes loaded, the message says bike 3 and
                // Unavailable(2) names the slot Bike_Unavailable3.
                log.Error($"Bike file '{path}' is shown as unavailable (bike {result.Count + 1}; the bikes after it keep their numbers): {problem}");
                result.Add(BikeDesign.Unavailable(result.Count));
            }
        }
        return result;
    }

    /// <summary>Reads and checks one bike file; null with the problem when it cannot be ridden.</summary>
    public static BikeDesign? TryLoadFile(string path, out string problem)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = IndexedFolder.Reason(e);
            return null;
        }
        return TryParse(text, out problem);
    }

    /// <summary>Parses and checks a bike's text; null with the problem when it cannot be ridden.</summary>
    public static BikeDesign? TryParse(string json, out string problem)
    {
        BikeFile? file;
        try
        {
            file = JsonSerializer.Deserialize<BikeFile>(json, Options);
        }
        catch (JsonException e)
        {
            problem = "it is not valid bike JSON: " + e.Message;
            return null;
        }
        // The text "null" is valid JSON and deserialises to null without an exception.
        if (file == null)
        {
            problem = "it is empty (null).";
            return null;
        }
        var design = ToDesign(file, out problem);
        // An empty problem is the sign of success, so every failure text in ToDesign must be
        // non-empty.
        return problem.Length == 0 ? design : null;
    }

    /// <summary>
    /// Merges the file with the defaults first and checks the merged values after, so a given value
    /// must also fit the defaults left beside it. The out problem stays empty unless Fail sets it.
    /// </summary>
    private static BikeDesign? ToDesign(BikeFile f, out string problem)
    {
        problem = "";
        // Serves only as the source of defaults; the empty strings satisfy the required members
        // and never reach the result.
        var d0 = new BikeDesign { Name = "", Title = "" };
        if (string.IsNullOrWhiteSpace(f.Name)) return Fail(out problem, "it has no \"name\".");
        if (f.Price < 0) return Fail(out problem, "\"price\" must be 0 or more coins.");

        var m = f.Model ?? new BikeModelFile();
        BikeStyle style = d0.Style;
        if (m.Style != null && !TryStyle(m.Style, out style))
            return Fail(out problem, $"\"model.style\" \"{m.Style}\" is not one of trail, dirt, sport, cruiser.");
        var wheelbase = m.Wheelbase ?? d0.Wheelbase;
        var radius = m.WheelRadius ?? d0.WheelRadius;
        // 0 is kept as the mark for "not given": BikeDesign.FrontRadius then falls back to
        // WheelRadius.
        var frontRadius = m.FrontWheelRadius ?? 0f;
        if (!Positive(wheelbase)) return Fail(out problem, "\"model.wheelbase\" must be a positive length.");
        if (!Positive(radius)) return Fail(out problem, "\"model.wheelRadius\" must be a positive length.");
        // Written as !(x >= 0) rather than x < 0 because a comparison with NaN is false, so this
        // form refuses NaN too. The other range checks here follow the same pattern.
        if (!(frontRadius >= 0f) || !float.IsFinite(frontRadius)) return Fail(out problem, "\"model.frontWheelRadius\" must be 0 or a positive length.");
        var offset = Vector3.Zero;
        if (m.Offset != null && !TryVector(m.Offset, out offset)) return Fail(out problem, "\"model.offset\" must be three numbers [x, y, z].");

        var c = f.Colours ?? new BikeColoursFile();
        if (!TryColour(c.Body, d0.BodyColour, out var body)) return Fail(out problem, $"\"colours.body\" \"{c.Body}\" is not a colour \"#RRGGBB\".");
        if (!TryColour(c.Accent, d0.AccentColour, out var accent)) return Fail(out problem, $"\"colours.accent\" \"{c.Accent}\" is not a colour \"#RRGGBB\".");
        if (!TryColour(c.Rim, d0.RimColour, out var rim)) return Fail(out problem, $"\"colours.rim\" \"{c.Rim}\" is not a colour \"#RRGGBB\".");
        if (!TryColour(c.Suit, d0.SuitColour, out var suit)) return Fail(out problem, $"\"colours.suit\" \"{c.Suit}\" is not a colour \"#RRGGBB\".");
        if (!TryColour(c.Helmet, d0.HelmetColour, out var helmet)) return Fail(out problem, $"\"colours.helmet\" \"{c.Helmet}\" is not a colour \"#RRGGBB\".");

        var mass = f.Mass ?? d0.Mass;
        if (!Positive(mass)) return Fail(out problem, "\"mass\" must be a positive number of kilograms.");
        Vector3? inertia = null;
        if (f.Inertia != null)
        {
            if (!TryVector(f.Inertia, out var i) || !(i.X > 0f && i.Y > 0f && i.Z > 0f))
                return Fail(out problem, "\"inertia\" must be three positive numbers [pitch, yaw, roll].");
            inertia = i;
        }
        var normalCoM = f.NormalCoM ?? d0.NormalCoM;
        if (!float.IsFinite(normalCoM)) return Fail(out problem, "\"normalCoM\" must be a number.");

        var w = f.Wheels ?? new BikeWheelsFile();
        var travel = w.SuspensionDistance ?? d0.SuspensionDistance;
        var target = w.SpringTarget ?? d0.SpringTarget;
        var frontSpring = w.FrontSpring ?? d0.FrontSpring;
        var rearSpring = w.RearSpring ?? d0.RearSpring;
        var damper = w.Damper ?? d0.Damper;
        var wheelMass = w.WheelMass ?? d0.WheelMass;
        if (!(travel >= 0f) || !float.IsFinite(travel)) return Fail(out problem, "\"wheels.suspensionDistance\" must be 0 or more metres.");
        // Both bounds are allowed: at 0 the spring rests at full reach, at 1 RestDrop in BikeModel
        // has no travel left to add.
        if (!(target >= 0f && target <= 1f)) return Fail(out problem, "\"wheels.springTarget\" must lie between 0 and 1.");
        if (!Positive(frontSpring) || !Positive(rearSpring)) return Fail(out problem, "\"wheels.frontSpring\" and \"wheels.rearSpring\" must be positive (N/m).");
        if (!(damper >= 0f) || !float.IsFinite(damper)) return Fail(out problem, "\"wheels.damper\" must be 0 or more.");
        if (!Positive(wheelMass)) return Fail(out problem, "\"wheels.wheelMass\" must be a positive number of kilograms.");
        // Kept nullable so that values left out are skipped by the check and get their defaults
        // when the design is built.
        var grips = new[] { w.ForwardGrip, w.SidewaysGrip, w.FrontForwardGrip, w.FrontLockedGrip, w.FrontSideGrip, w.RearSlideGrip };
        foreach (var g in grips)
            if (g is { } v && (!(v >= 0f) || !float.IsFinite(v))) return Fail(out problem, "the \"wheels\" grip values must be 0 or more.");

        var e = f.Engine ?? new BikeEngineFile();
        var gears = e.Gears ?? d0.GearRatio;
        if (gears.Length == 0) return Fail(out problem, "\"engine.gears\" is empty: the bike needs at least one gear.");
        foreach (var g in gears)
            if (!Positive(g)) return Fail(out problem, "every ratio of \"engine.gears\" must be positive.");
        var torque = e.Torque ?? d0.EngineTorque;
        var airRes = e.AirRes ?? d0.AirRes;
        var maxRpm = e.MaxRpm ?? d0.MaxEngineRPM;
        var redline = e.Redline ?? d0.EngineRedline;
        var minRpm = e.MinRpm ?? d0.MinEngineRPM;
        if (!Positive(torque)) return Fail(out problem, "\"engine.torque\" must be positive.");
        if (!(airRes >= 0f) || !float.IsFinite(airRes)) return Fail(out problem, "\"engine.airRes\" must be 0 or more.");
        // Checks the three figures together, after merging. A file that gives only maxRpm 7000 is
        // refused, because the default redline is 6500; it must raise redline as well. maxRpm
        // equal to redline passes, minRpm equal to maxRpm does not.
        if (!Positive(maxRpm) || !Positive(redline) || !(minRpm >= 0f) || !(minRpm < maxRpm) || !(maxRpm <= redline))
            return Fail(out problem, "\"engine\" rpm figures must satisfy 0 <= minRpm < maxRpm <= redline.");
        var brake = f.FrontBrakePower ?? d0.FrontBrakePower;
        if (!Positive(brake)) return Fail(out problem, "\"frontBrakePower\" must be positive.");

        // Stays null when the file has no steering, which tells the bike to keep its own default
        // limit.
        Vector2[]? steer = null;
        if (f.Steering != null)
        {
            if (f.Steering.Length == 0) return Fail(out problem, "\"steering\" must list at least one [km/h, degrees] pair.");
            steer = new Vector2[f.Steering.Length];
            for (var i = 0; i < steer.Length; i++)
            {
                var k = f.Steering[i];
                // The pattern refuses a null pair as well as one of the wrong length, so k[0] and
                // k[1] are only read when they exist.
                if (k is not { Length: 2 } || !float.IsFinite(k[0]) || !(k[1] >= 0f && k[1] <= 60f))
                    return Fail(out problem, $"\"steering\" key {i} must be [km/h, degrees] with 0 to 60 degrees.");
                // Speeds must rise strictly, so no two keys share a speed: [0, 20], [100, 1]
                // passes, while a second key at 0 is refused.
                if (i > 0 && !(k[0] > steer[i - 1].X)) return Fail(out problem, $"\"steering\" key {i} must come at a higher speed than the one before.");
                steer[i] = new Vector2(k[0], k[1]);
            }
        }

        // Reached only when every check has passed. A blank title falls back to the trimmed name,
        // so the garage always has something to show.
        return new BikeDesign
        {
            Name = f.Name.Trim(),
            Title = string.IsNullOrWhiteSpace(f.Title) ? f.Name.Trim() : f.Title.Trim(),
            Price = f.Price,
            Style = style,
            BodyColour = body, AccentColour = accent, RimColour = rim, SuitColour = suit, HelmetColour = helmet,
            Wheelbase = wheelbase, WheelRadius = radius, FrontWheelRadius = frontRadius, ModelOffset = offset,
            SuspensionDistance = travel, SpringTarget = target,
            Mass = mass, Inertia = inertia, NormalCoM = normalCoM,
            EngineTorque = torque, FrontBrakePower = brake, AirRes = airRes,
            GearRatio = gears, MaxEngineRPM = maxRpm, EngineRedline = redline, MinEngineRPM = minRpm,
            FrontSpring = frontSpring, RearSpring = rearSpring, Damper = damper, WheelMass = wheelMass,
            ForwardGrip = w.ForwardGrip ?? d0.ForwardGrip, SidewaysGrip = w.SidewaysGrip ?? d0.SidewaysGrip,
            FrontForwardGrip = w.FrontForwardGrip ?? 0f, FrontLockedGrip = w.FrontLockedGrip ?? 0f, FrontSideGrip = w.FrontSideGrip ?? 0f,
            RearSlideGrip = w.RearSlideGrip ?? d0.RearSlideGrip,
            SteerKeys = steer,
        };
    }

    /// <summary>
    /// Sets the problem and returns null in one expression, so each check in ToDesign can leave
    /// with a single return.
    /// </summary>
    private static BikeDesign? Fail(out string problem, string text)
    {
        problem = text;
        return null;
    }

    /// <summary>The body style named in a file (case does not matter).</summary>
    public static bool TryStyle(string name, out BikeStyle style) =>
        Enum.TryParse(name, ignoreCase: true, out style) && Enum.IsDefined(style) && !int.TryParse(name, out _);

    /// <summary>
    /// NaN fails the comparison and infinity fails IsFinite, so only ordinary numbers above zero
    /// pass.
    /// </summary>
    private static bool Positive(float v) => v > 0f && float.IsFinite(v);

    private static bool TryVector(float[] v, out Vector3 result)
    {
        result = default;
        if (v.Length != 3 || !float.IsFinite(v[0]) || !float.IsFinite(v[1]) || !float.IsFinite(v[2])) return false;
        result = new Vector3(v[0], v[1], v[2]);
        return true;
    }

    /// <summary>
    /// A colour left out succeeds with the fallback; only text that is present but malformed
    /// returns false. The leading '#' is optional.
    /// </summary>
    private static bool TryColour(string? hex, Rgba fallback, out Rgba colour)
    {
        colour = fallback;
        if (hex == null) return true;
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // The length test refuses short forms such as "#FFF", which would otherwise parse as a
        // small number and give a wrong colour.
        if (s.Length != 6 || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Red is the top byte, then green, then blue, each scaled to 0..1: "#FF8000" gives 255,
        // 128 and 0, so 1, about 0.502 and 0.
        colour = new Rgba(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
