using System.Globalization;
using PowerRace.Game.Singletons;
using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Game.LevelFlow;

/// <summary>
/// The persistent game state: the level number, its label and its stored copy. Created in the start scene,
/// it survives every scene load. In the start scene <see cref="currentLevel"/> is the last level started
/// minus 1; in a level scene, after the level start, it is the level being played.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>Settings key of the number of the last level whose scene started.</summary>
    public const string LevelKey = "level";

    public const string LabelPrefix = "LEVEL: ";

    /// <summary>The level scenes (build indexes 1 to this) that the level number cycles through.</summary>
    public const int LevelSceneCount = 3;

    public int currentLevel;

    /// <summary>Shows the level number; it lives under the game state's own object so it survives loads with it.</summary>
    public Text? levelText;

    /// <summary>The one live game state (of the world that created one last on this thread).</summary>
    /// <exception cref="InvalidOperationException">No start scene has created one yet.</exception>
    public static GameManager Instance => WorldSingleton<GameManager>.Current ?? throw Missing();

    /// <summary>The live game state of <paramref name="world"/>, or null when that world has none.</summary>
    public static GameManager? Find(World world) => WorldSingleton<GameManager>.Find(world);

    /// <summary>
    /// The live game state of <paramref name="world"/>. The level flow reaches it this way rather than through
    /// <see cref="Instance"/>, so that worlds stepped in turn on one thread each move their own level number.
    /// </summary>
    /// <exception cref="InvalidOperationException">That world's start scene has not created one.</exception>
    public static GameManager Of(World world) => Find(world) ?? throw Missing();

    protected override void Awake()
    {
        if (!WorldSingleton<GameManager>.Register(this))
        {
            return;
        }

        World.DontDestroyOnLoad(GameObject);
        currentLevel = StoredLevel() is { } stored ? stored - 1 : 0;
    }

    /// <summary>Stores <see cref="currentLevel"/> under "level" (saved at once) and shows it on the label.</summary>
    public void UpdateLevel()
    {
        var settings = World.Settings;
        settings.SetInt(LevelKey, currentLevel);
        settings.Save();
        if (levelText is null)
        {
            throw new InvalidOperationException("GameManager.levelText is not set; the level number cannot be shown.");
        }

        levelText.Content = LabelPrefix + currentLevel.ToString(CultureInfo.InvariantCulture);
    }

    private static InvalidOperationException Missing() =>
        new("There is no GameManager: the start scene, which holds it, has not been loaded.");

    /// <summary>
    /// The stored level number, or null when there is none. A stored value that is not a positive whole number
    /// (a hand-edited or damaged store) is not used: the scene offset taken from it would be negative. The
    /// store then keeps that file aside and the backup's level, when it is good, is played instead.
    /// </summary>
    private int? StoredLevel()
    {
        var settings = World.Settings;
        if (!settings.HasKey(LevelKey))
        {
            return null;
        }

        var value = settings.GetInt(LevelKey, 0);
        if (value >= 1)
        {
            return value;
        }

        // A text under the key reads as 0 above; show what is really there.
        var shown = Quoted.Cut(settings.GetString(LevelKey, value.ToString(CultureInfo.InvariantCulture)));
        var (fromBackup, keptAside) = settings.RecoverInt(LevelKey, level => level >= 1);
        var outcome = fromBackup is { } backup
            ? $"going back to the backup's level {backup.ToString(CultureInfo.InvariantCulture)}"
            : "starting from level 1";
        Debug.LogWarning($"Stored level '{shown}' is not a positive whole number; {outcome} ({keptAside}).", this);
        return fromBackup;
    }
}
