using PowerRace.Game.Powers;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Heroes;

/// <summary>
/// A hero's timed power change and its queue. A change takes 0.4 s: the transition effect and the old power's
/// clean-up at once, the body swap at 0.2 s, and at 0.4 s the new power's set-up, its action fired once, the
/// target forgotten, <see cref="SuperPowers.currentBody"/> updated and the pause lifted.
/// </summary>
/// <remarks>
/// A request that arrives while a change is under way is queued rather than run alongside it: only the latest
/// such request is kept, and it starts the moment the running change ends (unless it names the power that change
/// arrived at). Two overlapping changes would each swap bodies and leave two bodies showing.
/// </remarks>
internal sealed class PowerChanger
{
    private const int NoPower = -1;

    // Each half of a change. Immutable, so one instance serves every hero.
    private static readonly WaitForSeconds ChangeHalf = new(0.2f);

    private readonly SuperPowers _hero;
    private Routine? _change;
    private ChangeSteps _steps;
    private int _changeTarget = NoPower;
    private int _queuedPower = NoPower;

    // The body the running change has shown, from its swap to its end.
    private int _shownBody = NoPower;

    public PowerChanger(SuperPowers hero)
    {
        _hero = hero;
        _steps = new ChangeSteps(this);
        _steps.PrepareFor(hero);
    }

    public bool IsChanging => _change is { IsRunning: true };

    /// <summary>A change to <paramref name="index"/>: begun now, queued behind a running change, or nothing when the hero has it.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not a power index.</exception>
    public void Request(int index)
    {
        if (!PowerTable.Has(index))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"A power index is 0 to {PowerTable.Count - 1}.");
        }

        if (IsChanging)
        {
            _queuedPower = index == _changeTarget ? NoPower : index;
            return;
        }

        if (index != _hero.currentBody)
        {
            Begin(index);
        }
    }

    /// <summary>Ends a change under way where it stands: the body it showed hidden again, the queue emptied, the pause lifted.</summary>
    public void Abandon()
    {
        _queuedPower = NoPower;
        if (!IsChanging)
        {
            return;
        }

        _change!.Stop();
        if (_shownBody != NoPower)
        {
            _hero.BodyMesh(_shownBody).SetActive(false);
        }

        _shownBody = NoPower;
        _changeTarget = NoPower;
        _hero.pauseAction = false;
    }

    private void Begin(int next)
    {
        _changeTarget = next;
        _queuedPower = NoPower;

        // A change begun from the end of the one before gets a body of its own: that one is still finishing.
        var steps = _steps.IsRunning ? (_steps = new ChangeSteps(this)) : _steps;
        steps.next = next;
        _change = _hero.StartCoroutine(steps);
    }

    /// <summary>The change itself, run again for every change so that none allocates.</summary>
    private sealed class ChangeSteps(PowerChanger changer) : StepRoutine
    {
        public int next;

        protected override bool Step(int step, out object? wait)
        {
            var hero = changer._hero;
            wait = ChangeHalf;
            switch (step)
            {
                case 0:
                    hero.Required(hero.transition, nameof(hero.transition)).Play();
                    if (PowerTable.Has(hero.currentBody))
                    {
                        PowerTable.At(hero.currentBody).Leave(hero);
                    }

                    hero.pauseAction = true;
                    return true;
                case 1:
                    hero.BodyMesh(hero.currentBody).SetActive(false);
                    hero.BodyMesh(next).SetActive(true);
                    changer._shownBody = next;
                    return true;
                default:
                    changer.Arrive(next);
                    return false;
            }
        }
    }

    private void Arrive(int next)
    {
        var hero = _hero;
        _shownBody = NoPower;

        hero.GameObject.Layer = SuperPowers.FirstPowerLayer + next;
        hero.currentPower = hero.ActionOf(next);
        PowerTable.At(next).Enter(hero);

        // The new action fires now whether or not anything is in range, and the target is forgotten so that an
        // obstacle still ahead is reported again to the new power.
        hero.currentPower?.Invoke();
        hero.targetTransform = null;
        hero.currentBody = next;
        hero.pauseAction = false;

        var queued = _queuedPower;
        _queuedPower = NoPower;
        if (queued != NoPower && queued != hero.currentBody)
        {
            // Started before this routine returns, so no frame sees the pause lifted in between.
            Begin(queued);
        }
    }
}
