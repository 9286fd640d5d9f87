using PowerRace.Platform;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// Makes its crowd cheer, once, in the first frame in which one of the racers stands at or past the finish
/// line: the moment the hero that gets there first decides the level. It watches places only, so it needs
/// nothing from the heroes themselves. Spectators may stand still with their animators off until then; the
/// cheer switches them on.
/// </summary>
public sealed class CrowdCheer : Component
{
    /// <summary>The crowd that cheers.</summary>
    public CrowdController? crowd;

    /// <summary>The finish line; a racer at or past its z has crossed it.</summary>
    public Transform? finishLine;

    /// <summary>Who is racing.</summary>
    public Transform?[] racers = [];

    [NonSerialized] private bool _cheered;
    [NonSerialized] private bool _warned;

    public bool HasCheered => _cheered;

    protected override void Update()
    {
        if (_cheered)
        {
            return;
        }

        if (!crowd.IsAlive() || !finishLine.IsAlive())
        {
            if (!_warned)
            {
                _warned = true;
                Debug.LogWarning($"CrowdCheer '{Name}' has no crowd or no finish line; it stays quiet.", this);
            }

            return;
        }

        var finishZ = finishLine.Position.Z;
        for (var i = 0; i < racers.Length; i++)
        {
            var racer = racers[i];
            if (racer.IsAlive() && racer.Position.Z >= finishZ)
            {
                _cheered = true;
                var animators = crowd.Animators;
                for (var a = 0; a < animators.Count; a++)
                {
                    if (animators[a].IsAlive())
                    {
                        animators[a].Enabled = true;
                    }
                }

                crowd.StartCheering();
                return;
            }
        }
    }
}
