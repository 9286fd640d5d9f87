namespace PowerRace.Game.Audio;

/// <summary>The game's sound cue names, which the window's sound device knows a sound for each of.</summary>
public static class SoundCues
{
    public const string Laser = "laser";
    public const string Rock = "rock";
    public const string Ice = "ice";
    public const string Lava = "lava";
    public const string Flash = "flash";
    public const string Break = "break";
    public const string Melt = "melt";
    public const string Cut = "cut";
    public const string Footstep = "footstep";
    public const string Button = Platform.UI.Button.ClickCue;
    public const string Finish = "finish";
    public const string Win = "win";
    public const string Lose = "lose";

    /// <summary>Every cue, in a fixed order.</summary>
    public static IReadOnlyList<string> All { get; } = [Laser, Rock, Ice, Lava, Flash, Break, Melt, Cut, Footstep, Button, Finish, Win, Lose];
}
