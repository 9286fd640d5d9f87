using System.Text.Json;
using com.brackenmoor.SDK;
using PowerRace.Platform;
using PowerRace.Platform.Services;

namespace PowerRace.Desktop.Replay;

/// <summary>
/// The profile a recorded game started logged in with, as far as it decides play: the start screen shows its
/// picture or "LOG IN", which changes what a tap there does, and the login form starts from its name and address.
/// A recording keeps the stand-ins of the name and address (<see cref="TypedMask"/>), never them, and whether the
/// cached picture could be shown; a replay logs in a profile of those stand-ins, with a picture painted for it.
/// </summary>
internal sealed record ProfileStandIn(string Name, string Email, bool Picture)
{
    private static readonly JsonEncodedText NameField = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText EmailField = JsonEncodedText.Encode("email");
    private static readonly JsonEncodedText PictureField = JsonEncodedText.Encode("picture");

    /// <summary>The stand-in of the profile <paramref name="world"/> is logged in with, or null for none.</summary>
    public static ProfileStandIn? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<LocalProfileClient>()?.Profile is not { } profile)
        {
            return null;
        }

        var picture = FacebookManager.TryReadPicture(FacebookManager.ProfilePictureIn(world.DataFolder), out _, out _);
        return new ProfileStandIn(TypedMask.Mask(profile.Name), TypedMask.Mask(profile.Email), picture);
    }

    public void WriteTo(Utf8JsonWriter json, JsonEncodedText property)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.WriteStartObject(property);
        json.WriteString(NameField, Name);
        json.WriteString(EmailField, Email);
        json.WriteBoolean(PictureField, Picture);
        json.WriteEndObject();
    }

    /// <exception cref="FormatException">It is not a profile's stand-in.</exception>
    public static ProfileStandIn Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(NameField.Value, out var name) || name.ValueKind != JsonValueKind.String ||
            name.GetString()!.Trim().Length == 0 || !e.TryGetProperty(EmailField.Value, out var email) || email.ValueKind != JsonValueKind.String ||
            !e.TryGetProperty(PictureField.Value, out var picture) || picture.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw new FormatException("'profile' is not a name that is not blank, an e-mail address and whether its picture shows");
        }

        return new ProfileStandIn(name.GetString()!, email.GetString()!, picture.GetBoolean());
    }

    /// <summary>Logs <paramref name="world"/>, which has not built its start scene yet, in with this profile, as a relaunch finds it.</summary>
    /// <exception cref="IOException">The picture cannot be written to the world's data folder.</exception>
    /// <exception cref="UnauthorizedAccessException">The picture cannot be written to the world's data folder.</exception>
    public void LogIn(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Settings.SetString(LocalProfileClient.NameKey, Name);
        world.Settings.SetString(LocalProfileClient.EmailKey, Email);
        if (Picture)
        {
            var path = FacebookManager.ProfilePictureIn(world.DataFolder);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, PngCodec.Encode(AvatarPainter.Paint(Name, LocalProfileClient.DefaultPictureSize)));
        }
    }
}
