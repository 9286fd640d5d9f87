using System.Collections;
using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Heroes;

/// <summary>
/// The laser power: pose, then the two eye beams sweep the obstacle ahead for <see cref="laserHitTime"/>, then
/// a cuttable obstacle is sliced along the beams' path.
/// </summary>
public abstract partial class SuperPowers
{
    /// <summary>The tag of obstacles the laser may slice.</summary>
    public const string CuttableTag = "cuttable";

    /// <summary>How far below the last hit point the tilted cut runs.</summary>
    public const float TiltedCutDrop = 0.3f;

    private static readonly WaitForSeconds LaserRaise = new(0.2f);

    /// <summary>One laser run: the pose goes up, the beams come on 0.2 s later and stay on for <see cref="laserHitTime"/>.</summary>
    private IEnumerator LaserPower()
    {
        RequiredAnim().SetBool(BOOL_LASER, true);
        yield return LaserRaise;

        // A cuttable obstacle ahead picks the sweep; anything else leaves the last choice standing.
        var eyes = Required(eyeAnchor, nameof(eyeAnchor)).Position;
        if (World.Physics.Raycast(eyes, Vector3.UnitZ, out var hit, m_detectionDistance, obstacleLayer)
            && hit.GameObject.CompareTag(CuttableTag))
        {
            verticleCut = hit.GameObject.GetComponent<ICut>() is not null;
        }

        OnLaserStart();
        yield return new WaitForSeconds(laserHitTime);

        OnLaserEnd();

        // A change away from the laser mid-beam already ended the beams; it must not cut as well.
        if (currentBody == (int)StartPower.Laser)
        {
            LaserAction();
        }
    }

    /// <summary>Beam start: the sweeps begin again from their first end points, the beam shows and the eyes glow.</summary>
    private void OnLaserStart()
    {
        laserEnd = new Vector3(-1f, -0.5f, 0f);
        laserEnd2 = Vector3.Zero;
        laserDir = Vector3.UnitZ;
        Required(laser, nameof(laser)).SetActive(true);
        laserActivated = true;
        Required(laserEyeParticle, nameof(laserEyeParticle)).Play();
    }

    /// <summary>Beam end, also when the hero leaves the laser body: beam hidden, pose down, sparks and glow off.</summary>
    private void OnLaserEnd()
    {
        Required(laser, nameof(laser)).SetActive(false);
        laserActivated = false;
        RequiredAnim().SetBool(BOOL_LASER, false);
        var sparks = Required(laserHitParticle, nameof(laserHitParticle));
        sparks.Stop();
        sparks.Clear();
        Required(laserEyeParticle, nameof(laserEyeParticle)).Stop();
    }

    /// <summary>
    /// The heroes' per-frame power step, which goes on after the finish too: an active beam is steered (the
    /// vertical sweep or the level one) and an active burst checks for contact.
    /// </summary>
    protected void StepActivePowers()
    {
        if (laserActivated)
        {
            if (verticleCut)
            {
                HorizontalLaser();
            }
            else
            {
                UpdateLaser();
            }
        }

        if (flashActivated)
        {
            SpeedKill();
        }
    }

    /// <summary>One frame of the rising sideways sweep: the beam end climbs to the right, 0.25 up per unit across.</summary>
    protected void UpdateLaser()
    {
        var eyes = Required(eyeAnchor, nameof(eyeAnchor)).Position;
        if (!World.Physics.Raycast(eyes, laserDir, out var hit, m_detectionDistance, obstacleLayer))
        {
            return;
        }

        var dz = hit.Point.Z - eyes.Z;
        BeamEnds(laserEnd.X, laserEnd.Y, dz);
        var sparks = Required(laserHitParticle, nameof(laserHitParticle));
        sparks.Transform.Position = new Vector3(eyes.X + laserEnd.X, eyes.Y + laserEnd.Y, hit.Point.Z);
        if (!sparks.IsPlaying)
        {
            sparks.Play();
        }

        var dt = Time.DeltaTime;
        laserEnd.X += 3f * dt;
        laserEnd.Y += 0.75f * dt;
        laserDir = sparks.Transform.Position - eyes;
    }

    /// <summary>One frame of the downward sweep: the beam end falls straight ahead at 1.8 per second.</summary>
    protected void HorizontalLaser()
    {
        var eyes = Required(eyeAnchor, nameof(eyeAnchor)).Position;
        if (!World.Physics.Raycast(eyes, laserDir, out var hit, m_detectionDistance, obstacleLayer))
        {
            return;
        }

        var dz = hit.Point.Z - eyes.Z;
        BeamEnds(0f, laserEnd2.Y, dz);
        var sparks = Required(laserHitParticle, nameof(laserHitParticle));
        sparks.Transform.Position = new Vector3(eyes.X, eyes.Y + laserEnd2.Y, hit.Point.Z);
        if (!sparks.IsPlaying)
        {
            sparks.Play();
        }

        laserEnd2.Y -= 1.8f * Time.DeltaTime;
        laserDir = sparks.Transform.Position - eyes;
    }

    /// <summary>
    /// The cut at the end of a laser run: whatever cuttable object the eye ray strikes now is sliced, vertically
    /// through the contract's victim or on the tilted plane under the hit point.
    /// </summary>
    /// <remarks>
    /// A vertical cut of a struck object without a cut contract (the sweep was chosen on another obstacle)
    /// slices that object itself, through its own origin.
    /// </remarks>
    private void LaserAction()
    {
        var eyes = Required(eyeAnchor, nameof(eyeAnchor)).Position;
        if (!World.Physics.Raycast(eyes, Vector3.UnitZ, out var hit, m_detectionDistance, obstacleLayer))
        {
            return;
        }

        var struck = hit.GameObject;
        if (!struck.CompareTag(CuttableTag))
        {
            return;
        }

        var slicer = Required(laserCut, "LaserCut on its object");
        var scale = struck.Transform.LocalScale;
        var victim = struck.GetComponent<ICut>()?.CutObject() ?? struck;
        if (verticleCut)
        {
            slicer.MeshCutRaycast(victim, victim.Transform.Position, Vector3.UnitX);
        }
        else
        {
            slicer.MeshCutRaycast(struck, hit.Point - new Vector3(0f, TiltedCutDrop, 0f), scale * cutNormal);
        }
    }

    /// <summary>Point 1 of both eye beams, relative to the eyes along world axes, a little apart sideways.</summary>
    private void BeamEnds(float x, float y, float dz)
    {
        if (laserLines.Length < 2)
        {
            throw new InvalidOperationException($"Hero '{Name}' has {laserLines.Length} beam lines under its laser; the beams need two.");
        }

        SetEnd(laserLines[0], new Vector3(x + 0.1f, y, dz));
        SetEnd(laserLines[1], new Vector3(x - 0.1f, y, dz));
    }

    private static void SetEnd(LineRenderer line, Vector3 end) => line.SetPosition(1, end);
}
