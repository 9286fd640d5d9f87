using System.Numerics;
using PowerRace.Platform;

namespace PowerRace.Game.Tests.Pool;

/// <summary>Counts its object's activations and notes where the object stood at the last one.</summary>
internal sealed class EnableProbe : Component
{
    [NonSerialized] public int enables;
    [NonSerialized] public Vector3 enabledAt;
    [NonSerialized] public Quaternion enabledTurned;

    protected override void OnEnable()
    {
        enables++;
        enabledAt = Transform.Position;
        enabledTurned = Transform.Rotation;
    }
}
