using System.Text.Json;
using System.Text.Json.Serialization;

namespace PowerRace.Game.Content.Levels;

/// <summary>
/// Binds a level file to its shape with code made at build time, so the first level load neither inspects the
/// shape's types nor compiles readers for them at run time.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelFileJson : JsonSerializerContext;
