using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Game.SmashHero;

/// <summary>
/// The start scene's way into the smash run: its button and the key S load the smash run's scene, and its label
/// shows the best time. The tap on the button is the button's alone: it does not also start the race.
/// </summary>
public sealed class SmashRunEntry : Component
{
    public Text? bestText;

    public const string BestPrefix = "BEST SMASH ";

    public void Enter() => World.Scenes.LoadScene(SmashRun.SceneIndex);

    protected override void Start()
    {
        if (bestText is not null)
        {
            bestText.Content = BestPrefix + SmashBestTime.Format(SmashBestTime.Read(World.Settings, Debug));
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.S))
        {
            Enter();
        }
    }
}
