using PowerRace.Game.Heroes;

namespace PowerRace.Game.Powers;

/// <summary>
/// One of a racing hero's powers. A power holds no state of its own: it acts on the hero's fields, so one
/// instance in <see cref="PowerTable"/> serves every hero.
/// </summary>
public interface IHeroPower
{
    /// <summary>The power index: the hero's body, its physics layer (20 + index) and its place in the table.</summary>
    SuperPowers.StartPower Index { get; }

    /// <summary>Whether this is the power to ask for on open track, with nothing in the way.</summary>
    bool SuitsOpenTrack { get; }

    /// <summary>
    /// The hero starts the level with this power: only what the scene does not already show (the body, the
    /// layer and the action are set by the hero). Speed and detection distance stay at their normal values.
    /// </summary>
    void EnterAtStart(SuperPowers hero);

    /// <summary>The end of a change into this power: speed, detection distance and the power's own effects.</summary>
    void Enter(SuperPowers hero);

    /// <summary>The start of a change away from this power: its pose, effects and flags are cleared.</summary>
    void Leave(SuperPowers hero);

    /// <summary>Acts once on what lies ahead: starts a new run of the power's routine on the hero.</summary>
    void Act(SuperPowers hero);

    /// <summary>The per-frame step, run for every power whatever the hero's current one (a beam can outlast a change).</summary>
    void Step(SuperPowers hero);
}
