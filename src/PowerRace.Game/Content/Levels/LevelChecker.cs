/*
 * Turns the parsed level file into a LevelData, or throws a LevelDataException that names the
 * file, the field's path and the first problem found. Level is the way through: it checks the
 * track's length, width and finish first, because the checks on heroes, obstacles, stretches and
 * slowing areas take them as limits. Small helpers stack up beneath it: a value must be present,
 * then finite, then positive, then within its range, and since a failed check throws, later code
 * can rely on what earlier code let through. Readable is a separate walk over the raw JSON for
 * text that cannot be decoded. The file name is the only state an instance holds.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace PowerRace.Game.Content.Levels;

/// <summary>The rules no type can say, checked field by field in file order.</summary>
internal sealed class LevelChecker(string fileName)
{
    /// <summary>
    /// Matching is ordinal, so "Wall" is refused where "wall" is accepted. The keys are also what
    /// the unknown-kind message lists, so a kind added here shows up there too.
    /// </summary>
    private static readonly Dictionary<string, ObstacleKind> Kinds = new(StringComparer.Ordinal)
    {
        ["wall"] = ObstacleKind.Wall,
        ["block"] = ObstacleKind.Block,
        ["car"] = ObstacleKind.Car,
        ["gang"] = ObstacleKind.Gang,
        ["soldier"] = ObstacleKind.Soldier,
        ["crowd"] = ObstacleKind.Crowd,
    };

    /// <summary>
    /// Written to follow "is" or "that is" in a message. The doubled backslash prints as a single
    /// one.
    /// </summary>
    public const string NotText = "not valid text (a byte that is not UTF-8, or a lone surrogate escape such as \\uD800)";

    public LevelData Level(LevelFile f)
    {
        // Runs before any value is read, so a misspelt field is reported under the name the file
        // uses and not as its correct spelling being missing.
        NoUnknownFields(f.Extra, "", typeof(LevelFile));
        var name = Text(f.Name, "name");
        var length = Within(f.TrackLength, "trackLength", LevelBounds.MinTrackLength, LevelBounds.MaxTrackLength, "the track length a level may have");
        var width = Within(f.TrackWidth, "trackWidth", LevelBounds.MinTrackWidth, LevelBounds.MaxTrackWidth, "the track width a level may have");
        var finish = Number(f.FinishZ, "finishZ");
        // Both ends are excluded: on a track of 250, a finish at 0 or 250 is refused and one at
        // 249.5 passes.
        if (!(finish > 0f && finish < length))
        {
            Fail("finishZ", $"must lie on the track, between 0 and trackLength ({Show(length)}), not {Show(finish)}");
        }

        var player = Hero(f.Player, "player", width);
        var rival = Rival(f.Rival, "rival", width);
        // A null list passes through Obstacles and is then reported as missing by List.
        var obstacles = List(Obstacles(f.Obstacles, length), "obstacles", (o, at) => Obstacle(o, at, width, finish));
        // Needs the whole list, with every z already known to be finite.
        NotPiled(obstacles);
        // Water and sand may be left out and then stay null; a missing platforms list or colors
        // block fails.
        var water = Stretch(f.Water, "water", length);
        var sand = Stretch(f.Sand, "sand", length);
        var platforms = List(AtMost(f.Platforms, "platforms", LevelBounds.MaxPlatforms, "slowing areas"), "platforms", (p, at) => Platform(p, at, width, length));
        var colors = Colors(f.Colors, "colors");
        return new LevelData(fileName, name, length, width, finish, player, rival, obstacles, water, sand, platforms, colors);
    }

    /// <summary>
    /// Every field name and text in the file decodes: bad UTF-8 or a lone surrogate escape would otherwise fail
    /// later, when the value or the error text about it is read.
    /// </summary>
    public void Readable(JsonElement element, string at = "")
    {
        // Numbers, booleans and null carry no text, so they need no case here.
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var field in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        // The name is decoded only when read, and that is when bad text throws.
                        // The message then points at the enclosing object, since the name itself
                        // cannot be printed.
                        name = field.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        // Thrown directly and not through Fail: the compiler's definite assignment
                        // takes no account of DoesNotReturn, so name would count as unassigned
                        // below.
                        throw new LevelDataException(fileName, at.Length == 0 ? LevelLoader.WholeFile : at, $"holds a field name that is {NotText}");
                    }

                    // Paths grow as the walk goes down, giving for example "obstacles[2].kind".
                    Readable(field.Value, at.Length == 0 ? name : $"{at}.{name}");
                }

                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    Readable(item, $"{at}[{index++}]");
                }

                break;
            case JsonValueKind.String:
                try
                {
                    // Called only for the exception it throws on undecodable text; the value is
                    // not kept.
                    _ = element.GetString();
                }
                catch (InvalidOperationException)
                {
                    Fail(at, $"is {NotText}");
                }

                break;
        }
    }

    private HeroSetup Hero(HeroFile? h, string at, float trackWidth)
    {
        h = Present(h, at);
        // Uses the runtime type because Rival passes its RivalFile through here: the fields listed
        // in the message are then the rival's, powerId included.
        NoUnknownFields(h.Extra, at, h.GetType());
        var x = OnTrackX(h.X, $"{at}.x", trackWidth);
        var power = Whole(h.StartPower, $"{at}.startPower");
        if (power is < 0 or > 4)
        {
            Fail($"{at}.startPower", $"must be a power index 0..4 (0 laser, 1 rock, 2 ice, 3 lava, 4 flash), not {power}");
        }

        var normal = Speed(h.MovementSpeedNormal, $"{at}.movementSpeedNormal");
        var sonic = Speed(h.MovementSpeedSonic, $"{at}.movementSpeedSonic");
        return new HeroSetup(x, power, normal, sonic);
    }

    private RivalSetup Rival(RivalFile? r, string at, float trackWidth)
    {
        r = Present(r, at);
        var hero = Hero(r, at, trackWidth);

        // Any whole numbers: the rival ignores picks outside 0..4, and a repeat weights the pick.
        var powers = AtMost(Present(r.PowerId, $"{at}.powerId"), $"{at}.powerId", LevelBounds.MaxRivalPowers, "powers");
        // Spreads the values into a new collection, so the setup does not share the file's list.
        // An empty list is accepted; a missing one has already failed.
        return new RivalSetup(hero, [.. powers]);
    }

    private ObstaclePlacement Obstacle(ObstacleFile o, string at, float trackWidth, float finishZ)
    {
        NoUnknownFields(o.Extra, at, typeof(ObstacleFile));
        var kindText = Text(o.Kind, $"{at}.kind");
        if (!Kinds.TryGetValue(kindText, out var kind))
        {
            Fail($"{at}.kind", $"unknown kind \"{LevelJsonErrors.Shorten(kindText)}\"; expected one of {string.Join(", ", Kinds.Keys)}");
        }

        var x = Number(o.X, $"{at}.x");
        if (kind != ObstacleKind.Crowd && MathF.Abs(x) > trackWidth / 2f)
        {
            // Crowds watch from beside the track; everything else stands in a hero's way.
            Fail($"{at}.x", $"must lie on the track, within ±{Show(trackWidth / 2f)} (half of trackWidth), not {Show(x)}");
        }

        // Only a crowd can fail this check, as the other kinds were held to half the width above.
        // On a track 10 wide a wall may stand at up to ±5 and a crowd at up to ±30 (5 + 25).
        var beside = (trackWidth / 2f) + LevelBounds.MaxCrowdSetback;
        if (MathF.Abs(x) > beside)
        {
            Fail($"{at}.x", $"must stand within ±{Show(beside)} (half of trackWidth and {Show(LevelBounds.MaxCrowdSetback)} beside it), not {Show(x)}");
        }

        var z = Number(o.Z, $"{at}.z");
        if (!(z > 0f && z < finishZ))
        {
            Fail($"{at}.z", $"must lie between the start (0) and finishZ ({Show(finishZ)}), not {Show(z)}");
        }

        return new ObstaclePlacement(kind, x, z);
    }

    private SurfaceStretch? Stretch(StretchFile? s, string at, float trackLength)
    {
        if (s is null)
        {
            return null;
        }

        NoUnknownFields(s.Extra, at, typeof(StretchFile));
        var z = OnTrackZ(s.Z, $"{at}.z", trackLength);
        // The track is at least 10 long, so the range from MinSize up to trackLength is never
        // empty.
        var length = Within(s.Length, $"{at}.length", LevelBounds.MinSize, trackLength, "trackLength");
        return new SurfaceStretch(z, length);
    }

    private SlowingArea Platform(PlatformFile p, string at, float trackWidth, float trackLength)
    {
        NoUnknownFields(p.Extra, at, typeof(PlatformFile));
        var x = OnTrackX(p.X, $"{at}.x", trackWidth);
        var z = OnTrackZ(p.Z, $"{at}.z", trackLength);
        // Limited by the widest track any level may have, not by this level's trackWidth.
        var width = Within(p.Width, $"{at}.width", LevelBounds.MinSize, LevelBounds.MaxTrackWidth, "the track width a level may have");
        var length = Within(p.Length, $"{at}.length", LevelBounds.MinSize, trackLength, "trackLength");
        return new SlowingArea(x, z, width, length);
    }

    private LevelColors Colors(ColorsFile? c, string at)
    {
        c = Present(c, at);
        NoUnknownFields(c.Extra, at, typeof(ColorsFile));
        return new LevelColors(Color(c.Ground, $"{at}.ground"), Color(c.Track, $"{at}.track"), Color(c.Sky, $"{at}.sky"));
    }

    private Vector4 Color(string? text, string at)
    {
        var hex = Text(text, at);
        // The lengths count the '#'. AllowHexSpecifier alone admits neither signs nor spaces, so
        // the rest must be hex digits, in either case.
        if ((hex.Length == 7 || hex.Length == 9) && hex[0] == '#' &&
            uint.TryParse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            // Six digits are moved up a byte and given full alpha, so both forms unpack alike:
            // "#ff8000" becomes 0xFF8000FF, which gives (1, 0.502, 0, 1).
            var rgba = hex.Length == 7 ? (value << 8) | 0xFF : value;
            return new Vector4((rgba >> 24) & 0xFF, (rgba >> 16) & 0xFF, (rgba >> 8) & 0xFF, rgba & 0xFF) / 255f;
        }

        Fail(at, $"expected a colour written \"#rrggbb\" or \"#rrggbbaa\", not \"{LevelJsonErrors.Shorten(hex)}\"");
        // Not reached, but the compiler still asks for a return after Fail.
        return default;
    }

    /// <summary>
    /// Keeps the file's order and skips nothing, so an index in the result is also the index in the
    /// file; NotPiled counts on that for its paths. A null item fails as missing under its own
    /// path, and an empty list gives an empty result.
    /// </summary>
    private List<TOut> List<TIn, TOut>(List<TIn?>? items, string at, Func<TIn, string, TOut> check) where TIn : class
    {
        items = Present(items, at);
        var result = new List<TOut>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var itemAt = $"{at}[{i}]";
            result.Add(check(Present(items[i], itemAt), itemAt));
        }

        return result;
    }

    private float OnTrackX(float? value, string at, float trackWidth)
    {
        var x = Number(value, at);
        if (MathF.Abs(x) > trackWidth / 2f)
        {
            Fail(at, $"must lie on the track, within ±{Show(trackWidth / 2f)} (half of trackWidth), not {Show(x)}");
        }

        return x;
    }

    private float OnTrackZ(float? value, string at, float trackLength)
    {
        var z = Number(value, at);
        // Both ends are allowed here, unlike for finishZ and an obstacle's z.
        if (!(z >= 0f && z <= trackLength))
        {
            Fail(at, $"must lie on the track, between 0 and trackLength ({Show(trackLength)}), not {Show(z)}");
        }

        return z;
    }

    /// <summary>The obstacle list, refused before its items are read when it holds too many for the track.</summary>
    private List<ObstacleFile?>? Obstacles(List<ObstacleFile?>? items, float trackLength)
    {
        items = AtMost(items, "obstacles", LevelBounds.MaxObstacles, "obstacles");
        // The flat limit of 1000 comes first, so this one decides only on tracks shorter than 500.
        // A track of 10.3 allows 20.6, so 20 obstacles pass and 21 fail; the message shows the
        // limit rounded down.
        if (items is not null && items.Count > LevelBounds.MaxObstaclesPerMetre * trackLength)
        {
            Fail("obstacles", $"holds {items.Count} obstacles on a track of {Show(trackLength)}; a level may hold at most {Show(LevelBounds.MaxObstaclesPerMetre)} per metre of track ({Show(MathF.Floor(LevelBounds.MaxObstaclesPerMetre * trackLength))} here)");
        }

        return items;
    }

    /// <summary>
    /// Slides a window along the obstacles sorted by z and fails once more than 20 (2 per metre
    /// over 10) fall inside it. With 20 or fewer in the level that cannot happen, hence the early
    /// return.
    /// </summary>
    private void NotPiled(List<ObstaclePlacement> obstacles)
    {
        const int most = (int)(LevelBounds.MaxObstaclesPerMetre * LevelBounds.CrowdingStretch);
        if (obstacles.Count <= most)
        {
            return;
        }

        // Sorts indices and not the placements, so a failure can name the obstacle's place in the
        // file. Equal z values keep file order.
        var order = Enumerable.Range(0, obstacles.Count).OrderBy(i => obstacles[i].Z).ThenBy(i => i).ToArray();
        var first = 0;
        for (var last = 0; last < order.Length; last++)
        {
            var z = obstacles[order[last]].Z;
            // An obstacle exactly 10 behind drops out: 20 at z 50 and one at 60 pass, while 21 at
            // z 50 fail. The loop ends at the latest when first reaches last, where the distance
            // is 0.
            while (z - obstacles[order[first]].Z >= LevelBounds.CrowdingStretch)
            {
                first++;
            }

            if (last - first + 1 > most)
            {
                Fail($"obstacles[{order[last]}].z", $"makes {last - first + 1} obstacles within {Show(LevelBounds.CrowdingStretch)} of track (z {Show(obstacles[order[first]].Z)} to {Show(z)}); at most {most} may stand that close together ({Show(LevelBounds.MaxObstaclesPerMetre)} per metre)");
            }
        }
    }

    /// <summary>
    /// Null passes through, leaving the caller to decide whether a missing list is an error. The
    /// attribute tells the compiler that a list put in comes out non-null.
    /// </summary>
    [return: NotNullIfNotNull(nameof(items))]
    private List<T>? AtMost<T>(List<T>? items, string at, int limit, string what)
    {
        if (items is not null && items.Count > limit)
        {
            Fail(at, $"holds {items.Count} {what}; a level may hold at most {limit}");
        }

        return items;
    }

    private float Speed(float? value, string at) =>
        Within(value, at, LevelBounds.MinSpeed, LevelBounds.MaxSpeed, "the running speed a level may set");

    /// <summary>A positive number between <paramref name="min"/> and <paramref name="max"/>; <paramref name="maxName"/> says where the upper limit comes from.</summary>
    private float Within(float? value, string at, float min, float max, string maxName)
    {
        // Zero and negative values fail here, with a message of their own, before the minimum is
        // compared. Both limits are themselves allowed.
        var v = Positive(value, at);
        if (v < min)
        {
            Fail(at, $"must be at least {Show(min)}, not {Show(v)}");
        }

        if (v > max)
        {
            Fail(at, $"must be at most {Show(max)} ({maxName}), not {Show(v)}");
        }

        return v;
    }

    private float Positive(float? value, string at)
    {
        var v = Number(value, at);
        if (!(v > 0f))
        {
            Fail(at, $"must be greater than 0, not {Show(v)}");
        }

        return v;
    }

    private float Number(float? value, string at)
    {
        var v = Required(value, at);
        // A JSON number beyond float's range, such as 1e60, is read as infinity and is caught
        // here. The range comparisons and the sorting by z can then count on finite values.
        if (!float.IsFinite(v))
        {
            Fail(at, "is too large for a number here");
        }

        return v;
    }

    /// <summary>
    /// Sets no range: zero and negative numbers pass, and the caller limits them.
    /// </summary>
    private int Whole(int? value, string at) => Required(value, at);

    private string Text(string? value, string at)
    {
        var text = Present(value, at);
        if (string.IsNullOrWhiteSpace(text))
        {
            Fail(at, "must not be empty");
        }

        // Returned untrimmed, so " wall" with a leading space is not a known kind.
        return text;
    }

    private T Present<T>(T? value, string at) where T : class =>
        value ?? throw new LevelDataException(fileName, at, "missing");

    /// <summary>
    /// The counterpart of Present for value types, where the nullable has to be unwrapped. Only
    /// null counts as missing; a 0 in the file is a value.
    /// </summary>
    private T Required<T>(T? value, string at) where T : struct =>
        value ?? throw new LevelDataException(fileName, at, "missing");

    private void NoUnknownFields(Dictionary<string, JsonElement>? extra, string at, Type shape)
    {
        if (extra is not { Count: > 0 })
        {
            return;
        }

        // The expected names come from the shape's own properties, so a property added there is
        // listed without a change here. The catch-all is left out by name, which requires each
        // shape to call it Extra.
        var known = shape.GetProperties()
            .Where(p => p.Name != nameof(LevelFile.Extra))
            .Select(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name));
        var unknown = extra.Keys.First();
        Fail(at.Length == 0 ? unknown : $"{at}.{unknown}", $"not a level field; the fields here are {string.Join(", ", known)}");
    }

    /// <summary>
    /// The attribute lets the compiler's null analysis treat what follows a call as unreached, so
    /// callers need no else branch.
    /// </summary>
    [DoesNotReturn]
    private void Fail(string at, string problem) => throw new LevelDataException(fileName, at, problem);

    // Absurd values are shown as powers of ten, not as forty digits.
    private static string Show(float value) =>
        value.ToString(MathF.Abs(value) < 1e9f ? "0.###" : "0.###e+0", CultureInfo.InvariantCulture);
}
