using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;

namespace PowerRace.Game.Powers;

/// <summary>The blow of the headbutt and of the speed burst's contact.</summary>
internal static class Blow
{
    /// <summary>The blow a headbutted or speed-hit character falls with: forward and up.</summary>
    public static readonly Vector3 KnockDirection = new(0f, 1f, 1f);

    /// <summary>
    /// A blow from the eyes: breaks <paramref name="struck"/> when it is breakable and knocks over the ragdoll on
    /// it or its nearest parent that has one; both when both are there.
    /// </summary>
    public static void Strike(GameObject struck, Vector3 eyes)
    {
        // Found before the break, which deactivates the struck object.
        var ragdoll = struck.GetComponentInParent<Ragdoll>();
        struck.GetComponent<MeshDestroy>()?.DestroyMesh(eyes);
        ragdoll?.TurnRagdollOn(KnockDirection);
    }
}
