/*
 * Builds heroes with HeroPrefab in a small headless world and checks them from the outside, first
 * standing still and then over simulated frames. The nested Scene owns the world, host and
 * captured log; its Hero method makes the hero, and RunFrame or RunSeconds moves time on.
 * Animation tests raise bools or play states by name and read back the current state. The later
 * tests attach components to the finished hero, a Footfalls recorder on the rig or a TestHero core
 * on the root, and watch what the prefab drives in them. Clip lengths are tested on the controller
 * and again as the core's power times, so the two sets of numbers must change together.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Heroes;
using PowerRace.Game.Pool;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Content;

/// <summary>The hero as built: bodies, rig and animation, footfalls, eyes and beams, effects, and a hero core driving it.</summary>
public class HeroPrefabTests
{
    private static readonly string[] Bools = ["m_laser", "m_headbutt", "m_throw", "m_fastRun", "m_laser2"];

    [Theory]
    [InlineData(SuperPowers.StartPower.Laser, 0)]
    [InlineData(SuperPowers.StartPower.Rock, 1)]
    [InlineData(SuperPowers.StartPower.Ice, 2)]
    [InlineData(SuperPowers.StartPower.Lava, 3)]
    [InlineData(SuperPowers.StartPower.Flash, 4)]
    [InlineData((SuperPowers.StartPower)7, 0)]
    public void Five_bodies_stand_on_the_rig_and_only_the_start_powers_shows(SuperPowers.StartPower start, int shown)
    {
        using var t = new Scene();
        var hero = t.Hero(start);

        Assert.Equal(5, hero.Bodies.Count);
        Assert.All(hero.Bodies, b => Assert.Same(hero.Rig, b.Transform.Parent));
        // Collects the indexes of all active bodies, so this fails both for the wrong body and for
        // a second one left showing.
        Assert.Equal([shown], Enumerable.Range(0, 5).Where(i => hero.Bodies[i].ActiveSelf));
        Assert.All(hero.Bodies, b => Assert.NotNull(b.GetComponent<HumanoidRig>()));
    }

    [Fact]
    public void The_five_bodies_differ_in_build_and_colour_and_each_wears_the_heros_trim()
    {
        using var t = new Scene();
        var hero = t.Hero(SuperPowers.StartPower.Laser);

        var torsos = hero.Bodies.Select(b => b.GetComponent<HumanoidRig>()!.torso!.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size).ToList();
        Assert.Equal(5, torsos.Distinct().Count());
        // Distinct and sorted colours make the string depend on the palette alone; two bodies with
        // equal colours in another vertex order would still count as one.
        var palettes = hero.Bodies.Select(b => string.Join(",", Colors(b).Distinct().Order(Vector4Order.Instance))).ToList();
        Assert.Equal(5, palettes.Distinct().Count());
        Assert.All(hero.Bodies, b => Assert.Contains(HeroColors.Player.Trim, Colors(b.GetComponent<HumanoidRig>()!.hips!.GameObject)));
    }

    [Fact]
    public void The_player_and_the_rival_wear_different_trims_and_rings()
    {
        using var t = new Scene();
        var player = t.Hero(SuperPowers.StartPower.Rock, HeroColors.Player);
        var rival = t.Hero(SuperPowers.StartPower.Rock, HeroColors.Rival);

        Assert.NotEqual(HeroColors.Player.Trim, HeroColors.Rival.Trim);
        Assert.DoesNotContain(HeroColors.Rival.Trim, Colors(player.Root));
        Assert.Contains(HeroColors.Rival.Trim, Colors(rival.Root));
        // The ring is found by name under the root, so renaming it in the prefab breaks this
        // lookup.
        var ring = (HeroParts h) => h.Root.Transform.Find("Ring")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        Assert.NotEqual(ring(player), ring(rival));
    }

    /// <summary>
    /// The hero core test below expects these same lengths as throwTime, punchTime (headbutt),
    /// laserTime, jumpTime and smashTime.
    /// </summary>
    [Theory]
    [InlineData("throw", 0.6f)]
    [InlineData("headbutt", 0.8f)]
    [InlineData("laser", 1.0f)]
    [InlineData("jump", 0.8f)]
    [InlineData("smash", 1.0f)]
    public void The_controller_has_the_clips_the_hero_times_its_powers_by(string clip, float length)
    {
        var controller = HeroPrefabAnimation.BuildController();

        Assert.Equal(length, Assert.Single(controller.AnimationClips, c => c.Name == clip).Length);
    }

    [Fact]
    public void The_controller_has_the_bool_parameters_and_the_states_played_by_name()
    {
        var controller = HeroPrefabAnimation.BuildController();

        Assert.All(Bools, b => Assert.NotNull(controller.FindParameter(b)));
        Assert.All(["run", "idle", "laser", "headbutt", "throw", "fastRun", "smash", "jump", "hitIdle", "victory"],
            s => Assert.NotNull(controller.FindState(s)));
        Assert.Equal("run", controller.Layers[0].DefaultState!.Name);
    }

    /// <summary>
    /// Both laser bools lead to the one laser state, while m_fastRun leads to sprint, a different
    /// state from the fastRun that is played by name.
    /// </summary>
    [Theory]
    [InlineData("m_laser", "laser")]
    [InlineData("m_laser2", "laser")]
    [InlineData("m_headbutt", "headbutt")]
    [InlineData("m_throw", "throw")]
    [InlineData("m_fastRun", "sprint")]
    public void A_raised_bool_holds_its_pose_and_dropping_it_runs_again(string parameter, string state)
    {
        using var t = new Scene();
        var anim = t.Hero(SuperPowers.StartPower.Laser).Animator;
        t.Host.RunFrame();

        anim.SetBool(parameter, true);
        // Many frames are run so that a pose which is only passed through, or ends while its bool
        // is still up, doesn't count as held.
        t.Host.RunFrames(40);
        Assert.Equal(state, anim.GetCurrentStateName());

        anim.SetBool(parameter, false);
        t.Host.RunFrame();
        Assert.Equal("run", anim.GetCurrentStateName());
    }

    [Fact]
    public void Two_raised_bools_keep_the_higher_pose_instead_of_swapping_every_frame()
    {
        using var t = new Scene();
        var anim = t.Hero(SuperPowers.StartPower.Ice).Animator;
        // The throw is raised first, so the laser wins by rank and not by being the earlier one.
        // Once the laser drops, the throw that is still raised takes over within a frame.
        anim.SetBool("m_throw", true);
        anim.SetBool("m_laser", true);

        var states = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            t.Host.RunFrame();
            states.Add(anim.GetCurrentStateName());
        }

        Assert.All(states, s => Assert.Equal("laser", s));
        anim.SetBool("m_laser", false);
        t.Host.RunFrame();
        Assert.Equal("throw", anim.GetCurrentStateName());
    }

    [Theory]
    [InlineData("fastRun", 0.6f, "fastRun")] // the flash finisher's dash is not cut short by the burst's bool being off
    [InlineData("smash", 1.1f, "idle")]
    [InlineData("victory", 3f, "victory")]
    public void A_state_played_by_name_lasts_as_the_finishers_need(string state, float seconds, string after)
    {
        using var t = new Scene();
        var anim = t.Hero(SuperPowers.StartPower.Flash).Animator;
        t.Host.RunFrame();

        anim.Play(state, -1, 0f);
        t.Host.RunFrames(5);
        Assert.Equal(state, anim.GetCurrentStateName());
        t.Host.RunSeconds(seconds);

        Assert.Equal(after, anim.GetCurrentStateName());
    }

    [Fact]
    public void Each_running_stride_calls_a_left_and_a_right_footfall_on_the_rig_and_the_stone_dust_plays()
    {
        using var t = new Scene();
        var hero = t.Hero(SuperPowers.StartPower.Rock);
        // The recorder sits on the rig's own object because the footfalls are called there.
        var feet = hero.Rig.GameObject.AddComponent<Footfalls>();
        hero.Step.stone = true;
        var dust = hero.Rig.Find("StoneDust")!.GetComponent<ParticleEffect>()!;

        t.Host.RunSeconds(HeroPrefabAnimation.RunStride * 3f);

        // Three strides give exactly six steps, left foot first; a doubled or missing event would
        // change the list.
        Assert.Equal(["L", "R", "L", "R", "L", "R"], feet.Steps);
        Assert.True(dust.ParticleCount > 0);
    }

    [Fact]
    public void The_eyes_sit_in_every_bodys_head_and_the_hidden_beam_object_holds_two_lines_leaving_them()
    {
        using var t = new Scene();
        var hero = t.Hero(SuperPowers.StartPower.Laser);

        var eyes = hero.EyeAnchor.Position;
        // One eye anchor serves all five bodies, so its height must fall within every head,
        // including those of the hidden bodies.
        foreach (var body in hero.Bodies)
        {
            var head = body.GetComponent<HumanoidRig>()!.head!.GetComponent<MeshRenderer>()!.Bounds;
            Assert.InRange(eyes.Y, head.Min.Y, head.Max.Y);
        }

        Assert.False(hero.Laser.ActiveSelf);
        Assert.Same(hero.EyeAnchor, hero.Laser.Transform.Parent);
        var lines = hero.Laser.GetComponentsInChildren<LineRenderer>(includeInactive: true);
        Assert.Equal(hero.Beams, lines);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.True(Vector3.Distance(eyes, l.GetWorldPosition(0)) < 0.1f));
        // The first line starts on the greater X side of the anchor and the second on the lesser,
        // so swapping the beams fails.
        Assert.True(lines[0].GetWorldPosition(0).X > eyes.X && lines[1].GetWorldPosition(0).X < eyes.X);
    }

    [Fact]
    public void The_six_effects_are_distinct_and_wait_to_be_played()
    {
        using var t = new Scene();
        var hero = t.Hero(SuperPowers.StartPower.Laser);
        t.Host.RunFrames(30);

        ParticleEffect[] effects = [hero.LaserHitParticle, hero.LaserEyeParticle, hero.LaserEyeTrail, hero.FlashParticle, hero.HitImpact, hero.Transition];
        // Guards against one effect being wired to two of the six slots, which the checks below
        // wouldn't notice.
        Assert.Equal(6, effects.Distinct().Count());
        Assert.All(effects, e => Assert.True(e.Transform.IsChildOf(hero.Root.Transform)));
        Assert.All(effects, e => Assert.False(e.IsPlaying));
        Assert.All(effects, e => Assert.Equal(0, e.ParticleCount));

        hero.Transition.Play();
        t.Host.RunFrame();
        Assert.True(hero.Transition.ParticleCount > 0);
    }

    [Fact]
    public void A_hero_core_on_the_prefab_starts_up_from_it_and_changes_body_with_one_body_shown_at_a_time()
    {
        using var t = new Scene();
        var parts = t.Hero(SuperPowers.StartPower.Laser);
        var hero = parts.Root.AddComponent<TestHero>();
        // The parts are handed over before the first frame, so the values read after it are those
        // the core has once it has started up from them.
        parts.ApplyTo(hero);
        t.Host.RunFrame();

        Assert.Equal(2, hero.laserLines.Length);
        Assert.Equal((0.6f, 0.8f, 1.0f, 0.8f, 1.0f), (hero.throwTime, hero.punchTime, hero.laserTime, hero.jumpTime, hero.smashTime));
        Assert.Equal(SuperPowers.FirstPowerLayer, parts.Root.Layer);

        hero.Change(1);
        // Counts in every frame, since a moment with no body or with two could occur in the middle
        // of the change and be gone by the end.
        var shownEachFrame = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            t.Host.RunFrame();
            shownEachFrame.Add(parts.Bodies.Count(b => b.ActiveSelf));
        }

        Assert.All(shownEachFrame, n => Assert.Equal(1, n));
        Assert.True(parts.Bodies[1].ActiveSelf);
        Assert.Equal(1, hero.currentBody);
        Assert.True(parts.Step.stone);
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    [Fact]
    public void With_a_pool_in_the_scene_lava_footfalls_replay_splash_copies_at_the_feet()
    {
        using var t = new Scene();
        var pool = t.World.CreateObject("ObjectPooler").AddComponent<ObjectPooler>();
        var hero = t.Hero(SuperPowers.StartPower.Lava, footstepSplashes: true);
        hero.Step.lava = true;

        // Half a stride holds just the first footfall, the left one, so a single splash copy may
        // have played and it must lie at the left foot.
        t.Host.RunSeconds(HeroPrefabAnimation.RunStride * 0.5f);

        var copies = pool.GetComponentsInChildren<ParticleEffect>();
        Assert.Equal(18, copies.Length);
        var played = Assert.Single(copies, c => c.ParticleCount > 0);
        var leftFoot = hero.Rig.Find("LeftFoot")!.Position;
        Assert.Equal(leftFoot.Z, played.Transform.Position.Z, 1e-3f);
        Assert.Equal(leftFoot.X, played.Transform.Position.X, 1e-3f);
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// Inactive children are included because four of the five bodies are hidden at any time.
    /// </summary>
    private static IEnumerable<Vector4> Colors(GameObject root) =>
        root.GetComponentsInChildren<MeshFilter>(includeInactive: true).SelectMany(f => f.SharedMesh!.Colors);

    /// <summary>A hero core with nothing of its own but a way to ask for a power.</summary>
    public sealed class TestHero : SuperPowers
    {
        /// <summary>
        /// Takes the same index as Bodies, so Change(1) ends with Bodies[1] showing.
        /// </summary>
        public void Change(int power) => SetPower(power);
    }

    /// <summary>A second receiver of the footfall events beside the footstep emitter.</summary>
    public sealed class Footfalls : Component
    {
        /// <summary>
        /// Keeps the steps in the order they arrive, which is what shows that the feet alternate.
        /// </summary>
        public List<string> Steps { get; } = [];

        public void LeftStep() => Steps.Add("L");

        public void RightStep() => Steps.Add("R");
    }

    private sealed class Vector4Order : IComparer<Vector4>
    {
        public static readonly Vector4Order Instance = new();

        /// <summary>
        /// Vector4 has no order of its own, so sorting needs this one: X decides, and Y, Z and W
        /// only break ties. (0.2, 0.9, 0, 1) comes before (0.3, 0.1, 0, 1).
        /// </summary>
        public int Compare(Vector4 a, Vector4 b) =>
            a.X != b.X ? a.X.CompareTo(b.X) : a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.Z != b.Z ? a.Z.CompareTo(b.Z) : a.W.CompareTo(b.W);
    }

    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            // Log is declared further down but already exists here, because property initialisers
            // run before the constructor's body. The fixed seed gives each run the same starting
            // point.
            World = new World(new WorldOptions { Seed = 5, LogSinks = [Log] });
            Host = new HeadlessHost(World);
        }

        public World World { get; }

        public HeadlessHost Host { get; }

        public void Dispose() => World.Dispose();

        public CapturedLogSink Log { get; } = new();

        /// <summary>
        /// The hero stands at X 1.5, so a check on world positions can't pass merely because
        /// something was left at the origin.
        /// </summary>
        public HeroParts Hero(SuperPowers.StartPower start, HeroColors? colors = null, bool footstepSplashes = false) =>
            HeroPrefab.Build(World, "Hero", colors ?? HeroColors.Player, start, new Vector3(1.5f, 0f, 0f), footstepSplashes);
    }
}
