using System.Numerics;
using PowerRace.Platform;

namespace PowerRace.Desktop.Tests.Support;

/// <summary>Nudges its object back and forth by a hair every frame, so the renderer treats it as moving, not as scenery.</summary>
internal sealed class Drift : Component
{
    protected override void Update() =>
        Transform.Position += new Vector3(0f, 0f, Time.FrameCount % 2 == 0 ? 1e-3f : -1e-3f);
}
