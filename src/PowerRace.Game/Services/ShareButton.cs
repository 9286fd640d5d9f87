using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace com.brackenmoor.SDK;

/// <summary>A level scene's share button: asks the social manager, which outlives the scene, to share the game's link.</summary>
public sealed class ShareButton : Component
{
    public const string UnavailableText = "Sharing is not available here.";

    /// <summary>Where the outcome shows when there is no manager to report it.</summary>
    public Text? status;

    public void Share()
    {
        if (FacebookManager.Find(World) is { } manager)
        {
            manager.ShareOnFacebook();
            return;
        }

        Debug.LogWarning("No FacebookManager: the share was not made.", this);
        if (status.IsAlive())
        {
            status!.Content = UnavailableText;
        }
    }
}
