using System.Text;
using PowerRace.Platform;
using PowerRace.Platform.Services;
using PowerRace.Platform.UI;

namespace com.brackenmoor.SDK;

/// <summary>
/// The in-game form where the player types the name and e-mail address of the local profile when logging in.
/// While it is open it holds the keyboard, so keys and typing reach nothing else: Tab or a tap changes the
/// field, Enter or OK logs in, Esc or CANCEL cancels, and so does an empty name. What is typed is kept as
/// plain text. It answers the local social client's login, which it registers with while it lives.
/// </summary>
public sealed class ProfileLoginForm : Component, ILoginPrompt
{
    public const int MaxNameLength = 32;
    public const int MaxEmailLength = 64;
    public const string Caret = "_";

    /// <summary>The form's root, shown while a login asks for a profile.</summary>
    public GameObject? root;
    public Text? nameField;
    public Text? emailField;
    public Image? nameBox;
    public Image? emailBox;
    public Button? nameButton;
    public Button? emailButton;
    public Button? okButton;
    public Button? cancelButton;

    private static readonly System.Numerics.Vector4 FocusedBox = new(1f, 1f, 1f, 1f);
    private static readonly System.Numerics.Vector4 IdleBox = new(0.82f, 0.85f, 0.9f, 1f);

    private readonly StringBuilder _name = new();
    private readonly StringBuilder _email = new();
    private Action<LocalProfile?>? _answer;
    private bool _emailFocused;
    private LocalProfileClient? _client;

    public bool IsOpen => _answer is not null;

    /// <summary>What the name field holds now.</summary>
    public string TypedName => _name.ToString();

    public string TypedEmail => _email.ToString();

    public void AskForProfile(LocalProfile? current, Action<LocalProfile?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (IsOpen)
        {
            answer(null);
            return;
        }

        _answer = answer;
        _name.Clear().Append(current?.Name);
        _email.Clear().Append(current?.Email);
        _emailFocused = false;
        root?.SetActive(true);
        Input.CaptureKeyboard(this);
        ShowFields();
    }

    /// <summary>Logs in with what was typed; an empty name cancels.</summary>
    public void Submit()
    {
        var name = _name.ToString().Trim();
        Close(name.Length == 0 ? null : new LocalProfile(name, _email.ToString().Trim()));
    }

    public void Cancel() => Close(null);

    public void FocusName() => Focus(email: false);

    public void FocusEmail() => Focus(email: true);

    protected override void Awake()
    {
        okButton?.OnClick.AddListener(Submit);
        cancelButton?.OnClick.AddListener(Cancel);
        nameButton?.OnClick.AddListener(FocusName);
        emailButton?.OnClick.AddListener(FocusEmail);
        root?.SetActive(false);
        _client = World.GetSystem<LocalProfileClient>();
        if (_client is not null)
        {
            _client.Prompt = this;
        }
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        var typed = Input.TypedTextFor(this);
        var changed = false;
        for (var i = 0; i < typed.Count; i++)
        {
            changed |= Type(typed[i]);
        }

        if (Input.GetKeyDownFor(this, Key.Backspace))
        {
            changed |= Erase();
        }

        if (Input.GetKeyDownFor(this, Key.Tab))
        {
            Focus(!_emailFocused);
        }
        else if (changed)
        {
            ShowFields();
        }

        if (Input.GetKeyDownFor(this, Key.Escape))
        {
            Cancel();
        }
        else if (Input.GetKeyDownFor(this, Key.Enter))
        {
            Submit();
        }
    }

    protected override void OnDestroy()
    {
        // A login still asking when the scene goes ends as cancelled, and the keyboard is given back.
        Close(null);
        if (_client is not null && ReferenceEquals(_client.Prompt, this))
        {
            _client.Prompt = null;
        }
    }

    private bool Type(char c)
    {
        if (char.IsControl(c))
        {
            return false;
        }

        var field = _emailFocused ? _email : _name;
        if (field.Length >= (_emailFocused ? MaxEmailLength : MaxNameLength))
        {
            return false;
        }

        field.Append(c);
        return true;
    }

    private bool Erase()
    {
        var field = _emailFocused ? _email : _name;
        if (field.Length == 0)
        {
            return false;
        }

        var cut = field.Length >= 2 && char.IsLowSurrogate(field[^1]) && char.IsHighSurrogate(field[^2]) ? 2 : 1;
        field.Length -= cut;
        return true;
    }

    private void Focus(bool email)
    {
        _emailFocused = email;
        ShowFields();
    }

    private void ShowFields()
    {
        if (nameField.IsAlive())
        {
            nameField!.Content = _name + (IsOpen && !_emailFocused ? Caret : string.Empty);
        }

        if (emailField.IsAlive())
        {
            emailField!.Content = _email + (IsOpen && _emailFocused ? Caret : string.Empty);
        }

        if (nameBox.IsAlive())
        {
            nameBox!.Color = _emailFocused ? IdleBox : FocusedBox;
        }

        if (emailBox.IsAlive())
        {
            emailBox!.Color = _emailFocused ? FocusedBox : IdleBox;
        }
    }

    private void Close(LocalProfile? profile)
    {
        if (_answer is not { } answer)
        {
            return;
        }

        _answer = null;
        Input.ReleaseKeyboard(this);
        if (root.IsAlive())
        {
            root!.SetActive(false);
        }

        answer(profile);
    }
}
