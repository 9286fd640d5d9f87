using System.Collections;
using com.brackenmoor.SDK;
using PowerRace.Game.Singletons;
using PowerRace.Platform;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.LevelFlow;

/// <summary>
/// One per level scene. At the end of the scene's first frame it advances the level number, reports the
/// level start and stores and shows the new number.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>The level manager of the running level scene.</summary>
    /// <exception cref="InvalidOperationException">No level scene has been loaded yet.</exception>
    public static LevelManager Instance => WorldSingleton<LevelManager>.Current ??
        throw new InvalidOperationException("There is no LevelManager: no level scene has been loaded.");

    /// <summary>The live level manager of <paramref name="world"/>, or null when that world has none.</summary>
    public static LevelManager? Find(World world) => WorldSingleton<LevelManager>.Find(world);

    // A second one in the scene removes its own object.
    protected override void Awake() => WorldSingleton<LevelManager>.Register(this);

    protected override void Start() => StartCoroutine(LevelStart());

    private IEnumerator LevelStart()
    {
        // After every object of the scene has been created and has run its first frame.
        yield return Wait.EndOfFrame;

        var game = GameManager.Of(World);
        game.currentLevel = LevelNumber.Next(game.currentLevel);
        LevelEvents.ReportStart(this, game.currentLevel);
        game.UpdateLevel();
    }
}
