using System.Collections;
using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Pool;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Routines;
using PowerRace.Platform.Tweens;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Heroes;

/// <summary>
/// The player's four finishers, found by power index (ice has none). Each is a routine of timed steps on the
/// player's hero against the level's boss; each knocks the boss over near its end and ends in the level-complete
/// step: the panel shows and grows to full size.
/// </summary>
internal static class PlayerFinishers
{
    private static readonly int BOOL_LASER2 = Animator.StringToHash(PlayerController.BOOL_LASER2_NAME);

    // Laser: three beam rounds, each pushing the shielding boss back 3 units; the boss falls before the last beam goes out.
    private static readonly WaitForSeconds[] BeamRounds = [new(1.5f), new(1.5f), new(1.25f)];
    private static readonly WaitForSeconds BeamPause = new(0.25f);
    private static readonly WaitForSeconds FallToBeamOff = new(0.15f);

    // Rock: smash, dust, the boss reels; three times, the boss falling instead of the third reel.
    private static readonly WaitForSeconds DustToReel = new(0.4f);
    private static readonly WaitForSeconds ReelToSmash = new(0.3f);

    // Lava: three volleys; within each the boss reels twice, the last reel of the last volley held longer.
    private const int LavaVolleys = 3;
    private static readonly WaitForSeconds VolleyToReel = new(0.15f);
    private static readonly WaitForSeconds BetweenReels = new(0.36f);
    private static readonly WaitForSeconds ReelToVolley = new(0.05f);
    private static readonly WaitForSeconds LastReelToFall = new(0.36f);
    private static readonly WaitForSeconds ThrowWindUp = new(0.16f);
    private static readonly WaitForSeconds BetweenThrows = new(0.36f);

    // Flash: a dash leg lasts as long as its tween, except the dash out left, on which the boss is hit halfway.
    private const float DashIn = 0.32f;
    private const float DashOutRight = 0.14f;
    private const float DashOutLeft = 0.28f;
    private const float DashHome = 0.35f;
    private static readonly WaitForSeconds DashInTime = new(DashIn);
    private static readonly WaitForSeconds DashOutRightTime = new(DashOutRight);
    private static readonly WaitForSeconds StandStill = new(0.2f);
    private static readonly WaitForSeconds LeftDashToHit = new(0.12f);
    private static readonly WaitForSeconds HitToStand = new(0.16f);
    private static readonly WaitForSeconds DashHomeTime = new(DashHome);
    private static readonly WaitForSeconds FinalDashToBlow = new(0.22f);
    private static readonly WaitForSeconds BlowToFlash = new(0.1f);
    private static readonly WaitForSeconds FlashToEnd = new(0.1f);

    /// <summary>Whether <paramref name="power"/> has a finisher (every power but ice).</summary>
    public static bool Has(StartPower power) => power is StartPower.Laser or StartPower.Rock or StartPower.Lava or StartPower.Flash;

    /// <summary>The finisher of <paramref name="power"/>, a routine for <paramref name="hero"/> to run.</summary>
    public static IEnumerator For(PlayerController hero, StartPower power) => power switch
    {
        StartPower.Laser => Laser(hero),
        StartPower.Rock => Rock(hero),
        StartPower.Lava => Lava(hero),
        StartPower.Flash => Flash(hero),
        _ => throw new ArgumentOutOfRangeException(nameof(power), power, "Only laser, rock, lava and flash have a finisher."),
    };

    /// <summary>The laser finisher, 4.9 s: three beams that push the guarding boss back, then it falls.</summary>
    private static IEnumerator Laser(PlayerController hero)
    {
        var boss = BossTransform(hero);
        for (var round = 0; round < BeamRounds.Length; round++)
        {
            var beam = BeamRounds[round];
            LaserStart(hero);
            BossAnim(hero).Play(PlayerController.BOSS_SHIELD);
            boss.TweenPositionZ(boss.Position.Z + 3f, beam.Seconds);
            yield return beam;

            if (round == BeamRounds.Length - 1)
            {
                break;
            }

            LaserEnd(hero);
            yield return BeamPause;
        }

        BossRagdoll(hero).TurnRagdollOn(PlayerController.BossKnock);
        yield return FallToBeamOff;

        LaserEnd(hero);
        LevelComplete(hero);
    }

    /// <summary>The rock finisher, 1.2 × the smash clip + 1.8 s: three ground smashes, the boss reels twice and falls.</summary>
    private static IEnumerator Rock(PlayerController hero)
    {
        var animator = hero.RequiredAnim();
        var smashToDust = new WaitForSeconds(0.4f * hero.smashTime);
        var smash = hero.Required(hero.smashParticle, nameof(hero.smashParticle));
        for (var blow = 0; blow < 3; blow++)
        {
            animator.Play(SMASH, -1, 0f);
            yield return smashToDust;

            smash.Play();
            yield return DustToReel;

            if (blow == 2)
            {
                break;
            }

            BossAnim(hero).Play(HIT_IDLE);
            yield return ReelToSmash;
        }

        BossRagdoll(hero).TurnRagdollOn(PlayerController.BossKnock);
        LevelComplete(hero);
    }

    /// <summary>The lava finisher, 1.99 s: three double fire throws, the boss reeling and set alight, then it falls.</summary>
    private static IEnumerator Lava(PlayerController hero)
    {
        for (var volley = 0; volley < LavaVolleys; volley++)
        {
            hero.StartCoroutine(LavaVolley(hero));
            yield return VolleyToReel;

            BossAnim(hero).Play(HIT_IDLE, -1, 0f);
            yield return BetweenReels;

            BossAnim(hero).Play(HIT_IDLE, -1, 0f);
            if (volley == 0)
            {
                // The boss catches fire with the first volley and burns on where it stands.
                var fire = hero.Required(hero.fireParticle, nameof(hero.fireParticle));
                fire.Play();
                fire.Transform.SetParent(BossTransform(hero), worldPositionStays: true);
            }

            yield return volley < LavaVolleys - 1 ? ReelToVolley : LastReelToFall;
        }

        BossRagdoll(hero).TurnRagdollOn(PlayerController.BossKnock);
        LevelComplete(hero);
    }

    /// <summary>One double fire throw at the boss, 0.52 s; both balls fly whatever body the hero wears.</summary>
    private static IEnumerator LavaVolley(PlayerController hero)
    {
        var animator = hero.RequiredAnim();
        animator.SetBool(hero.BOOL_THROW, true);
        yield return ThrowWindUp;

        ThrowAtBoss(hero, hero.spawnPosRight);
        yield return BetweenThrows;

        ThrowAtBoss(hero, hero.spawnPosLeft);
        animator.SetBool(hero.BOOL_THROW, false);
        animator.Play(IDLE);
    }

    /// <summary>The flash finisher, 1.91 s: a dash at the boss, out right, back in, out left, home, and the final blow.</summary>
    private static IEnumerator Flash(PlayerController hero)
    {
        var body = hero.Transform;
        var here = body.Position;
        hero.rightNode += here;
        hero.leftNode += here;
        hero.enemyNode += here;
        hero.middleNode = here;
        var animator = hero.RequiredAnim();
        var hit = hero.Required(hero.speedHitParticle, nameof(hero.speedHitParticle));
        var trail = hero.Required(hero.flashParticle, nameof(hero.flashParticle));

        Dash(hero, animator, trail, hero.enemyNode, DashIn);
        yield return DashInTime;

        hit.Play();
        BossAnim(hero).Play(HIT_IDLE);
        body.LookAt(hero.rightNode);
        body.TweenPosition(hero.rightNode, DashOutRight);
        yield return DashOutRightTime;

        animator.Play(IDLE);
        yield return StandStill;

        hit.Stop();
        BossAnim(hero).Play(IDLE);
        Dash(hero, animator, trail, hero.leftNode, DashOutLeft);

        // The boss is hit while the hero is still on its way out to the left.
        yield return LeftDashToHit;

        hit.Play();
        BossAnim(hero).Play(HIT_IDLE);
        yield return HitToStand;

        animator.Play(IDLE);
        yield return StandStill;

        hit.Stop();
        Dash(hero, animator, trail, hero.middleNode, DashHome);
        yield return DashHomeTime;

        body.LookAt(hero.enemyNode);
        body.TweenPosition(hero.enemyNode, DashIn);
        var camera = hero.Required(hero.cv, nameof(hero.cv)).Transform;
        camera.TweenPositionZ(camera.Position.Z + 11.5f, DashIn);
        yield return FinalDashToBlow;

        BossRagdoll(hero).TurnRagdollOn(PlayerController.BossKnock);
        yield return BlowToFlash;

        hit.Play();
        animator.Play(IDLE);
        yield return FlashToEnd;

        hit.Stop();
        LevelComplete(hero);
    }

    /// <summary>The finisher beam on: its ends set where a ray from the eyes strikes, the pose up, the glow and sparks on.</summary>
    private static void LaserStart(PlayerController hero)
    {
        var eyes = hero.Eyes;
        var sparks = hero.Required(hero.laserHitParticle, nameof(hero.laserHitParticle));
        if (hero.World.Physics.Raycast(eyes, Vector3.UnitZ, out var hit, PlayerController.FinisherBeamReach))
        {
            var lines = hero.laserLines;
            if (lines.Length < 2)
            {
                throw new InvalidOperationException($"Hero '{hero.Name}' has {lines.Length} beam lines under its laser; the finisher beam needs two.");
            }

            var length = hit.Point.Z - eyes.Z;
            lines[0].SetPosition(1, new Vector3(0.1f, 0f, length));
            lines[1].SetPosition(1, new Vector3(-0.1f, 0f, length));
            sparks.Transform.Position = hit.Point;
        }

        hero.RequiredAnim().SetBool(BOOL_LASER2, true);
        hero.Required(hero.laser, nameof(hero.laser)).SetActive(true);
        sparks.Play();
        hero.Required(hero.laserEyeParticle, nameof(hero.laserEyeParticle)).Play();
    }

    /// <summary>The finisher beam off, back to standing.</summary>
    private static void LaserEnd(PlayerController hero)
    {
        var animator = hero.RequiredAnim();
        animator.SetBool(BOOL_LASER2, false);
        hero.Required(hero.laser, nameof(hero.laser)).SetActive(false);
        hero.Required(hero.laserEyeParticle, nameof(hero.laserEyeParticle)).Stop();
        var sparks = hero.Required(hero.laserHitParticle, nameof(hero.laserHitParticle));
        sparks.Stop();
        sparks.Clear();
        animator.Play(IDLE);
    }

    /// <summary>The level-complete step that ends every finisher: the panel shows and grows to full size.</summary>
    private static void LevelComplete(PlayerController hero)
    {
        var panel = hero.Required(hero.completePanel, nameof(hero.completePanel));
        panel.SetActive(true);
        panel.Transform.TweenScale(Vector3.One, 1f);
    }

    /// <summary>A fire ball from the pool at the hand, sent level towards the boss.</summary>
    private static void ThrowAtBoss(PlayerController hero, Vector3 handOffset)
    {
        var ball = ObjectPooler.Of(hero.World).SpawnFromPool(FirePoolTag, hero.Transform.Position + handOffset, Quaternion.Identity);
        var body = ball.GetComponent<Rigidbody>() ??
            throw new InvalidOperationException($"Pooled '{FirePoolTag}' object '{ball.Name}' has no Rigidbody to launch.");
        var d = Vector3.Normalize(BossTransform(hero).Position - ball.Transform.Position);
        hero.targetDirection = new Vector3(d.X, 0f, d.Z);
        body.Velocity = hero.projectileSpeed * hero.targetDirection;
    }

    private static void Dash(PlayerController hero, Animator animator, ParticleEffect trail, Vector3 to, float seconds)
    {
        animator.Play(FAST_RUN, -1, 0f);
        hero.Transform.LookAt(to);
        trail.Play();
        hero.Transform.TweenPosition(to, seconds);
    }

    private static Transform BossTransform(PlayerController hero) => hero.Required(hero.bigBoss, nameof(hero.bigBoss)).Transform;

    private static Animator BossAnim(PlayerController hero) =>
        hero.Required(hero.bigBoss, nameof(hero.bigBoss)).GetComponent<Animator>() ??
        throw new InvalidOperationException($"The boss '{hero.bigBoss!.Name}' of hero '{hero.Name}' has no Animator.");

    private static Ragdoll BossRagdoll(PlayerController hero) =>
        hero.Required(hero.bigBoss, nameof(hero.bigBoss)).GetComponent<Ragdoll>() ??
        throw new InvalidOperationException($"The boss '{hero.bigBoss!.Name}' of hero '{hero.Name}' has no Ragdoll.");
}
