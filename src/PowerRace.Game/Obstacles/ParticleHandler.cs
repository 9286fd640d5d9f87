using PowerRace.Platform;
using PowerRace.Platform.Effects;

namespace PowerRace.Game.Obstacles;

/// <summary>Switches between two effects: key C plays <see cref="scatter"/> and stops <see cref="fall"/>, key V the other way round.</summary>
public sealed class ParticleHandler : Component
{
    /// <summary>Played on C, stopped on V.</summary>
    public ParticleEffect? scatter;

    /// <summary>Played on V, stopped on C.</summary>
    public ParticleEffect? fall;

    [NonSerialized] private bool _warned;

    protected override void Update()
    {
        // C first, then V: both in one frame leave the fall playing and the scatter stopped.
        if (Input.GetKeyDown(Key.C))
        {
            Play(scatter);
            Stop(fall);
        }

        if (Input.GetKeyDown(Key.V))
        {
            Stop(scatter);
            Play(fall);
        }
    }

    private void Play(ParticleEffect? effect)
    {
        if (Usable(effect))
        {
            effect.Play();
        }
    }

    private void Stop(ParticleEffect? effect)
    {
        if (Usable(effect))
        {
            effect.Stop();
        }
    }

    private bool Usable([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] ParticleEffect? effect)
    {
        if (effect.IsAlive())
        {
            return true;
        }

        if (!_warned)
        {
            _warned = true;
            Debug.LogWarning($"ParticleHandler '{Name}' is missing an effect; it switches the one it has.", this);
        }

        return false;
    }
}
