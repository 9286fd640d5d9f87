using System.Collections;
using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Game.Obstacles;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Powers;

/// <summary>
/// The laser power: pose, then the two eye beams sweep the obstacle ahead for <see cref="SuperPowers.laserHitTime"/>,
/// then a cuttable obstacle is sliced along the beams' path. All laser state lives in the hero's fields, so that
/// the hero's frame step can steer the beams.
/// </summary>
public sealed class LaserEyes : IHeroPower
{
    /// <summary>The tag of obstacles the laser may slice.</summary>
    public const string CuttableTag = "cuttable";

    /// <summary>How far below the last hit point the tilted cut runs.</summary>
    public const float TiltedCutDrop = 0.3f;

    private static readonly WaitForSeconds LaserRaise = new(0.2f);

    public SuperPowers.StartPower Index => SuperPowers.StartPower.Laser;

    public bool SuitsOpenTrack => false;

    // A first power of laser does not start the eye trail.
    public void EnterAtStart(SuperPowers hero)
    {
    }

    public void Enter(SuperPowers hero)
    {
        hero.CapSpeedAtNormal();
        hero.m_detectionDistance = hero.detectionDistance;
        hero.Required(hero.laserEyeTrail, nameof(hero.laserEyeTrail)).Play();
    }

    /// <summary>Every laser run stops where it is, so no beam and no cut follows the switch; the beams go out.</summary>
    public void Leave(SuperPowers hero)
    {
        var runs = hero.laserRuns;
        for (var i = 0; i < runs.Count; i++)
        {
            runs[i].Stop();
        }

        runs.Clear();
        OnLaserEnd(hero);
        hero.Required(hero.laserEyeTrail, nameof(hero.laserEyeTrail)).Stop();
    }

    public void Act(SuperPowers hero)
    {
        var runs = hero.laserRuns;
        runs.RemoveAll(static run => !run.IsRunning);
        var run = hero.StartCoroutine(hero.laserSteps.Idle());
        hero.laserPower = run;
        runs.Add(run);
    }

    /// <summary>Steers an active beam: the downward sweep for a vertical cut, else the rising sideways one.</summary>
    public void Step(SuperPowers hero)
    {
        if (!hero.laserActivated)
        {
            return;
        }

        if (hero.verticleCut)
        {
            SweepDown(hero);
        }
        else
        {
            SweepSideways(hero);
        }
    }

    /// <summary>One frame of the rising sideways sweep: the beam end climbs to the right, 0.25 up per unit across.</summary>
    internal static void SweepSideways(SuperPowers hero)
    {
        var eyes = hero.Eyes;
        if (!hero.World.Physics.Raycast(eyes, hero.laserDir, out var hit, hero.m_detectionDistance, hero.obstacleLayer))
        {
            return;
        }

        var dz = hit.Point.Z - eyes.Z;
        BeamEnds(hero, hero.laserEnd.X, hero.laserEnd.Y, dz);
        var sparks = hero.Required(hero.laserHitParticle, nameof(hero.laserHitParticle));
        sparks.Transform.Position = new Vector3(eyes.X + hero.laserEnd.X, eyes.Y + hero.laserEnd.Y, hit.Point.Z);
        if (!sparks.IsPlaying)
        {
            sparks.Play();
        }

        var dt = hero.Time.DeltaTime;
        hero.laserEnd.X += 3f * dt;
        hero.laserEnd.Y += 0.75f * dt;
        hero.laserDir = sparks.Transform.Position - eyes;
    }

    /// <summary>One frame of the downward sweep: the beam end falls straight ahead at 1.8 per second.</summary>
    internal static void SweepDown(SuperPowers hero)
    {
        var eyes = hero.Eyes;
        if (!hero.World.Physics.Raycast(eyes, hero.laserDir, out var hit, hero.m_detectionDistance, hero.obstacleLayer))
        {
            return;
        }

        var dz = hit.Point.Z - eyes.Z;
        BeamEnds(hero, 0f, hero.laserEnd2.Y, dz);
        var sparks = hero.Required(hero.laserHitParticle, nameof(hero.laserHitParticle));
        sparks.Transform.Position = new Vector3(eyes.X, eyes.Y + hero.laserEnd2.Y, hit.Point.Z);
        if (!sparks.IsPlaying)
        {
            sparks.Play();
        }

        hero.laserEnd2.Y -= 1.8f * hero.Time.DeltaTime;
        hero.laserDir = sparks.Transform.Position - eyes;
    }

    /// <summary>One laser run: the pose goes up, the beams come on 0.2 s later and stay on for the hit time.</summary>
    internal sealed class LaserSteps(SuperPowers hero) : StepRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            switch (step)
            {
                case 0:
                    hero.RequiredAnim().SetBool(hero.BOOL_LASER, true);
                    wait = LaserRaise;
                    return true;
                case 1:
                    // A cuttable obstacle ahead picks the sweep; anything else leaves the last choice standing.
                    if (hero.World.Physics.Raycast(hero.Eyes, Vector3.UnitZ, out var hit, hero.m_detectionDistance, hero.obstacleLayer)
                        && hit.GameObject.CompareTag(CuttableTag))
                    {
                        hero.verticleCut = hit.GameObject.GetComponent<ICut>() is not null;
                    }

                    OnLaserStart(hero);
                    wait = Seconds(hero.laserHitTime);
                    return true;
                default:
                    OnLaserEnd(hero);

                    // A change stops the run before this point; the body test keeps a run that outlives one from cutting.
                    if (hero.currentBody == (int)SuperPowers.StartPower.Laser)
                    {
                        LaserAction(hero);
                    }

                    wait = null;
                    return false;
            }
        }
    }

    /// <summary>Beam start: the sweeps begin again from their first end points, the beam shows and the eyes glow.</summary>
    private static void OnLaserStart(SuperPowers hero)
    {
        hero.laserEnd = new Vector3(-1f, -0.5f, 0f);
        hero.laserEnd2 = Vector3.Zero;
        hero.laserDir = Vector3.UnitZ;
        hero.Required(hero.laser, nameof(hero.laser)).SetActive(true);
        hero.laserActivated = true;
        hero.Required(hero.laserEyeParticle, nameof(hero.laserEyeParticle)).Play();
    }

    /// <summary>Beam end, also when the hero leaves the laser body: beam hidden, pose down, sparks and glow off.</summary>
    private static void OnLaserEnd(SuperPowers hero)
    {
        hero.Required(hero.laser, nameof(hero.laser)).SetActive(false);
        hero.laserActivated = false;
        hero.RequiredAnim().SetBool(hero.BOOL_LASER, false);
        var sparks = hero.Required(hero.laserHitParticle, nameof(hero.laserHitParticle));
        sparks.Stop();
        sparks.Clear();
        hero.Required(hero.laserEyeParticle, nameof(hero.laserEyeParticle)).Stop();
    }

    /// <summary>
    /// The cut at the end of a laser run: whatever cuttable object the eye ray strikes now is sliced, vertically
    /// through the contract's victim or on the tilted plane under the hit point.
    /// </summary>
    /// <remarks>
    /// A vertical cut of a struck object without a cut contract (the sweep was chosen on another obstacle)
    /// slices that object itself, through its own origin.
    /// </remarks>
    private static void LaserAction(SuperPowers hero)
    {
        if (!hero.World.Physics.Raycast(hero.Eyes, Vector3.UnitZ, out var hit, hero.m_detectionDistance, hero.obstacleLayer))
        {
            return;
        }

        var struck = hit.GameObject;
        if (!struck.CompareTag(CuttableTag))
        {
            return;
        }

        var slicer = hero.Required(hero.laserCut, "LaserCut on its object");
        var scale = struck.Transform.LocalScale;
        var victim = struck.GetComponent<ICut>()?.CutObject() ?? struck;
        if (hero.verticleCut)
        {
            slicer.MeshCutRaycast(victim, victim.Transform.Position, Vector3.UnitX);
        }
        else
        {
            slicer.MeshCutRaycast(struck, hit.Point - new Vector3(0f, TiltedCutDrop, 0f), scale * hero.cutNormal);
        }
    }

    /// <summary>Point 1 of both eye beams, relative to the eyes along world axes, a little apart sideways.</summary>
    private static void BeamEnds(SuperPowers hero, float x, float y, float dz)
    {
        var lines = hero.laserLines;
        if (lines.Length < 2)
        {
            throw new InvalidOperationException($"Hero '{hero.Name}' has {lines.Length} beam lines under its laser; the beams need two.");
        }

        SetEnd(lines[0], new Vector3(x + 0.1f, y, dz));
        SetEnd(lines[1], new Vector3(x - 0.1f, y, dz));
    }

    private static void SetEnd(LineRenderer line, Vector3 end) => line.SetPosition(1, end);
}
