using System.Collections;
using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Physics;
using SmashPowers = PowerRace.Game.SmashHero.Powers;

namespace PowerRace.Game.Tests.Smash;

/// <summary>The smash hero's operations opened up for tests; nothing else.</summary>
internal sealed class TestSmashHero : SmashPowers
{
    public int Calls { get; private set; }

    public bool CanMoveAtCall { get; private set; }

    public string StateAtCall { get; private set; } = "";

    public void Detect() => CheckObstacles(() =>
    {
        Calls++;
        CanMoveAtCall = canMove;
        StateAtCall = anim?.GetCurrentStateName() ?? "";
    });

    public IEnumerator Gang(Transform parent) => GangSmashRoutine(parent);

    public IEnumerator Wall() => WallSmashRoutine();

    public IEnumerator Pick() => PickSmashRoutine();

    public void EndLevel() => OnLevelEnd();

    public Animator Anim => anim!;
}

/// <summary>
/// An empty world with real physics on a 60 fps headless host, and a smash hero built from parts: a rig with an
/// animator whose clips the test chooses, both bodies, the carried block, the two effects and an end platform.
/// </summary>
internal sealed class SmashHeroScene : IDisposable
{
    public const int ObstacleLayer = 9;

    private readonly TempFolder _folder = new();

    public SmashHeroScene(Vector3 heroAt = default, float? punchLength = 2.05f, float? pickLength = 1.6f, float platformZ = 30f)
    {
        Log = new CapturedLogSink();
        World = new World(new WorldOptions { Seed = 1, DataFolder = _folder.Path, LogSinks = [Log] });
        Host = new HeadlessHost(World);

        var platform = World.CreateObject("EndPlatform", new Vector3(0f, 0f, platformZ));
        EndGang = World.CreateObject("EndGang", new Vector3(0f, 1.55f, platformZ + 3f)).Transform;

        var root = World.CreateObject("Hero", heroAt);
        var rig = World.CreateObject("Rig", root.Transform);
        rig.AddComponent<Animator>().Controller = HeroController(punchLength, pickLength);
        var normal = World.CreateObject("Normal", root.Transform);
        var strong = World.CreateObject("Strong", root.Transform);
        strong.SetActive(false);
        var block = World.CreateObject("Block", root.Transform);
        block.SetActive(false);

        Hero = root.AddComponent<TestSmashHero>();
        Hero.rig = rig.Transform;
        Hero.obstacleLayer = 1 << ObstacleLayer;
        Hero.normalBody = normal;
        Hero.strongBody = strong;
        Hero.stoneBlock = block;
        Hero.smoke = Effect(root, "Smoke");
        Hero.shockwave = Effect(root, "Shockwave");
        Hero.endPlatform = platform.Transform;
        Hero.endGang = EndGang;
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public CapturedLogSink Log { get; }

    public TestSmashHero Hero { get; }

    public Transform EndGang { get; }

    public float Now => (float)World.Time.PreciseTime;

    /// <summary>A controller with "idle", "run", "dash", "hulkSmash" and, when given a length, "punch" and "pick".</summary>
    public static AnimatorController HeroController(float? punchLength, float? pickLength)
    {
        var controller = new AnimatorController("test smash hero");
        var layer = controller.AddLayer();
        layer.DefaultState = layer.AddState("run", new AnimationClip("run", 0.66f, looping: true));
        layer.AddState("idle", new AnimationClip("idle", 2f, looping: true));
        layer.AddState("dash", new AnimationClip("dash", 0.3f, looping: true));
        layer.AddState("hulkSmash", new AnimationClip("hulkSmash", 1.6f));
        if (punchLength is { } punch)
        {
            layer.AddState("punch", new AnimationClip("punch", punch));
        }

        if (pickLength is { } pick)
        {
            layer.AddState("pick", new AnimationClip("pick", pick));
        }

        return controller;
    }

    /// <summary>A static box obstacle of size 1 whose near face is <paramref name="nearFaceZ"/>, at chest height.</summary>
    public GameObject BoxAhead(float nearFaceZ, int layer = ObstacleLayer)
    {
        var box = World.CreateObject("Obstacle", new Vector3(0f, 1f, nearFaceZ + 0.5f));
        box.Layer = layer;
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        return box;
    }

    /// <summary>
    /// A ragdoll character under <paramref name="parent"/> at <paramref name="at"/>: a capsule, an animator with
    /// "idle" and "hit", the ragdoll and one body part of mass 4 at its chest.
    /// </summary>
    public Ragdoll Member(Transform parent, Vector3 at, string name = "Member")
    {
        var member = World.CreateObject(name, parent);
        member.Transform.Position = at;
        var capsule = member.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var controller = new AnimatorController("member");
        var layer = controller.AddLayer();
        layer.DefaultState = layer.AddState("idle", new AnimationClip("idle", 2f, looping: true));
        layer.AddState("hit", new AnimationClip("hit", 0.9f));
        member.AddComponent<Animator>().Controller = controller;
        var part = World.CreateObject("Chest", member.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        part.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        part.AddComponent<Rigidbody>().Mass = 4f;
        return member.AddComponent<Ragdoll>();
    }

    /// <summary>Runs the first frame, so the hero has prepared itself.</summary>
    public SmashHeroScene Started()
    {
        Host.RunFrame();
        return this;
    }

    public void Dispose() => _folder.Dispose();

    private GameObject BuildEffectHolder(GameObject root, string name) => World.CreateObject(name, root.Transform);

    private ParticleEffect Effect(GameObject root, string name)
    {
        var effect = BuildEffectHolder(root, name).AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Looping = false;
        return effect;
    }
}
