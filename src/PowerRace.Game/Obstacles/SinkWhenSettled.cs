using System.Collections;
using PowerRace.Platform;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// Lets melt pieces come to rest on the melt floor first (they get there within
/// <see cref="MeshDestroy.MaxSinkSeconds"/> of showing), then switches on the <see cref="down"/> that sinks
/// them on out of sight.
/// </summary>
public sealed class SinkWhenSettled : Component
{
    private static readonly WaitForSeconds Settle = new(MeshDestroy.MaxSinkSeconds);

    /// <summary>The sinking, switched off until the pieces have settled.</summary>
    public Down? down;

    protected override void Start() => StartCoroutine(SinkLater());

    private IEnumerator SinkLater()
    {
        yield return Settle;
        if (down.IsAlive())
        {
            down.Enabled = true;
        }
        else
        {
            Debug.LogWarning($"SinkWhenSettled '{Name}' has no Down to switch on; the pieces stay on the floor.", this);
        }
    }
}
