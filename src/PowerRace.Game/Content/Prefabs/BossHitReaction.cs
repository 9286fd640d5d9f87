using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Prefabs.CharacterStates;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// Lets the boss show the finishers' hits without moving it: each fresh "hitIdle", and each smash or speed hit the
/// hero's effects show, flashes its body white-hot, and
/// while it guards in "sheild" under the player's beams a glowing shield stands before it, flickering, with the
/// body lit by the glare. Colours only, on the boss's own material copies; the boss's transform is left to the
/// finishers and the ragdoll.
/// </summary>
public sealed class BossHitReaction : Component
{
    /// <summary>Seconds a hit's flash takes to fade.</summary>
    public float flashTime = 0.18f;

    public Animator? bossAnimator;
    public Transform? boss;
    public SuperPowers? hero;
    public GameObject? shield;
    public MeshRenderer? shieldRenderer;
    public MeshRenderer[] bodyRenderers = [];

    /// <summary>The hero's hit effects (the rock finisher's smash, the flash finisher's strikes): each start is a blow.</summary>
    public ParticleEffect?[] hitEffects = [];

    /// <summary>Where the shield stands, in the boss's own axes (it faces the hero).</summary>
    public Vector3 shieldOffset = new(0f, 2.3f, 1.05f);

    /// <summary>The flash's strength now, 0 to 1.</summary>
    public float Flash { get; private set; }

    /// <summary>Whether the shield is taking the beams now.</summary>
    public bool Shielding { get; private set; }

    private static readonly Vector4 HitGlow = new(1f, 0.92f, 0.75f, 1f);
    private static readonly Vector4 BeamGlow = new(1f, 0.55f, 0.5f, 1f);
    private Vector4[] _bodyColors = [];
    private double _lastHitTime = double.MaxValue;
    private bool _wasHit;
    private bool[] _effectWasPlaying = [];
    private float _clock;

    protected override void Start()
    {
        _bodyColors = new Vector4[bodyRenderers.Length];
        for (var i = 0; i < bodyRenderers.Length; i++)
        {
            _bodyColors[i] = bodyRenderers[i].IsAlive() ? bodyRenderers[i].Material.Color : Vector4.One;
        }
    }

    protected override void LateUpdate()
    {
        if (!bossAnimator.IsAlive() || !boss.IsAlive())
        {
            return;
        }

        var dt = Time.DeltaTime;
        _clock += dt;

        // A "hitIdle" entered, or replayed from its start, is a fresh blow.
        var hit = bossAnimator.IsInState(HIT_IDLE);
        var stateTime = bossAnimator.GetStateTime();
        if (hit && (!_wasHit || stateTime < _lastHitTime))
        {
            Flash = 1f;
        }

        if (_effectWasPlaying.Length != hitEffects.Length)
        {
            _effectWasPlaying = new bool[hitEffects.Length];
        }

        for (var i = 0; i < hitEffects.Length; i++)
        {
            var playing = hitEffects[i] is { } effect && effect.IsAlive() && effect.IsPlaying;
            if (playing && !_effectWasPlaying[i])
            {
                Flash = 1f;
            }

            _effectWasPlaying[i] = playing;
        }

        _wasHit = hit;
        _lastHitTime = hit ? stateTime : double.MaxValue;
        Flash = MathF.Max(0f, Flash - (dt / flashTime));

        Shielding = bossAnimator.IsInState(SHEILD) && hero.IsAlive() && hero.laser is { } beams && beams.ActiveInHierarchy;
        Glare();
        PlaceShield();
    }

    private void Glare()
    {
        var flicker = Shielding ? 0.35f + (0.15f * MathF.Sin(_clock * MathF.Tau * 9f)) : 0f;
        var glow = Flash > flicker ? HitGlow : BeamGlow;
        var amount = MathF.Max(Flash, flicker);
        for (var i = 0; i < bodyRenderers.Length && i < _bodyColors.Length; i++)
        {
            var renderer = bodyRenderers[i];
            if (renderer.IsAlive())
            {
                // Towards a bright colour over 1, so dark parts light up as much as pale ones.
                renderer.Material.Color = Vector4.Lerp(_bodyColors[i], _bodyColors[i] + (glow * 1.6f), amount) with { W = _bodyColors[i].W };
            }
        }
    }

    private void PlaceShield()
    {
        if (!shield.IsAlive())
        {
            return;
        }

        if (shield.ActiveSelf != Shielding)
        {
            shield.SetActive(Shielding);
        }

        if (!Shielding)
        {
            return;
        }

        var rotation = boss!.Rotation;
        shield.Transform.SetPositionAndRotation(boss.Position + Vector3.Transform(shieldOffset, rotation), rotation);
        var pulse = 0.5f + (0.5f * MathF.Sin(_clock * MathF.Tau * 6f));
        if (shieldRenderer.IsAlive())
        {
            shieldRenderer.Material.Color = new Vector4(0.45f, 0.85f, 1f, 0.28f + (0.22f * pulse));
        }
    }

    /// <summary>Gives <paramref name="bossRoot"/> its reactions to <paramref name="player"/>'s finishers.</summary>
    public static BossHitReaction Attach(GameObject bossRoot, SuperPowers player)
    {
        ArgumentNullException.ThrowIfNull(bossRoot);
        ArgumentNullException.ThrowIfNull(player);
        var world = bossRoot.World;
        var go = world.CreateObject("BossReaction");
        var reaction = go.AddComponent<BossHitReaction>();
        reaction.boss = bossRoot.Transform;
        reaction.bossAnimator = bossRoot.GetComponent<Animator>();
        reaction.hero = player;
        reaction.bodyRenderers = bossRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (player is PlayerController racer)
        {
            reaction.hitEffects = [racer.smashParticle, racer.speedHitParticle];
        }

        var shield = world.CreateObject("BossShield");
        var disc = world.CreateObject("Disc", shield.Transform);
        disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        disc.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Cylinder(1.5f, 0.06f, 6, flat: true);
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("boss shield", Material.UnlitShader) { Color = new Vector4(0.45f, 0.85f, 1f, 0.4f) };
        shield.SetActive(false);
        reaction.shield = shield;
        reaction.shieldRenderer = renderer;
        return reaction;
    }
}
