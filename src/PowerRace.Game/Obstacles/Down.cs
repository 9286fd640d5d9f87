using System.Collections;
using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Obstacles;

/// <summary>A prop that starts sinking 1 s after it starts, 2 units a second, and never stops.</summary>
public sealed class Down : Component
{
    public const float WaitSeconds = 1f;
    public const float SinkSpeed = 2f;

    private static readonly WaitForSeconds Wait = new(WaitSeconds);

    [NonSerialized] private bool start;

    /// <summary>True from 1 s after the start on.</summary>
    public bool IsSinking => start;

    protected override void Start() => StartCoroutine(BeginSinking());

    protected override void Update()
    {
        if (start)
        {
            Transform.Position -= Vector3.UnitY * (SinkSpeed * Time.DeltaTime);
        }
        else
        {
            PauseFrameSteps();
        }
    }

    private IEnumerator BeginSinking()
    {
        yield return Wait;
        start = true;
        ResumeFrameSteps();
        ObstacleSlowZone.RecheckAbove(Transform);
    }
}
