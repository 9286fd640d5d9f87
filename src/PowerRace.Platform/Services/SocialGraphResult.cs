namespace PowerRace.Platform.Services;

/// <summary>
/// The answer to a graph request: an error text (any text, even empty, means the request failed), the result
/// dictionary, and for picture requests the picture.
/// </summary>
public sealed record SocialGraphResult(string? Error, IReadOnlyDictionary<string, object>? ResultDictionary, RgbaImage? Texture = null)
{
    public static SocialGraphResult Failed(string error) => new(error, null);
}
