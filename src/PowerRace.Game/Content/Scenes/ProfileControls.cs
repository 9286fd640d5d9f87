/*
 * Builds the object trees for the profile corner and the login form, then hands their parts to the
 * components that run them. Build and BuildLoginForm are independent entry points, each returning
 * the component it has wired. Both assemble their trees from ButtonBox and the shared Label
 * helper, with Detail laying out the menu's lines and Field the form's inputs. No tap handlers are
 * attached and nothing is hidden here: the returned components receive references to the buttons,
 * texts and roots, so a control added to a tree also needs a field assigned before the return.
 */
using System.Numerics;
using com.brackenmoor.SDK;
using PowerRace.Platform;
using PowerRace.Platform.UI;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// The start scene's profile corner and login form:
/// <code>
/// ProfileCanvas     canvas over the start screen
///   ProfileButton   "LOG IN", or the picture and the name; its labels are the social manager's
///   ProfileStatus   the social manager's status line
///   ProfileMenu     e-mail address, user id and permissions, CHANGE and LOG OUT; shown by a tap on a logged-in profile
/// LoginForm         canvas on top of everything, inactive until a login asks for a profile
///   Backdrop        takes every tap while the form is open
///     Card          title, note, NAME and E-MAIL fields, OK and CANCEL
/// </code>
/// </summary>
internal static class ProfileControls
{
    /// <summary>
    /// Must stay above the 20 that Build gives ProfileCanvas, or the profile corner would cover the
    /// open form.
    /// </summary>
    public const int FormSortOrder = 40;

    /// <summary>
    /// Anchors are fractions of the parent with y running downwards, so (1, 0) is the top right
    /// corner. Offsets from it need a negative x and a positive y to land on the screen.
    /// </summary>
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector4 Ink = Rgb(0x1B2631);

    public static ProfileButton Build(World world)
    {
        var canvas = CanvasObject(world, "ProfileCanvas", sortOrder: 20);

        // The offset places the centre, so -180 with a width of 320 spans -340 to -20: a 20-unit
        // margin at the screen's right edge. The status line and the menu end at the same margin,
        // so changing a width means moving its centre by half as much.
        var (buttonObject, button) = ButtonBox(canvas, "ProfileButton", TopRight, new Vector2(-180f, 64f), new Vector2(320f, 88f), Rgb(0x2F6FE0));
        var pictureObject = world.CreateObject("Picture", buttonObject.Transform);
        pictureObject.AddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(72f, 72f));
        var picture = pictureObject.AddComponent<Image>();
        // Keeps the picture from taking taps itself, as it lies over the left end of the button.
        picture.RaycastTarget = false;
        var name = Label(buttonObject, "Name", "", new Vector2(0f, 0.5f), new Vector2(202f, 0f), new Vector2(216f, 40f), 20);
        name.Alignment = TextAlignment.MiddleLeft;
        // Shares the button's face with the name label: the caption spans 10 to 310 across and the
        // name 94 to 310, so the two would overprint if both showed text.
        var caption = Label(buttonObject, "Caption", ProfileButton.LogInText, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 60f), 40);

        var status = Label(canvas, "ProfileStatus", "", TopRight, new Vector2(-300f, 128f), new Vector2(560f, 30f), 20);
        status.Alignment = TextAlignment.MiddleRight;

        var menu = world.CreateObject("ProfileMenu", canvas.Transform);
        // Centred at 248 and 216 high, the menu runs from 140 to 356 down the screen, clear of the
        // button, which ends at 108.
        menu.AddComponent<UiRect>().Place(TopRight, new Vector2(-180f, 248f), new Vector2(320f, 216f));
        menu.AddComponent<Image>().Color = new Vector4(0.06f, 0.09f, 0.16f, 0.8f);
        // A tap on the menu's background is the menu's, not a tap to play.
        menu.AddComponent<Button>();
        var email = Detail(menu, "Email", "MAIL", 22f);
        var userId = Detail(menu, "UserId", "ID", 48f);
        var permissions = Detail(menu, "Permissions", "GRANTS", 74f);
        var (changeObject, change) = ButtonBox(menu, "ChangeButton", new Vector2(0.5f, 0f), new Vector2(0f, 124f), new Vector2(300f, 52f), Rgb(0xF7F9F9));
        Label(changeObject, "Text", "CHANGE", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 40f), 30).Color = Ink;
        var (logOutObject, logOut) = ButtonBox(menu, "LogOutButton", new Vector2(0.5f, 0f), new Vector2(0f, 184f), new Vector2(300f, 52f), Rgb(0xF7F9F9));
        Label(logOutObject, "Text", "LOG OUT", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 40f), 30).Color = Rgb(0x922B21);

        // The manager takes these labels; the button shows or hides them.
        var labels = canvas.AddComponent<FacebookLabels>();
        // These six objects are also given to the ProfileButton below, so both components work on
        // the same instances. Replacing one means changing both assignments.
        labels.userProfilePicture = picture;
        labels.userName = name;
        labels.userEmail = email;
        labels.userID = userId;
        labels.userPermission = permissions;
        labels.errorDisplay = status;

        var profile = canvas.AddComponent<ProfileButton>();
        profile.button = button;
        profile.picture = picture;
        profile.nameText = name;
        profile.emailText = email;
        profile.userIdText = userId;
        profile.permissionText = permissions;
        profile.caption = caption;
        profile.menu = menu;
        profile.changeButton = change;
        profile.logOutButton = logOut;
        profile.status = status;
        return profile;
    }

    /// <summary>
    /// The form component sits on the holder and the canvas is a child of it, so switching the
    /// canvas off through root leaves the component's own object active.
    /// </summary>
    public static ProfileLoginForm BuildLoginForm(World world)
    {
        var holder = world.CreateObject("LoginForm");
        var form = holder.AddComponent<ProfileLoginForm>();

        var root = CanvasObject(world, "LoginFormCanvas", FormSortOrder);
        // CanvasObject makes a root object, so the canvas has to be moved under the holder
        // afterwards.
        root.Transform.SetParent(holder.Transform);
        var backdrop = world.CreateObject("Backdrop", root.Transform);
        backdrop.AddComponent<UiRect>().Stretch();
        backdrop.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.6f);
        backdrop.AddComponent<Button>();

        // Under the backdrop, so a tap on the card but off its controls is the backdrop's too.
        var card = world.CreateObject("Card", backdrop.Transform);
        card.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660f, 470f));
        card.AddComponent<Image>().Color = Rgb(0x2F6FE0);
        Label(card, "Title", "YOUR PROFILE", new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(620f, 60f), 40);
        Label(card, "Note", "A local profile, kept on this computer only", new Vector2(0.5f, 0f), new Vector2(0f, 88f), new Vector2(620f, 30f), 20)
            .Color = new Vector4(1f, 1f, 1f, 0.8f);

        // A field fills from 15 above its y to 74 below it. Name at 148 therefore ends at 222, and
        // E-mail at 252 starts at 237, leaving a gap of 15.
        var (nameBox, nameText, nameButton) = Field(card, "Name", "NAME", 148f);
        var (emailBox, emailText, emailButton) = Field(card, "Email", "E-MAIL", 252f);

        // Anchored to the card's bottom edge, so a negative y moves up. On the 470-high card the
        // button spans 364 to 436 from the top, between the e-mail box ending at 326 and the key
        // hints starting at 442.
        var (okObject, ok) = ButtonBox(card, "OkButton", new Vector2(0.5f, 1f), new Vector2(-150f, -70f), new Vector2(260f, 72f), Rgb(0xF7F9F9));
        Label(okObject, "Text", "OK", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 60f), 40).Color = Rgb(0x1E8449);
        var (cancelObject, cancel) = ButtonBox(card, "CancelButton", new Vector2(0.5f, 1f), new Vector2(150f, -70f), new Vector2(260f, 72f), Rgb(0xF7F9F9));
        Label(cancelObject, "Text", "CANCEL", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 60f), 40).Color = Rgb(0x922B21);
        Label(card, "Keys", "Enter: OK   Tab: next field   Esc: cancel", new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(620f, 24f), 20)
            .Color = new Vector4(1f, 1f, 1f, 0.7f);

        form.root = root;
        form.nameField = nameText;
        form.emailField = emailText;
        form.nameBox = nameBox;
        form.emailBox = emailBox;
        form.nameButton = nameButton;
        form.emailButton = emailButton;
        form.okButton = ok;
        form.cancelButton = cancel;
        return form;
    }

    /// <summary>A small captioned line of the menu, <paramref name="y"/> below its top; returns the value's text.</summary>
    private static Text Detail(GameObject menu, string name, string caption, float y)
    {
        // The caption covers 10 to 94 across and the value 104 to 316, which just fits the menu's
        // width of 320. A wider caption would run into the value.
        var title = Label(menu, $"{name}Caption", caption, new Vector2(0f, 0f), new Vector2(52f, y), new Vector2(84f, 24f), 20);
        title.Alignment = TextAlignment.MiddleLeft;
        title.Color = new Vector4(1f, 1f, 1f, 0.6f);
        var value = Label(menu, name, "", new Vector2(0f, 0f), new Vector2(210f, y), new Vector2(212f, 24f), 20);
        value.Alignment = TextAlignment.MiddleLeft;
        return value;
    }

    /// <summary>
    /// Makes one captioned input, with y the centre of the caption and the box centred 46 below it.
    /// The value starts empty and is a plain text on a button, so typing has to be handled by
    /// whoever receives the returned parts.
    /// </summary>
    private static (Image Box, Text Value, Button Button) Field(GameObject card, string name, string title, float y)
    {
        var caption = Label(card, $"{name}Caption", title, new Vector2(0f, 0f), new Vector2(160f, y), new Vector2(260f, 30f), 20);
        caption.Alignment = TextAlignment.MiddleLeft;
        var (boxObject, button) = ButtonBox(card, $"{name}Field", new Vector2(0.5f, 0f), new Vector2(0f, y + 46f), new Vector2(600f, 56f), Rgb(0xFFFFFF));
        var value = Label(boxObject, "Value", "", new Vector2(0f, 0.5f), new Vector2(300f, 0f), new Vector2(580f, 40f), 30);
        value.Alignment = TextAlignment.MiddleLeft;
        value.Color = Ink;
        // The image cannot be missing, since ButtonBox has just added it to this object.
        return (boxObject.GetComponent<Image>()!, value, button);
    }

    /// <summary>
    /// Creates a coloured, tappable rectangle without a label. The object is returned beside the
    /// button so that callers can parent their own text or picture to it.
    /// </summary>
    private static (GameObject Object, Button Button) ButtonBox(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color)
    {
        var go = parent.World.CreateObject(name, parent.Transform);
        go.AddComponent<UiRect>().Place(anchor, position, size);
        var face = go.AddComponent<Image>();
        face.Color = color;
        var button = go.AddComponent<Button>();
        // Ties the button to the image added above, so the image has to exist first.
        button.TargetGraphic = face;
        return (go, button);
    }
}
