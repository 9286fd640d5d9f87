using System.Reflection;
using System.Text.Json;
using PowerRace.Platform;

namespace PowerRace.Desktop.Replay;

/// <summary>
/// The recording file: JSON lines. The first is the header; then, in the order they happened, frame records
/// (one per frame with input, or one per run of input-free frames of the same frame time), a state hash after
/// every <see cref="HashEvery"/>th frame, the level line of each level as it ends (in the smash mode, the line of
/// each smash run), and an end record when the game closed normally.
/// </summary>
internal static class RecordingFormat
{
    /// <summary>Raise it when a change to the records means older readers would misread a file.</summary>
    public const int Version = 1;

    /// <summary>The header's "recording" value, which tells a recording from any other JSON-lines file.</summary>
    public const string Kind = "PowerRace";

    public const int HashEvery = 60;

    public static readonly JsonEncodedText Recording = JsonEncodedText.Encode("recording");
    public static readonly JsonEncodedText Format = JsonEncodedText.Encode("format");
    public static readonly JsonEncodedText Game = JsonEncodedText.Encode("game");
    public static readonly JsonEncodedText Seed = JsonEncodedText.Encode("seed");
    public static readonly JsonEncodedText Screen = JsonEncodedText.Encode("screen");
    public static readonly JsonEncodedText StoredLevel = JsonEncodedText.Encode("storedLevel");
    public static readonly JsonEncodedText Policy = JsonEncodedText.Encode("policy");
    public static readonly JsonEncodedText Mode = JsonEncodedText.Encode("mode");
    public static readonly JsonEncodedText SmashBest = JsonEncodedText.Encode("smashBest");
    public static readonly JsonEncodedText Profile = JsonEncodedText.Encode("profile");

    /// <summary>The header's "mode" of a smash-run recording; a header without one is of the race.</summary>
    public static readonly JsonEncodedText SmashMode = JsonEncodedText.Encode(Headless.SmashHeadless.ModeName);

    public static readonly JsonEncodedText Frame = JsonEncodedText.Encode("frame");
    public static readonly JsonEncodedText FrameTime = JsonEncodedText.Encode("dt");
    public static readonly JsonEncodedText Count = JsonEncodedText.Encode("count");
    public static readonly JsonEncodedText Tap = JsonEncodedText.Encode("tap");
    public static readonly JsonEncodedText Release = JsonEncodedText.Encode("release");
    public static readonly JsonEncodedText Keys = JsonEncodedText.Encode("keys");
    public static readonly JsonEncodedText KeysUp = JsonEncodedText.Encode("keysUp");
    public static readonly JsonEncodedText Typed = JsonEncodedText.Encode("typed");
    public static readonly JsonEncodedText Pad = JsonEncodedText.Encode("pad");
    public static readonly JsonEncodedText Ui = JsonEncodedText.Encode("ui");
    public static readonly JsonEncodedText Button = JsonEncodedText.Encode("button");
    public static readonly JsonEncodedText Name = JsonEncodedText.Encode("name");
    public static readonly JsonEncodedText TimeScale = JsonEncodedText.Encode("timeScale");

    public static readonly JsonEncodedText Hash = JsonEncodedText.Encode("hash");
    public static readonly JsonEncodedText Level = JsonEncodedText.Encode("level");
    public static readonly JsonEncodedText End = JsonEncodedText.Encode("end");

    private static readonly Dictionary<Key, JsonEncodedText> KeyNames = Names<Key>();
    private static readonly Dictionary<PadButton, JsonEncodedText> PadNames = Names<PadButton>();

    /// <summary>The name a recording gives <paramref name="key"/>, made once (an enum's own ToString allocates).</summary>
    public static JsonEncodedText NameOf(Key key) => KeyNames[key];

    public static JsonEncodedText NameOf(PadButton button) => PadNames[button];

    /// <summary>This build's informational version ("1.0.0+commit"), which a header records.</summary>
    public static string GameVersion { get; } =
        typeof(RecordingFormat).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    private static Dictionary<T, JsonEncodedText> Names<T>() where T : struct, Enum =>
        Enum.GetValues<T>().Distinct().ToDictionary(v => v, v => JsonEncodedText.Encode(v.ToString()));
}
