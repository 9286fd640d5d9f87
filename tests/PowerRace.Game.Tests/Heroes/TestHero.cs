using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Tests.Heroes;

/// <summary>
/// A hero as the player's and the rival's drive it: it runs along +z at its current speed and, while the race
/// runs and no change is under way, detects forward. It also records every action run it sees start.
/// </summary>
internal sealed class TestHero : SuperPowers
{
    private readonly (Routine? Run, int Number)[] _seen = new (Routine?, int)[PowerCount];

    /// <summary>The check action passed to detection (the rival passes its random pick).</summary>
    public Action? checkAction;

    /// <summary>Every action run started so far, in order, with the frame that first saw it.</summary>
    public List<(long Frame, StartPower Power)> Actions { get; } = [];

    public int ActionsOf(StartPower power) => Actions.Count(a => a.Power == power);

    public void Select(int index) => SetPower(index);

    public void Fire() => Shoot();

    public void Abandon() => AbandonPowerChange();

    public Routine Recover() => StartCoroutine(ResetSpeed());

    protected override void Update()
    {
        if (!gameEnded)
        {
            Transform.Position += Vector3.UnitZ * movementSpeed * Time.DeltaTime;
            if (!pauseAction)
            {
                CheckObstacles(checkAction);
            }
        }
    }

    // After the routines of the frame, so actions begun by detection and by a change's end are both seen.
    protected override void LateUpdate()
    {
        Note(StartPower.Laser, laserPower);
        Note(StartPower.Rock, punchPower);
        Note(StartPower.Ice, icePower);
        Note(StartPower.Lava, lavaPower);
        Note(StartPower.Flash, flashPower);
    }

    private void Note(StartPower power, Routine? run)
    {
        // A power's runs may share one handle, which counts them.
        if (run is not null && (!ReferenceEquals(run, _seen[(int)power].Run) || run.RunNumber != _seen[(int)power].Number))
        {
            _seen[(int)power] = (run, run.RunNumber);
            Actions.Add((Time.FrameCount, power));
        }
    }
}
