using System.Collections;
using PowerRace.Platform;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.SmashHero;

/// <summary>The spectators by the end platform: each child hops in place, in turn, once the end gang is down.</summary>
public sealed class SpectatorCheer : Component
{
    public float hopHeight = 0.6f;
    public float hopSeconds = 0.5f;

    /// <summary>Seconds between one spectator's hop and the next one's.</summary>
    public float stagger = 0.12f;

    public int rounds = 6;

    [NonSerialized] private bool _cheering;

    public bool IsCheering => _cheering;

    public void StartCheering()
    {
        if (_cheering)
        {
            return;
        }

        _cheering = true;
        StartCoroutine(Cheer());
    }

    private IEnumerator Cheer()
    {
        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                if (Transform.GetChild(i).GameObject.GetComponent<Jump>() is { } jump)
                {
                    jump.DoJump(hopHeight, hopSeconds);
                }

                yield return Wait.Seconds(stagger);
            }

            // One hop done before the next is started on the same spectator.
            yield return Wait.Seconds(hopSeconds);
        }

        _cheering = false;
    }
}
