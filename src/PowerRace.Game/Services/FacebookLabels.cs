using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace com.brackenmoor.SDK;

/// <summary>
/// A scene's labels for the social manager, which outlives the scenes: when the scene comes up they become the
/// manager's labels, and when it goes the manager lets go of them. Any of them may be left unset.
/// </summary>
public sealed class FacebookLabels : Component
{
    public Image? userProfilePicture;
    public Text? userID;
    public Text? userName;
    public Text? userEmail;
    public Text? userPermission;
    public Text? errorDisplay;

    protected override void Awake() => FacebookManager.Find(World)?.BindLabels(this);

    protected override void OnDestroy() => FacebookManager.Find(World)?.UnbindLabels(this);
}
