/*
 * Checks the limits LevelLoader puts on numbers and text in a level file. The field tests damage a
 * fresh parse of one valid level and hand its bytes to AssertRefused, which expects the loader's
 * exception with the right path and limit. The opposite tests push a level to the limits, load it
 * and pass it to AssertPlays, which builds the scene, runs frames and probes the ground. One more
 * test keeps the shipped levels well away from the limits.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Tests.Content;

/// <summary>
/// Level files are bounded: absurd counts, sizes and positions, and text that is not text, are refused with the
/// file, the field and the limit; levels at the limits still build and play.
/// </summary>
public class LevelBoundsTests
{
    private const string FileName = "bounded.json";

    /// <summary>
    /// Must stay valid by itself, since a row changes it and expects that change to be reported.
    /// The track is 10 wide, so x runs to ±5; the crowd at 7.5 stands beyond the edge, which the
    /// crowd setback allows.
    /// </summary>
    private const string Base = """
        {
          "name": "Bounded",
          "trackLength": 100,
          "trackWidth": 10,
          "finishZ": 80,
          "player": { "x": -2, "startPower": 0, "movementSpeedNormal": 5, "movementSpeedSonic": 25 },
          "rival": { "x": 2, "startPower": 4, "movementSpeedNormal": 5, "movementSpeedSonic": 25, "powerId": [0, 1] },
          "obstacles": [ { "kind": "wall", "x": -2, "z": 20 }, { "kind": "crowd", "x": 7.5, "z": 40 } ],
          "water": { "z": 30, "length": 16 },
          "platforms": [ { "x": 0, "z": 60, "width": 10, "length": 4 } ],
          "colors": { "ground": "#ff8000", "track": "#000000", "sky": "#ffffff" }
        }
        """;

    /// <summary>
    /// A row holds the damage, the expected field path and a fragment of the problem. Some rows
    /// break several rules and so pin the order of checks: MaxObstacles + 1 walls spread over 100
    /// also run past finishZ at 80, yet the total count must be reported. The 21 walls within one
    /// metre are far below the 200 that 2 per metre allows on a track of 100, so the closeness rule
    /// has to catch them, at index 20. A path ending in '[' is matched as a prefix.
    /// </summary>
    public static TheoryData<Action<JsonObject>, string, string> Breaches => new()
    {
        { f => f["trackLength"] = JsonNode.Parse("1e30"), "trackLength", $"at most {Show(LevelBounds.MaxTrackLength)}" },
        { f => f["trackLength"] = LevelBounds.MaxTrackLength + 1, "trackLength", $"at most {Show(LevelBounds.MaxTrackLength)}" },
        { f => f["trackLength"] = 5, "trackLength", $"at least {Show(LevelBounds.MinTrackLength)}" },
        { f => f["trackWidth"] = JsonNode.Parse("1e15"), "trackWidth", $"at most {Show(LevelBounds.MaxTrackWidth)}" },
        { f => f["trackWidth"] = JsonNode.Parse("1e-30"), "trackWidth", $"at least {Show(LevelBounds.MinTrackWidth)}" },
        { f => Obj(f, "player")["movementSpeedNormal"] = JsonNode.Parse("1e20"), "player.movementSpeedNormal", $"at most {Show(LevelBounds.MaxSpeed)}" },
        { f => Obj(f, "rival")["movementSpeedSonic"] = 1000, "rival.movementSpeedSonic", $"at most {Show(LevelBounds.MaxSpeed)}" },
        { f => Obj(f, "player")["movementSpeedSonic"] = JsonNode.Parse("1e-9"), "player.movementSpeedSonic", $"at least {Show(LevelBounds.MinSpeed)}" },
        { f => Obj(f, "rival")["powerId"] = new JsonArray([.. Enumerable.Range(0, LevelBounds.MaxRivalPowers + 1).Select(i => (JsonNode?)(i % 5))]), "rival.powerId", $"at most {LevelBounds.MaxRivalPowers}" },
        { f => f["obstacles"] = Walls(LevelBounds.MaxObstacles + 1, 100f), "obstacles", $"at most {LevelBounds.MaxObstacles}" },
        { f => f["obstacles"] = Walls(201, 80f), "obstacles", $"at most {Show(LevelBounds.MaxObstaclesPerMetre)} per metre" },
        { f => f["obstacles"] = Walls(21, 1f), "obstacles[20].z", "at most 20 may stand that close together (2 per metre)" },
        { f => f["obstacles"] = new JsonArray([.. Walls(50, 80f).Select(n => n!.DeepClone()), .. Enumerable.Range(0, 20).Select(_ => JsonNode.Parse("""{ "kind": "block", "x": 0, "z": 41 }"""))]), "obstacles[", "may stand that close together" },
        { f => Item(f, "obstacles", 1)["x"] = JsonNode.Parse("1e30"), "obstacles[1].x", $"within ±{Show(5f + LevelBounds.MaxCrowdSetback)}" },
        { f => Item(f, "obstacles", 1)["x"] = -40, "obstacles[1].x", $"within ±{Show(5f + LevelBounds.MaxCrowdSetback)}" },
        { f => Obj(f, "water")["length"] = JsonNode.Parse("1e30"), "water.length", "at most 100 (trackLength)" },
        { f => Obj(f, "water")["length"] = JsonNode.Parse("1e-20"), "water.length", $"at least {Show(LevelBounds.MinSize)}" },
        { f => Item(f, "platforms", 0)["width"] = JsonNode.Parse("1e15"), "platforms[0].width", $"at most {Show(LevelBounds.MaxTrackWidth)}" },
        { f => Item(f, "platforms", 0)["length"] = 101, "platforms[0].length", "at most 100 (trackLength)" },
        { f => Item(f, "platforms", 0)["length"] = JsonNode.Parse("1e-30"), "platforms[0].length", $"at least {Show(LevelBounds.MinSize)}" },
        { f => f["platforms"] = new JsonArray([.. Enumerable.Range(0, LevelBounds.MaxPlatforms + 1).Select(_ => JsonNode.Parse("""{ "x": 0, "z": 60, "width": 10, "length": 4 }"""))]), "platforms", $"at most {LevelBounds.MaxPlatforms}" },
    };

    [Theory]
    [MemberData(nameof(Breaches))]
    public void A_count_size_or_position_beyond_its_bound_is_refused_naming_the_field_and_the_limit(Action<JsonObject> damage, string field, string limit)
    {
        var file = JsonNode.Parse(Base)!.AsObject();
        damage(file);
        AssertRefused(Encoding.UTF8.GetBytes(file.ToJsonString()), field, limit);
    }

    /// <summary>
    /// Covers raw bytes that aren't UTF-8 and JSON escapes that name half a surrogate pair; raw
    /// string literals keep the backslash, so the loader sees the escape itself. A bad value is
    /// reported at its own path, a bad field name at the enclosing object or the whole file. The
    /// templates lack required fields, so the text check has to come before the check for missing
    /// ones.
    /// </summary>
    public static TheoryData<string, string> UnreadableTexts => new()
    {
        // Written with placeholders: «bad» becomes a byte that no UTF-8 text holds.
        { """{ "name": "Bo«bad»unded" }""", "name" },
        { """{ "name": "Bounded", "obstacles": [ { "kind": "wa«bad»ll", "x": 0, "z": 20 } ] }""", "obstacles[0].kind" },
        { """{ "name": "\uD800" }""", "name" },
        { """{ "name": "Bounded", "colors": { "sky": "#ffffff\uDC00" } }""", "colors.sky" },
        { """{ "name": "Bounded", "obstacles": [ { "\uD83D": 1 } ] }""", "obstacles[0]" },
        { """{ "na«bad»me": "Bounded" }""", LevelLoader.WholeFile },
        { """{ "\uDFFF": "Bounded" }""", LevelLoader.WholeFile },
    };

    /// <summary>
    /// Encoding a string can't produce the bad byte directly. The placeholder first becomes U+0001,
    /// which encodes as the single byte 1 and occurs nowhere else in the templates, and that byte
    /// is then swapped for 0xC3.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void Text_that_is_not_valid_unicode_is_refused_naming_the_field(string template, string field)
    {
        // A lead byte (0xC3) followed by an ASCII letter: no decoder reads that as text.
        var utf8 = Encoding.UTF8.GetBytes(template.Replace("«bad»", "\u0001", StringComparison.Ordinal))
            .Select(b => b == 1 ? (byte)0xC3 : b).ToArray();

        AssertRefused(utf8, field, "not valid text");
    }

    [Fact]
    public void The_shipped_levels_sit_well_inside_the_bounds()
    {
        // Dividing the upper limits by 4 or 2 demands headroom: under a limit of 100, a quarter
        // would let a shipped value reach 25 and no more.
        foreach (var level in LevelFiles.LoadAll())
        {
            Assert.InRange(level.TrackLength, LevelBounds.MinTrackLength * 4f, LevelBounds.MaxTrackLength / 4f);
            Assert.InRange(level.TrackWidth, LevelBounds.MinTrackWidth * 4f, LevelBounds.MaxTrackWidth / 4f);
            Assert.InRange(level.Obstacles.Count, 1, LevelBounds.MaxObstacles / 4);
            Assert.InRange(level.Obstacles.Count / level.TrackLength, 0f, LevelBounds.MaxObstaclesPerMetre / 4f);
            Assert.InRange(level.Platforms.Count, 0, LevelBounds.MaxPlatforms / 4);
            Assert.InRange(level.Rival.PowerId.Count, 1, LevelBounds.MaxRivalPowers / 4);
            foreach (var hero in new[] { level.Player, level.Rival.Hero })
            {
                Assert.InRange(hero.MovementSpeedNormal, LevelBounds.MinSpeed * 4f, LevelBounds.MaxSpeed / 2f);
                Assert.InRange(hero.MovementSpeedSonic, LevelBounds.MinSpeed * 4f, LevelBounds.MaxSpeed / 2f);
            }
        }
    }

    [Fact]
    public void A_benchmark_level_of_a_thousand_obstacles_loads_builds_and_plays()
    {
        // The shortest run that holds the full count at the permitted density: 1000 obstacles at 2
        // per metre need 500, which puts the walls 0.5 apart.
        var length = LevelBounds.MaxObstacles / LevelBounds.MaxObstaclesPerMetre;
        var file = JsonNode.Parse(Base)!.AsObject();
        file["trackLength"] = length + 40f;
        file["finishZ"] = length;
        file["obstacles"] = Walls(LevelBounds.MaxObstacles, length);

        var level = LevelLoader.Load(FileName, Encoding.UTF8.GetBytes(file.ToJsonString()));

        Assert.Equal(LevelBounds.MaxObstacles, level.Obstacles.Count);
        AssertPlays(level, frames: 120);
    }

    [Fact]
    public void A_level_at_the_largest_sizes_builds_and_plays_without_physics_errors()
    {
        var file = JsonNode.Parse(Base)!.AsObject();
        var half = LevelBounds.MaxTrackWidth / 2f;
        file["trackLength"] = LevelBounds.MaxTrackLength;
        file["trackWidth"] = LevelBounds.MaxTrackWidth;
        file["finishZ"] = LevelBounds.MaxTrackLength - 1f;
        Obj(file, "player")["movementSpeedSonic"] = LevelBounds.MaxSpeed;
        Obj(file, "player")["x"] = -half;
        Item(file, "obstacles", 1)["x"] = half + LevelBounds.MaxCrowdSetback;
        // Invariant culture keeps a decimal point on any machine; a decimal comma would break the
        // JSON. Double braces interpolate, single ones are JSON text.
        file["water"] = JsonNode.Parse(string.Create(CultureInfo.InvariantCulture, $$"""{ "z": 0, "length": {{LevelBounds.MaxTrackLength}} }"""));
        file["platforms"] = JsonNode.Parse(string.Create(CultureInfo.InvariantCulture, $$"""[ { "x": {{half}}, "z": {{LevelBounds.MaxTrackLength}}, "width": {{LevelBounds.MaxTrackWidth}}, "length": {{LevelBounds.MaxTrackLength}} } ]"""));

        var level = LevelLoader.Load(FileName, Encoding.UTF8.GetBytes(file.ToJsonString()));

        AssertPlays(level, frames: 120);
    }

    /// <summary>Builds <paramref name="level"/> as level scene 1 and runs it; nothing may be logged as an error.</summary>
    internal static void AssertPlays(LevelData level, int frames)
    {
        using var folder = new TempFolder();
        var t = new GameTestWorld(folder.Path, registerScenes: w =>
        {
            UiSystem.Install(w);
            w.Scenes.Register(GameScenes.StartSceneIndex, "Start", StartSceneBuilder.Build);
            w.Scenes.Register(1, level.Name, world => LevelSceneBuilder.Build(world, level, 1));
        });
        t.LaunchStartScene();
        t.World.Scenes.LoadScene(1);
        for (var i = 0; i < frames; i++)
        {
            t.Host.RunFrame();
        }

        Assert.Equal(1, t.ActiveScene);
        // The ground reaches 40 beyond the track on every side, clear of the obstacles and the crowds; an
        // oversized ground gets no collider at all.
        var side = (level.TrackWidth / 2f) + 35f;
        // The points are a corner before the start, the opposite corner past the end, and one
        // beside mid-track. For a track 10 wide, side is 5 + 35 = 40, which leaves 5 to the
        // ground's edge at 45. Each ray goes from height 5 down to -5.
        foreach (var (x, z) in new[] { (side, -30f), (-side, level.TrackLength + 30f), (side, level.TrackLength / 2f) })
        {
            Assert.True(t.World.Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var hit, 10f), $"no ground under ({x}, {z})");
            Assert.Equal("Ground", hit.Collider.GameObject.Name);
        }


        Assert.Empty(t.Log.At(LogLevel.Error).Select(e => e.Message));
        // The "too large" message is looked for among the warnings, which the error check above
        // doesn't cover.
        Assert.Empty(t.Log.At(LogLevel.Warning).Where(e => e.Message.Contains("too large", StringComparison.Ordinal)).Select(e => e.Message));
    }

    /// <summary>
    /// Puts each wall in the middle of one of count equal slices: 5 over 100 stand at 10, 30, 50,
    /// 70 and 90. So z lies strictly between 0 and the finishZ passed in, which need not be the
    /// file's. x cycles from -2 to 2, on the track at the base width.
    /// </summary>
    private static JsonArray Walls(int count, float finishZ) =>
        new([.. Enumerable.Range(0, count).Select(i => new JsonObject
        {
            ["kind"] = i % 2 == 0 ? "block" : "wall",
            ["x"] = (i % 5) - 2,
            ["z"] = finishZ * (i + 0.5f) / count,
        })]);

    /// <summary>
    /// Assert.Throws wants exactly LevelDataException, so a leaked parser error fails the test. The
    /// field is compared whole unless it ends in '[', which accepts any index and suits rows where
    /// the failing index depends on how the loader walks the list.
    /// </summary>
    private static void AssertRefused(byte[] utf8, string field, string problem)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelLoader.Load(FileName, utf8));
        Assert.Equal(FileName, e.FileName);
        if (field.EndsWith('['))
        {
            Assert.StartsWith(field, e.Field, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(field, e.Field);
        }

        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"{FileName}: field '{e.Field}': ", e.Message, StringComparison.Ordinal);
    }

    private static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the live node, so assigning through it changes the file. The name must exist and
    /// hold an object, or the call throws.
    /// </summary>
    private static JsonObject Obj(JsonObject file, string name) => file[name]!.AsObject();

    private static JsonObject Item(JsonObject file, string name, int index) => file[name]![index]!.AsObject();
}
