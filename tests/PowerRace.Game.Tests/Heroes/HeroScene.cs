/*
 * Builds a small hero level on a headless host so that tests can drive it frame by frame. The
 * HeroScene constructor registers Build as the scene's builder, loads the scene and runs one
 * frame; Build creates the objects and fills Hero, Anim, Steps, the feet and Pool for tests to
 * read. Build takes its choices from HeroSetup, so these must be made before the scene is
 * constructed. Obstacles can be added afterwards, and disposing the scene closes the world before
 * its temporary folder.
 */
using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Game.Pool;
using PowerRace.Game.Powers;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Heroes;

/// <summary>How the hero scene is set up; the defaults are the game's.</summary>
internal sealed record HeroSetup
{
    /// <summary>
    /// A value outside the known powers is accepted too: Build then shows body 0, so a test can
    /// start the hero with an invalid power.
    /// </summary>
    public SuperPowers.StartPower StartPower { get; init; } = SuperPowers.StartPower.Laser;

    public float DetectionDistance { get; init; } = 15f;

    public float MovementSpeedNormal { get; init; } = 5f;

    /// <summary>
    /// When false, HeroController leaves out the headbutt state but still adds the m_headbutt bool,
    /// so the flag can be set with no clip behind it.
    /// </summary>
    public bool HeadbuttClip { get; init; } = true;

    /// <summary>Pools made by the scene's pool (tag → copies); null for a scene without a pool.</summary>
    public IReadOnlyDictionary<string, int>? Pools { get; init; } = new Dictionary<string, int>
    {
        [SuperPowers.IcePoolTag] = 6,
        [SuperPowers.FirePoolTag] = 6,
    };

    /// <summary>Whether the rig's footstep emitter gets lava, water and sand templates.</summary>
    public bool FootstepTemplates { get; init; } = true;
}

/// <summary>
/// A level-like scene on a 60 fps headless host: a hero with a rig (animator, footstep emitter, feet), eyes,
/// a beam object with two lines, its effects and five bodies, a pool with ice and fire balls, and static box
/// obstacles added on demand on <see cref="ObstacleLayer"/>.
/// </summary>
internal sealed class HeroScene : IDisposable
{
    public const int SceneIndex = 1;
    /// <summary>
    /// A layer index, not a mask: objects take it as 8, while the hero's obstacleLayer field takes
    /// 1 &lt;&lt; 8 = 256.
    /// </summary>
    public const int ObstacleLayer = 8;
    /// <summary>
    /// These lengths feed the clips in HeroController, so changing one shifts any wait computed
    /// from it; at 60 fps a throw of 0.9 s lasts 54 frames.
    /// </summary>
    public const float ThrowClip = 0.9f;
    public const float HeadbuttClip = 0.8f;
    public const float LaserClip = 1.5f;
    public const float JumpClip = 1.1f;
    public const float SmashClip = 1.3f;

    private readonly TempFolder _folder = new();

    public HeroScene(HeroSetup? setup = null)
    {
        // Setup and Log must be set before the world is made and loaded: the world takes the log
        // sink on construction, and Build reads Setup.
        Setup = setup ?? new HeroSetup();
        Log = new CapturedLogSink();
        World = new World(new WorldOptions { Seed = 1, DataFolder = _folder.Path, LogSinks = [Log] });
        Host = new HeadlessHost(World);
        World.Scenes.Register(SceneIndex, "hero test", Build);
        World.Scenes.LoadScene(SceneIndex);
        // This frame counts when a test reckons in frames: the first one a test runs itself is the
        // second since the load.
        Host.RunFrame();
    }

    public HeroSetup Setup { get; }

    public World World { get; }

    public HeadlessHost Host { get; }

    public CapturedLogSink Log { get; }

    public TestHero Hero { get; private set; } = null!;

    public Animator Anim { get; private set; } = null!;

    public StepTime Steps { get; private set; } = null!;

    public Transform LeftFoot { get; private set; } = null!;

    public Transform RightFoot { get; private set; } = null!;

    public ObjectPooler? Pool { get; private set; }

    /// <summary>
    /// Queries the log on each read, so a test sees the errors logged up to that moment.
    /// </summary>
    public IEnumerable<string> Errors => Log.At(LogLevel.Error).Select(e => e.Message);

    /// <summary>A static box of 2 × 2 × 1 standing on the ground, its front face at <paramref name="frontZ"/>.</summary>
    public GameObject AddObstacle(float frontZ, float x = 0f, int layer = ObstacleLayer, string name = "obstacle")
    {
        // The position is the box's centre, hence half its height and depth: a front face at z 10
        // gives a centre at 10.5, a box from z 10 to 11, and y from 0 to 2.
        var go = World.CreateObject(name, new Vector3(x, 1f, frontZ + 0.5f));
        go.Layer = layer;
        go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);
        return go;
    }

    /// <summary>Index of the only body shown, or -1 when none or several are.</summary>
    public int ShownBody()
    {
        // Reads each mesh's own active flag, so a hidden parent does not change the answer. Two
        // bodies left on by a swap give -1, just as none does.
        var shown = Enumerable.Range(0, Hero.body.Length).Where(i => Hero.body[i].mesh!.ActiveSelf).ToList();
        return shown.Count == 1 ? shown[0] : -1;
    }

    public bool Bool(string name) => Anim.GetBool(name);

    public void Dispose()
    {
        // The world goes first because its data folder lies in the temporary folder removed next.
        World.Dispose();
        _folder.Dispose();
    }

    private void Build(World world)
    {
        var heroObject = world.CreateObject("hero");
        var hero = heroObject.AddComponent<TestHero>();
        hero.startPower = Setup.StartPower;
        hero.detectionDistance = Setup.DetectionDistance;
        hero.movementSpeedNormal = Setup.MovementSpeedNormal;
        hero.obstacleLayer = 1 << ObstacleLayer;

        var rig = world.CreateObject("rig", heroObject.Transform);
        Anim = rig.AddComponent<Animator>();
        Anim.Controller = HeroController(Setup.HeadbuttClip);
        Steps = rig.AddComponent<StepTime>();
        LeftFoot = world.CreateObject("left foot", rig.Transform).Transform;
        LeftFoot.LocalPosition = new Vector3(-0.2f, 0f, 0f);
        RightFoot = world.CreateObject("right foot", rig.Transform).Transform;
        RightFoot.LocalPosition = new Vector3(0.2f, 0f, 0f);
        Steps.leftLavaParticle = LeftFoot;
        Steps.rightLavaParticle = RightFoot;
        Steps.stoneParticle = Effect(world, "stone dust", rig.Transform);
        // Without templates these three fields keep whatever StepTime gives them; the stone effect
        // above is set in both cases.
        if (Setup.FootstepTemplates)
        {
            Steps.lavaParticle = Template(world, "lava splash", new Vector3(0f, -5f, 1f));
            Steps.waterSplash = Template(world, "water splash", new Vector3(0f, -5f, 2f));
            Steps.sandParticle = Template(world, "sand dust", new Vector3(0f, -5f, 3f));
        }

        var eyes = world.CreateObject("eyes", heroObject.Transform);
        eyes.Transform.LocalPosition = new Vector3(0f, 1.6f, 0.2f);
        var beam = world.CreateObject("laser", eyes.Transform);
        world.CreateObject("beam right", beam.Transform).AddComponent<LineRenderer>();
        world.CreateObject("beam left", beam.Transform).AddComponent<LineRenderer>();
        // Turning off the parent hides both lines at once, while each line keeps its own active
        // flag and returns with the beam.
        beam.SetActive(false);

        hero.rig = rig.Transform;
        hero.eyeAnchor = eyes.Transform;
        hero.laser = beam;
        hero.laserHitParticle = Effect(world, "laser sparks", heroObject.Transform);
        hero.laserEyeParticle = Effect(world, "laser eyes", eyes.Transform);
        hero.laserEyeTrail = Effect(world, "eye trail", eyes.Transform);
        hero.flashParticle = Effect(world, "flash", heroObject.Transform);
        hero.hitImpact = Effect(world, "impact", heroObject.Transform);
        hero.transition = Effect(world, "transition", heroObject.Transform);
        var first = (int)Setup.StartPower;
        // The index of a body is the number of its power, which ShownBody and the hero's start
        // power rely on; reordering this list would pair powers with the wrong meshes.
        hero.body = [.. Enumerable.Range(0, SuperPowers.PowerCount).Select(i =>
        {
            var mesh = world.CreateObject($"body {i}", rig.Transform);
            // Exactly one body starts active. The cast to uint turns a negative power into a huge
            // number, so one comparison catches both ends: -1 becomes 4294967295, which is past
            // PowerCount, and body 0 is shown instead.
            mesh.SetActive(i == first || ((uint)first >= SuperPowers.PowerCount && i == 0));
            return new SuperPowers.CharacterVariations { name = ((SuperPowers.StartPower)i).ToString(), mesh = mesh };
        })];
        Hero = hero;

        // With null the scene has no pooler at all and Pool stays null; an empty dictionary gives
        // a pooler without pools.
        if (Setup.Pools is { } pools)
        {
            var poolObject = world.CreateObject("pool", new Vector3(0f, 0f, 100f));
            Pool = poolObject.AddComponent<ObjectPooler>();
            foreach (var (tag, size) in pools)
            {
                // Each tag gets a prefab of its own, so the ice and fire balls share no object.
                Pool.pools.Add(new ObjectPooler.Pool { tag = tag, prefab = Ball(world, tag), size = size });
            }
        }
    }

    private static AnimatorController HeroController(bool withHeadbutt)
    {
        var controller = new AnimatorController("hero");
        var layer = controller.AddLayer();
        layer.AddState(SuperPowers.RUN, new AnimationClip("run", 0.6f, looping: true));
        layer.AddState(SuperPowers.IDLE, new AnimationClip("idle", 1f, looping: true));
        layer.AddState(SuperPowers.THROW, new AnimationClip("throw", ThrowClip));
        // Here HeadbuttClip is the length constant of this class; whether the state exists comes
        // from the parameter, which carries the bool of the same name in HeroSetup.
        if (withHeadbutt)
        {
            layer.AddState("headbutt", new AnimationClip("headbutt", HeadbuttClip));
        }

        layer.AddState(SuperPowers.LASER, new AnimationClip("laser", LaserClip));
        layer.AddState(SuperPowers.JUMP, new AnimationClip("jump", JumpClip));
        layer.AddState(SuperPowers.SMASH, new AnimationClip("smash", SmashClip));
        foreach (var name in new[] { "m_laser", "m_headbutt", "m_throw", "m_fastRun" })
        {
            controller.AddBool(name);
        }

        return controller;
    }

    /// <summary>A short one-shot effect that does not play by itself.</summary>
    public static ParticleEffect Effect(World world, string name, Transform parent)
    {
        var effect = world.CreateObject(name, parent).AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Looping = false;
        effect.Duration = 0.1f;
        return effect;
    }

    /// <summary>
    /// Unlike Effect, this returns a root object at a given position, below the ground at y -5, for
    /// use as a template rather than an effect playing in place.
    /// </summary>
    private static GameObject Template(World world, string name, Vector3 position)
    {
        var go = world.CreateObject(name, position);
        var effect = go.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Looping = false;
        effect.Duration = 0.1f;
        return go;
    }

    /// <summary>
    /// The prefab is inactive and far below the track, so it cannot touch the hero itself. Gravity
    /// is off, so a ball does not drop unless something turns it on.
    /// </summary>
    private static GameObject Ball(World world, string tag)
    {
        var ball = world.CreateObject(tag + " ball", new Vector3(0f, -20f, 0f));
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>().UseGravity = false;
        ball.SetActive(false);
        return ball;
    }
}
