/*
 * Pins what LevelLoader accepts and how it words a refusal. The accepting tests load a small valid
 * text, or the shipped files, and compare the resulting values. The refusing tests take rows from
 * two tables, one of whole texts and one of changes to that valid text, and hand them to
 * AssertRefused, which checks file name, field path and a fragment of the problem. Messages are
 * compared as text, so rewording one in the loader means changing the matching rows.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using PowerRace.Game.Content.Levels;

namespace PowerRace.Game.Tests.Content;

/// <summary>Level files: the shipped ones load; a malformed one fails naming the file, the field and the fault.</summary>
public class LevelLoaderTests
{
    private const string FileName = "test.json";

    /// <summary>
    /// Water and sand are left out because they are optional; the tests rely on that to see them
    /// load as null. The comment inside obliges code that parses this text with JsonNode to skip
    /// comments.
    /// </summary>
    private const string Minimal = """
        {
          // comments are allowed
          "name": "Test",
          "trackLength": 100,
          "trackWidth": 10,
          "finishZ": 80,
          "player": { "x": -2, "startPower": 0, "movementSpeedNormal": 5, "movementSpeedSonic": 25 },
          "rival": { "x": 2, "startPower": 4, "movementSpeedNormal": 5, "movementSpeedSonic": 25, "powerId": [7, 0, 0] },
          "obstacles": [ { "kind": "wall", "x": -2, "z": 20 }, { "kind": "car", "x": 2, "z": 40 } ],
          "platforms": [ { "x": 0, "z": 60, "width": 10, "length": 4 } ],
          "colors": { "ground": "#ff8000", "track": "#00000080", "sky": "#FFFFFF" }
        }
        """;

    [Fact]
    public void A_minimal_file_loads_with_its_values_and_optional_stretches_absent()
    {
        var level = LevelLoader.Load(FileName, Minimal);

        Assert.Equal(("Test", 100f, 10f, 80f), (level.Name, level.TrackLength, level.TrackWidth, level.FinishZ));
        Assert.Equal(new HeroSetup(-2f, 0, 5f, 25f), level.Player);
        Assert.Equal(new HeroSetup(2f, 4, 5f, 25f), level.Rival.Hero);
        // The index 7 loads here although startPower is refused outside 0..4: the loader doesn't
        // hold powerId to that range.
        Assert.Equal([7, 0, 0], level.Rival.PowerId);
        Assert.Equal([new ObstaclePlacement(ObstacleKind.Wall, -2f, 20f), new ObstaclePlacement(ObstacleKind.Car, 2f, 40f)], level.Obstacles);
        Assert.Equal([new SlowingArea(0f, 60f, 10f, 4f)], level.Platforms);
        Assert.Null(level.Water);
        Assert.Null(level.Sand);
        // Each hex pair is divided by 255: ff gives 1, and 80 is 128, which gives 128/255. With
        // six digits alpha is 1; the track colour below has a fourth pair, which sets it.
        Assert.Equal(new Vector4(1f, 128f / 255f, 0f, 1f), level.Colors.Ground);
        Assert.Equal(new Vector4(0f, 0f, 0f, 128f / 255f), level.Colors.Track);
        Assert.Equal(FileName, level.FileName);
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_loads()
    {
        // GetPreamble gives the three bytes of the UTF-8 mark. GetBytes doesn't add them itself,
        // so they are put in front by hand, and the loader has to step over them before the JSON
        // begins.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(Minimal)).ToArray();
        Assert.Equal("Test", LevelLoader.Load(FileName, bytes).Name);
    }

    [Fact]
    public void The_shipped_level_files_load_and_give_three_different_levels()
    {
        var levels = LevelFiles.LoadAll();

        Assert.Equal(3, levels.Count);
        Assert.Equal(["scene1.json", "scene2.json", "scene3.json"], levels.Select(l => l.FileName));
        Assert.Equal(3, levels.Select(l => l.Name).Distinct().Count());
        Assert.Equal(3, levels.Select(l => l.Colors).Distinct().Count());
        Assert.All(levels, l => Assert.NotEmpty(l.Obstacles));
        Assert.All(levels, l => Assert.NotEmpty(l.Rival.PowerId));
        // One level must have water and one must have sand, but they need not be the same level.
        Assert.Contains(levels, l => l.Water is not null);
        Assert.Contains(levels, l => l.Sand is not null);
    }

    public static TheoryData<string, string, string> MalformedTexts => new()
    {
        { "", LevelLoader.WholeFile, "not valid JSON" },
        { "{ \"name\": \"x\", ", LevelLoader.WholeFile, "not valid JSON" },
        { "{ \"name\": \"a\",\n  \"name\": \"b\" }", LevelLoader.WholeFile, "Duplicate property 'name'" },
        { "{ \"name\": \"x\" \"trackLength\": 3 }", LevelLoader.WholeFile, "(line 1, column" },
        { "[1, 2]", LevelLoader.WholeFile, "expected an object holding the level, found a list" },
    };

    [Theory]
    [MemberData(nameof(MalformedTexts))]
    public void Text_that_is_no_level_object_is_refused(string text, string field, string problem) =>
        AssertRefused(text, field, problem);

    /// <summary>
    /// A row holds a change, the expected path and a fragment of the problem. Removing a required
    /// field and setting it to null must both read as missing. With trackWidth 10, x may reach ±5,
    /// so 6 and 9 are off the track; 1e39 is too large because a float ends near 3.4e38. Unknown
    /// names are refused, which brings misspellings to light: the water row with "lenght" also
    /// lacks its length, so the unknown name must be reported before the missing one. Kinds are
    /// case-sensitive, so "Wall" is unknown.
    /// </summary>
    public static TheoryData<Action<JsonObject>, string, string> MalformedFields => new()
    {
        { f => f.Remove("trackLength"), "trackLength", "missing" },
        { f => f["trackLength"] = null, "trackLength", "missing" },
        { f => f["trackLength"] = "long", "trackLength", "expected a number, found the text \"long\"" },
        { f => f["trackLength"] = -5, "trackLength", "must be greater than 0, not -5" },
        { f => f["trackLength"] = JsonNode.Parse("1e39"), "trackLength", "too large" },
        { f => f["name"] = "  ", "name", "must not be empty" },
        { f => f["name"] = 3, "name", "expected text, found the number 3" },
        { f => f["finishZ"] = 500, "finishZ", "must lie on the track, between 0 and trackLength (100), not 500" },
        { f => f.Remove("player"), "player", "missing" },
        { f => f["player"] = "left", "player", "expected an object, found the text \"left\"" },
        { f => Obj(f, "player")["startPower"] = 7, "player.startPower", "must be a power index 0..4" },
        { f => Obj(f, "player")["startPower"] = 1.5, "player.startPower", "expected a whole number" },
        { f => Obj(f, "player")["x"] = 6, "player.x", "must lie on the track, within ±5" },
        { f => Obj(f, "rival").Remove("movementSpeedSonic"), "rival.movementSpeedSonic", "missing" },
        { f => Obj(f, "rival")["movementSpeedNormal"] = 0, "rival.movementSpeedNormal", "must be greater than 0" },
        { f => Obj(f, "rival").Remove("powerId"), "rival.powerId", "missing" },
        { f => Obj(f, "rival")["powerId"] = JsonNode.Parse("[1, \"x\"]"), "rival.powerId[1]", "expected a whole number (within ±2147483647), found the text \"x\"" },
        { f => Obj(f, "rival")["powerId"] = 3, "rival.powerId", "expected a list, found the number 3" },
        { f => f["obstacles"] = null, "obstacles", "missing" },
        { f => Arr(f, "obstacles")[0] = null, "obstacles[0]", "missing" },
        { f => Item(f, "obstacles", 1)["kind"] = "tank", "obstacles[1].kind", "unknown kind \"tank\"; expected one of wall, block, car, gang, soldier, crowd" },
        { f => Item(f, "obstacles", 1)["kind"] = "Wall", "obstacles[1].kind", "unknown kind \"Wall\"" },
        { f => Item(f, "obstacles", 0).Remove("kind"), "obstacles[0].kind", "missing" },
        { f => Item(f, "obstacles", 0)["z"] = 0, "obstacles[0].z", "must lie between the start (0) and finishZ (80), not 0" },
        { f => Item(f, "obstacles", 0)["z"] = 90, "obstacles[0].z", "must lie between the start (0) and finishZ (80), not 90" },
        { f => Item(f, "obstacles", 0)["x"] = 9, "obstacles[0].x", "must lie on the track" },
        { f => Item(f, "obstacles", 1)["colour"] = "red", "obstacles[1].colour", "not a level field; the fields here are kind, x, z" },
        { f => f["finsihZ"] = 3, "finsihZ", "not a level field" },
        { f => f["water"] = JsonNode.Parse("{ \"z\": 10, \"lenght\": 16 }"), "water.lenght", "not a level field" },
        { f => f["water"] = JsonNode.Parse("{ \"length\": 16 }"), "water.z", "missing" },
        { f => f["sand"] = JsonNode.Parse("{ \"z\": 130, \"length\": 16 }"), "sand.z", "must lie on the track, between 0 and trackLength (100), not 130" },
        { f => Item(f, "platforms", 0)["width"] = 0, "platforms[0].width", "must be greater than 0" },
        { f => f.Remove("platforms"), "platforms", "missing" },
        { f => Obj(f, "colors")["sky"] = "blue", "colors.sky", "expected a colour written \"#rrggbb\" or \"#rrggbbaa\", not \"blue\"" },
        { f => Obj(f, "colors")["ground"] = "#12345", "colors.ground", "expected a colour" },
        { f => f.Remove("colors"), "colors", "missing" },
    };

    [Theory]
    [MemberData(nameof(MalformedFields))]
    public void A_missing_or_wrong_field_is_refused_naming_the_file_and_the_field(Action<JsonObject> damage, string field, string problem)
    {
        // Each row gets its own tree, since damage changes it in place. Without the skip option,
        // JsonNode.Parse would throw on the comment in the text.
        var file = JsonNode.Parse(Minimal, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        damage(file);
        AssertRefused(file.ToJsonString(), field, problem);
    }

    [Fact]
    public void Stretches_and_an_empty_obstacle_list_are_accepted()
    {
        var file = JsonNode.Parse(Minimal, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        // An empty list is a valid value, whereas a missing or null obstacle list is refused.
        file["obstacles"] = new JsonArray();
        file["water"] = JsonNode.Parse("{ \"z\": 30, \"length\": 16 }");
        // For an optional stretch, an explicit null means the same as leaving it out.
        file["sand"] = null;

        var level = LevelLoader.Load(FileName, file.ToJsonString());

        Assert.Empty(level.Obstacles);
        Assert.Equal(new SurfaceStretch(30f, 16f), level.Water);
        Assert.Null(level.Sand);
    }

    /// <summary>
    /// Assert.Throws wants exactly LevelDataException, so a leaked parser or cast exception fails
    /// the test. The field must match in full and the problem only has to contain the fragment,
    /// while the message must begin with both file and field.
    /// </summary>
    private static void AssertRefused(string text, string field, string problem)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelLoader.Load(FileName, text));
        Assert.Equal(FileName, e.FileName);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"{FileName}: field '{field}': ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns a node of the file's own tree, so a change made through it shows up in the text sent
    /// to the loader.
    /// </summary>
    private static JsonObject Obj(JsonObject file, string name) => file[name]!.AsObject();

    private static JsonArray Arr(JsonObject file, string name) => file[name]!.AsArray();

    private static JsonObject Item(JsonObject file, string name, int index) => file[name]![index]!.AsObject();
}
