using System.Diagnostics.CodeAnalysis;
using PowerRace.Platform;
using PowerRace.Platform.Routines;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Heroes;

/// <summary>
/// The on-screen power buttons. A tap on one runs the actions bound to it (the player's power selection), then
/// locks that button for <see cref="cooldownTime"/> while its mask drains from full to empty. Only the tapped
/// button cools down; several can cool at once.
/// </summary>
/// <remarks>
/// Cool-downs are routines of this component, so it belongs on an object that stays active while the buttons
/// are hidden and shown again (not under the button holder itself): hiding its object would end a cool-down
/// and leave that button locked.
/// </remarks>
[SuppressMessage("Naming", "CA1708", Justification = "The scene contract names both the record PowerButton and the field powerButton.")]
public sealed class PowerSelection : Component
{
    /// <summary>Seconds a tapped button stays locked.</summary>
    public float cooldownTime = 2f;

    /// <summary>The buttons, in any order.</summary>
    public PowerButton[] powerButton = [];

    /// <summary>One tappable button with its cool-down overlay and its bound actions.</summary>
    [Serializable]
    public sealed class PowerButton
    {
        public Button? button;

        /// <summary>Cool-down overlay; its object shows only while the button is locked.</summary>
        public Image? mask;

        /// <summary>Run on every accepted tap; may be empty or missing.</summary>
        public EventList? onButtonPress = new();

        // The cool-down run, made when the buttons are wired.
        [NonSerialized] internal CooldownSteps? cooldown;
    }

    /// <summary>Wires every entry's button, in array order. Nothing is unwired later.</summary>
    protected override void Awake()
    {
        for (var i = 0; i < powerButton.Length; i++)
        {
            var entry = powerButton[i] ?? throw new InvalidOperationException($"'{Name}' has no power button entry at {i}.");
            var button = entry.button ?? throw new InvalidOperationException($"Power button entry {i} of '{Name}' has no button.");
            button.OnClick.AddListener(() => Tap(entry));
            entry.cooldown = new CooldownSteps(this);
            entry.cooldown.PrepareFor(this);
        }
    }

    /// <summary>An accepted tap: the bound actions, then the lock, the mask and the cool-down, in that order.</summary>
    private void Tap(PowerButton entry)
    {
        entry.onButtonPress?.Invoke(Debug);

        var button = entry.button!;
        button.Interactable = false;
        var mask = entry.mask ?? throw new InvalidOperationException($"Power button '{button.Name}' of '{Name}' has no mask.");
        mask.GameObject.SetActive(true);

        // A tap that gets through while its button still cools down starts a cool-down of its own beside it.
        var cooldown = entry.cooldown is { IsRunning: false } idle ? idle : new CooldownSteps(this);
        cooldown.button = button;
        cooldown.mask = mask;
        StartCoroutine(cooldown);
    }

    /// <summary>
    /// One button's cool-down. The first pass runs inside the tap, so the mask is already a frame short of full;
    /// the last pass can take the timer below 0, which the image shows as empty for a frame before it hides.
    /// </summary>
    internal sealed class CooldownSteps(PowerSelection selection) : StepRoutine
    {
        public Button button = null!;
        public Image mask = null!;
        private float _timer;

        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0)
            {
                _timer = selection.cooldownTime;
            }

            if (_timer > 0f)
            {
                _timer -= selection.Time.DeltaTime;
                mask.FillAmount = _timer / selection.cooldownTime;
                return true;
            }

            mask.GameObject.SetActive(false);
            button.Interactable = true;
            return false;
        }
    }
}
