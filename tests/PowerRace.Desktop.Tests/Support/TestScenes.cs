/*
 * Builds small worlds whose objects sit at fixed, published places, so a test can work out where
 * on screen to look for a colour. Build picks a scene by name, fills the world it is given and
 * returns the frames that matter; Headless does the same in a fresh world and steps it to the
 * screenshot frame, after which OnScreen turns a world point into window pixels through the main
 * camera. The scene methods share the builders at the end for cameras, boxes, figures and UI
 * parts. Scenes that test a change hang a delegate on a FrameAction set to ChangeFrame and take
 * the screenshot thirty frames later. The public positions and colours feed the scenes directly,
 * so altering one moves both the object and what a test expects.
 */
using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.UI;

namespace PowerRace.Desktop.Tests.Support;

/// <summary>
/// Small scenes with known places and colours for the window tests. The window helper draws one with a
/// fixed frame time; a test builds the same scene headless to know where things are on screen.
/// </summary>
internal static class TestScenes
{
    /// <summary>
    /// Seconds of world time per frame: a screenshot on frame 150 shows the world after 2.5 s. The
    /// headless run matches the drawn one only while both use this step.
    /// </summary>
    public const float FrameTime = 1f / 60f;
    /// <summary>
    /// Two seconds in. Scenes with a change are reported on frame 119, just before it, and on frame
    /// 149, or are only photographed on frame 150.
    /// </summary>
    public const int ChangeFrame = 120;

    /// <summary>
    /// Positions are box centres. A 1.5 cube centred at y 0.75 stands on y 0, which is also the top
    /// of the ground slab (centre -0.05, thickness 0.1).
    /// </summary>
    public static readonly Vector3 RedBox = new(3f, 0.75f, 0f);
    public static readonly Vector3 BlueBox = new(-3f, 0.75f, 0f);
    public static readonly Vector3 FarBox = new(0f, 0.75f, 8f);
    public static readonly Vector3 BeamMiddle = new(0f, 2f, 0f);
    public static readonly Vector3 Sparks = new(2.5f, 0.6f, 0f);
    /// <summary>
    /// Centre height 1 because the default melt box is 2 tall, which puts its foot on y 0.
    /// </summary>
    public static readonly Vector3 SolidBox = new(-2f, 1f, 0f);
    public static readonly Vector3 MeltedBox = new(2f, 1f, 0f);
    public static readonly Vector3 MoverFrom = new(-3f, 0.75f, 0f);
    public static readonly Vector3 MoverTo = new(2.5f, 0.75f, 5f);
    public static readonly Vector3 Vanishing = new(3f, 0.75f, 0f);
    public static readonly Vector3 Recoloured = new(0f, 0.75f, 0f);
    /// <summary>
    /// The child's world place before its parent moves. Adding ParentShift gives where it must be
    /// afterwards: (-5, 0.75, 5) + (0, 0, -6) = (-5, 0.75, -1).
    /// </summary>
    public static readonly Vector3 ChildFrom = new(-5f, 0.75f, 5f);
    public static readonly Vector3 StillBox = new(-1.5f, 0.75f, 9f);
    public static readonly Vector3 ParentShift = new(0f, 0f, -6f);
    public static readonly Vector4 Red = new(0.9f, 0.1f, 0.1f, 1f);
    public static readonly Vector4 Blue = new(0.1f, 0.2f, 0.95f, 1f);
    public static readonly Vector4 Green = new(0.1f, 0.85f, 0.2f, 1f);
    public static readonly Vector4 Yellow = new(1f, 0.9f, 0.1f, 1f);
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);

    public static readonly Vector3 DebrisEye = new(0f, 2f, -6f);
    /// <summary>
    /// On the camera's line of sight: from the eye at y 2 looking at (0, 1, 0) the view drops 1 in
    /// 6, so 0.9 ahead it is at y 1.85. The 0.5 cube's front face is then only 0.65 in front of the
    /// eye along z.
    /// </summary>
    public static readonly Vector3 LensDebris = new(0f, 1.85f, -5.1f);
    public static readonly Vector3 FarDebris = new(1.5f, 1f, 0f);

    public static readonly Vector3 StripCameraTo = new(0f, 4f, 7f);
    public static readonly Vector3 StripBlockFrom = new(3f, 0.75f, 0f);
    /// <summary>
    /// Where the first block lands after one move: four blocks times the 6 spacing is 24 beyond its
    /// start at z 0.
    /// </summary>
    public static readonly Vector3 StripBlockTo = new(3f, 0.75f, 24f);

    /// <summary>
    /// The line from the camera at (0, 3, -10) to this point crosses the pane's plane z -2 at y
    /// 1.5, inside the pane, so the red is seen through it.
    /// </summary>
    public static readonly Vector3 BehindGlass = new(0f, 0.75f, 2f);
    public static readonly Vector3 NearCover = new(3f, 0.75f, -3f);
    public static readonly Vector3 FarWall = new(3f, 1.5f, 6f);

    /// <summary>
    /// Points 0.01 outside a face, so they project onto the visible surface: the near box's front
    /// is at z -0.75, and the long box, centred at z 73 and 150 long, starts at z -2.
    /// </summary>
    public static readonly Vector3 NearFront = new(-1.5f, 1f, -0.76f);
    public static readonly Vector3 LongFront = new(1.5f, 1f, -2.01f);
    /// <summary>
    /// Beside the long box's inner side, which is at x 0.75 and faces the camera at x 0. At z 140
    /// it is 8 short of the far end at z 148.
    /// </summary>
    public static readonly Vector3 LongFarSide = new(0.74f, 1f, 140f);

    public static readonly Vector3 SkyEye = new(0f, 3f, -10f);
    public static readonly Vector4 SkyBackground = new(0.45f, 0.65f, 0.9f, 1f);
    /// <summary>
    /// The box is 3 tall, so it spans y 5.5 to 8.5, wholly above the eye height of 3 and therefore
    /// above the horizon. The pane mirrors it at x -4.
    /// </summary>
    public static readonly Vector3 BoxInSky = new(4f, 7f, 10f);
    public static readonly Vector3 PaneInSky = new(-4f, 7f, 10f);

    /// <summary>
    /// Lists the names Build accepts and is printed when a name is unknown. It is kept by hand: a
    /// new arm in Build needs its name here too.
    /// </summary>
    public static readonly string[] Names = ["axes", "effects", "melt", "batch", "strip", "showcase", "stress", "game", "debris", "glass", "fog", "fog-batched", "renderers", "sky"];

    /// <summary>
    /// Adds the named scene to the given world without running any frame. "fog" and "fog-batched"
    /// build the same objects and differ only in the screenshot frame; an unknown name throws and
    /// leaves the world untouched.
    /// </summary>
    public static TestScene Build(string name, World world) => name switch
    {
        "axes" => Axes(world),
        "effects" => Effects(world),
        "melt" => Melt(world),
        "batch" => Batch(world),
        "strip" => Strip(world),
        "showcase" => Showcase(world),
        "stress" => Stress(world),
        "game" => Game(world),
        "debris" => Debris(world),
        "glass" => Glass(world),
        "fog" => Fog(world, 10),
        "fog-batched" => Fog(world, 100),
        "renderers" => Renderers(world),
        "sky" => Sky(world),
        _ => throw new ArgumentException($"no test scene '{name}'; there are: {string.Join(", ", Names)}", nameof(name)),
    };

    /// <summary>Runs <paramref name="name"/> headless up to its screenshot frame, as the window helper will have drawn it.</summary>
    public static World Headless(string name)
    {
        // A fixed seed makes the world's random numbers the same on each run, so the places a test
        // computes are repeatable.
        var world = new World(new WorldOptions { Seed = 7 });
        var scene = Build(name, world);
        // Runs exactly ScreenshotFrame steps: "axes" stops after 10 frames, "batch" after 150,
        // which is past its change at frame 120.
        for (var i = 0; i < scene.ScreenshotFrame; i++)
        {
            world.RunFrame(FrameTime);
        }

        return world;
    }

    /// <summary>Where <paramref name="point"/> is in a 1280×720 window seen through the main camera.</summary>
    public static Vector2 OnScreen(World world, Vector3 point)
    {
        // Uses the camera where it is now, so the same point can give different pixels over time:
        // in "strip" the camera jumps at the change frame, and the world must have been run past
        // it first.
        var camera = Camera.FindMain(world) ?? throw new InvalidOperationException("the scene has no main camera");
        var p = camera.WorldToScreenPoint(point, new Vector2(1280f, 720f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Red is at +x, blue at -x and green farther along +z, so a mirrored or swapped axis puts a
    /// colour in the wrong place.
    /// </summary>
    private static TestScene Axes(World world)
    {
        MainCamera(world, new Vector3(0f, 3f, -10f), new Vector3(0f, 1f, 0f), new Vector4(0.45f, 0.65f, 0.9f, 1f));
        Box(world, "Ground", new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f), new Vector4(0.5f, 0.5f, 0.5f, 1f));
        Box(world, "Red", RedBox, new Vector3(1.5f), Red);
        Box(world, "Blue", BlueBox, new Vector3(1.5f), Blue);
        Box(world, "Far", FarBox, new Vector3(1.5f), Green);
        return new TestScene(10);
    }

    /// <summary>
    /// A half see-through pane in front of a red box, and a blue box in front of a green wall made after it:
    /// still long enough for all of them to be merged into batches.
    /// </summary>
    private static TestScene Glass(World world)
    {
        MainCamera(world, new Vector3(0f, 3f, -10f), new Vector3(0f, 1f, 0f), new Vector4(0.45f, 0.65f, 0.9f, 1f));
        // Made before the red box behind it, the reverse of the back-to-front order blending
        // needs. Drawn in creation order with depth writes, the pane would hide the red instead of
        // tinting it.
        Box(world, "Pane", new Vector3(0f, 1f, -2f), new Vector3(3f, 3f, 0.05f), new Vector4(1f, 1f, 1f, 0.5f));
        Box(world, "Ground", new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f), new Vector4(0.5f, 0.5f, 0.5f, 1f));
        Box(world, "Red", BehindGlass, new Vector3(1.5f), Red);
        // The nearer box is made before the farther wall, so here creation order is front to back.
        Box(world, "Cover", NearCover, new Vector3(1.5f), Blue);
        Box(world, "Wall", FarWall, new Vector3(4f, 3f, 0.5f), Green);
        return new TestScene(100, [99]);
    }

    /// <summary>
    /// Two red boxes side by side: a short one wholly nearer than the fog's start and a long one reaching deep into
    /// the fog; drawn before merging (<paramref name="frame"/> 10) or after (100).
    /// </summary>
    private static TestScene Fog(World world, int frame)
    {
        MainCamera(world, new Vector3(0f, 3f, -10f), new Vector3(0f, 1f, 0f), new Vector4(0.45f, 0.65f, 0.9f, 1f));
        Box(world, "Near", new Vector3(-1.5f, 1f, 0f), new Vector3(1.5f), Red);
        // Centred at z 73 with length 150, it runs from z -2 to 148; LongFront and LongFarSide are
        // worked out from these numbers.
        Box(world, "Long", new Vector3(1.5f, 1f, 73f), new Vector3(1.5f, 1.5f, 150f), Red);
        return new TestScene(frame);
    }

    /// <summary>
    /// A camera looking level along +z, so the horizon is the middle row: a red box up in the sky, a half see-through
    /// pane beside it, the ground below.
    /// </summary>
    private static TestScene Sky(World world)
    {
        // The target has the eye's own height, which keeps the view level. Any height difference
        // would move the horizon off the middle row.
        MainCamera(world, SkyEye, SkyEye + new Vector3(0f, 0f, 10f), SkyBackground);
        Box(world, "Ground", new Vector3(0f, -0.05f, 30f), new Vector3(60f, 0.1f, 80f), new Vector4(0.5f, 0.5f, 0.5f, 1f));
        Box(world, "Red", BoxInSky, new Vector3(3f), Red);
        Box(world, "Pane", PaneInSky, new Vector3(3f, 3f, 0.05f), new Vector4(1f, 1f, 1f, 0.5f));
        return new TestScene(40);
    }

    private static TestScene Effects(World world)
    {
        MainCamera(world, new Vector3(0f, 3f, -10f), new Vector3(0f, 1f, 0f), new Vector4(0.04f, 0.04f, 0.08f, 1f));

        var beam = world.CreateObject("Beam").AddComponent<LineRenderer>();
        beam.UseWorldSpace = true;
        // Runs 4 to each side of BeamMiddle, from x -4 to 4, and the equal start and end widths
        // keep it 0.5 thick along its length.
        beam.SetPositions([BeamMiddle - new Vector3(4f, 0f, 0f), BeamMiddle + new Vector3(4f, 0f, 0f)]);
        beam.StartWidth = 0.5f;
        beam.EndWidth = 0.5f;
        beam.Color = Yellow;

        var sparks = world.CreateObject("Sparks", Sparks).AddComponent<ParticleEffect>();
        sparks.Shape = ParticleShape.Sphere;
        // With no radius and no speed all ten particles stay on the Sparks point, and a lifetime
        // of 1000 s outlasts the scene. The burst is the only emission since the rate is 0, so a
        // test has one blob at a known place.
        sparks.ShapeRadius = 0f;
        sparks.StartSpeed = 0f;
        sparks.StartLifetime = 1000f;
        sparks.StartSize = 1.2f;
        sparks.EmissionRate = 0f;
        sparks.BurstCount = 10;
        sparks.StartColor = new Vector4(1f, 0.5f, 0f, 1f);

        UiSystem.Install(world);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var radial = ImageAt(canvas, "Cooldown", new Vector2(0.25f, 0.75f), new Vector2(200f, 200f), White);
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.FillAmount = 0.5f;
        var picture = ImageAt(canvas, "Picture", new Vector2(0.12f, 0.35f), new Vector2(200f, 100f), White);
        // One row of four RGBA pixels: two red, then two blue, so the halves show which way round
        // the picture is drawn and where the fill cuts it.
        picture.Sprite = new Sprite("halves", 4, 1, [230, 20, 20, 255, 230, 20, 20, 255, 20, 40, 230, 255, 20, 40, 230, 255]);
        picture.FillAmount = 0.75f;
        // The two buttons differ only in place and in being interactable, so any difference in
        // their look comes from the disabled state.
        UiButton(canvas, "Enabled", new Vector2(0.7f, 0.75f), interactable: true);
        UiButton(canvas, "Disabled", new Vector2(0.85f, 0.75f), interactable: false);
        var label = world.CreateObject("Label", canvas.Transform);
        label.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(600f, 60f));
        var text = label.AddComponent<Text>();
        text.Content = "LEVEL: 7";
        text.FontSize = 40;
        return new TestScene(20);
    }

    /// <summary>Two small moving pieces: one about to hit the lens, one well in front of the camera.</summary>
    private static TestScene Debris(World world)
    {
        MainCamera(world, DebrisEye, new Vector3(0f, 1f, 0f), new Vector4(0.45f, 0.65f, 0.9f, 1f));
        Box(world, "Ground", new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f), new Vector4(0.5f, 0.5f, 0.5f, 1f));
        Box(world, "Lens", LensDebris, new Vector3(0.5f), Red).AddComponent<Drift>();
        Box(world, "Far", FarDebris, new Vector3(0.5f), Green).AddComponent<Drift>();
        return new TestScene(10);
    }

    private static TestScene Melt(World world)
    {
        MainCamera(world, new Vector3(0f, 2.5f, -8f), new Vector3(0f, 1f, 0f), new Vector4(0.45f, 0.65f, 0.9f, 1f));
        Box(world, "Ground", new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f), new Vector4(0.35f, 0.35f, 0.35f, 1f));
        // Both boxes have the same shape, colour and timing; only the activate value differs, so a
        // difference on screen comes from the melt effect.
        MeltBox(world, "Solid", SolidBox, active: 0);
        MeltBox(world, "Melted", MeltedBox, active: 1);
        return new TestScene(10);
    }

    private static TestScene Batch(World world)
    {
        MainCamera(world, new Vector3(0f, 4f, -11f), new Vector3(0f, 1f, 1f), new Vector4(0.45f, 0.65f, 0.9f, 1f));
        Box(world, "Ground", new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f), new Vector4(0.5f, 0.5f, 0.5f, 1f));
        var mover = Box(world, "Mover", MoverFrom, new Vector3(1.5f), Red);
        var vanishing = Box(world, "Vanishing", Vanishing, new Vector3(1.5f), Green);
        var recoloured = Box(world, "Recoloured", Recoloured, new Vector3(1.5f), Blue);
        // The parent starts unrotated at the origin, so the child's local and world positions are
        // equal until the parent moves.
        var parent = world.CreateObject("Parent", Vector3.Zero);
        Box(world, "Child", ChildFrom, new Vector3(1.5f), White).Transform.SetParent(parent.Transform);
        // Left alone by the change, it shows whether objects that did not change are still drawn
        // in their place.
        Box(world, "Still", StillBox, new Vector3(1.5f), Blue);

        var change = world.CreateObject("Change").AddComponent<FrameAction>();
        change.frame = ChangeFrame;
        // Each line alters a different thing a merged batch must notice: a position, an active
        // flag, a material colour and a parent's transform. The child's own transform is not
        // written; it moves only through its parent.
        change.action = () =>
        {
            mover.Transform.Position = MoverTo;
            vanishing.SetActive(false);
            // Box gives each object its own material, so turning this one yellow leaves the blue
            // "Still" box as it was.
            recoloured.GetComponent<MeshRenderer>()!.Material.Color = Yellow;
            parent.Transform.Position = ParentShift;
        };
        // Thirty frames after the change give half a second for things to settle before the
        // screenshot.
        return new TestScene(ChangeFrame + 30, [ChangeFrame - 1, ChangeFrame + 29]);
    }

    /// <summary>
    /// At the change frame a red box's renderer is switched off, a green box is destroyed, an object made before
    /// the others gets a blue box's renderer, and a yellow box's switched-off renderer comes on.
    /// </summary>
    private static TestScene Renderers(World world)
    {
        // Created first, even before the camera, but without mesh or renderer. It becomes drawable
        // only at the change frame, so its place in creation order and the time its renderer
        // appears disagree.
        var late = world.CreateObject("Late", Recoloured);
        MainCamera(world, new Vector3(0f, 4f, -11f), new Vector3(0f, 1f, 1f), new Vector4(0.45f, 0.65f, 0.9f, 1f));
        Box(world, "Ground", new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f), new Vector4(0.5f, 0.5f, 0.5f, 1f));
        var switchedOff = Box(world, "Switched off", MoverFrom, new Vector3(1.5f), Red);
        var destroyed = Box(world, "Destroyed", Vanishing, new Vector3(1.5f), Green);
        var switchedOn = Box(world, "Switched on", StillBox, new Vector3(1.5f), Yellow);
        // Switched off before any frame has run, so the yellow box is first seen when the change
        // turns it on.
        switchedOn.GetComponent<MeshRenderer>()!.Enabled = false;

        var change = world.CreateObject("Change").AddComponent<FrameAction>();
        change.frame = ChangeFrame;
        change.action = () =>
        {
            // The object stays and only its renderer goes off, unlike the green box on the next
            // line, which is removed whole.
            switchedOff.GetComponent<MeshRenderer>()!.Enabled = false;
            world.Destroy(destroyed);
            late.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(1.5f));
            late.AddComponent<MeshRenderer>().SharedMaterial = new Material("Late") { Color = Blue };
            switchedOn.GetComponent<MeshRenderer>()!.Enabled = true;
        };
        return new TestScene(ChangeFrame + 30);
    }

    /// <summary>
    /// An endless strip of four red blocks 6 apart beside a still ground; at the change frame the camera jumps
    /// forward, so the strip moves its first block from z 0 to the front, at z 24.
    /// </summary>
    private static TestScene Strip(World world)
    {
        MainCamera(world, new Vector3(0f, 4f, -11f), new Vector3(0f, 1f, 1f), new Vector4(0.45f, 0.65f, 0.9f, 1f));
        Box(world, "Ground", new Vector3(0f, -0.05f, 10f), new Vector3(40f, 0.1f, 60f), new Vector4(0.5f, 0.5f, 0.5f, 1f));
        var strip = world.CreateObject("Strip");
        for (var i = 0; i < 4; i++)
        {
            // Blocks stand at z 0, 6, 12 and 18, so the next free place at the front is 18 + 6 =
            // 24.
            Box(world, $"Block {i}", StripBlockFrom + new Vector3(0f, 0f, i * 6f), new Vector3(1.5f), Red).Transform.SetParent(strip.Transform);
        }

        var endless = strip.AddComponent<PowerRace.Game.Obstacles.InfinitePlatform>();
        endless.platform = strip.Transform;
        // Must equal the spacing used in the loop above; otherwise the moved block would not land
        // on StripBlockTo.
        endless.interval = 6f;

        var change = world.CreateObject("Change").AddComponent<FrameAction>();
        change.frame = ChangeFrame;
        // Moves the camera from z -11 to z 7, past the first block at z 0. The camera is looked up
        // when the action runs.
        change.action = () => Camera.FindMain(world)!.Transform.Position = StripCameraTo;
        return new TestScene(ChangeFrame + 30, [ChangeFrame - 1, ChangeFrame + 29]);
    }

    /// <summary>Everything at once, to look at: running figures, a melting block, a beam, sparks and the UI.</summary>
    private static TestScene Showcase(World world)
    {
        MainCamera(world, new Vector3(0f, 4.5f, -8f), new Vector3(0f, 1f, 6f), new Vector4(0.45f, 0.65f, 0.9f, 1f));
        Box(world, "Ground", new Vector3(0f, -0.05f, 30f), new Vector3(60f, 0.1f, 100f), new Vector4(0.36f, 0.54f, 0.29f, 1f));
        // The track's top is at y 0.01, just above the ground's top at y 0; at equal heights the
        // two surfaces would flicker through each other.
        Box(world, "Track", new Vector3(0f, 0f, 30f), new Vector3(9f, 0.02f, 100f), new Vector4(0.29f, 0.3f, 0.34f, 1f));
        for (var i = 0; i < 12; i++)
        {
            // Even pillars go left and odd ones right, 5 apart in z, from z 4 to z 59.
            Box(world, $"Pillar {i}", new Vector3(i % 2 == 0 ? -6f : 6f, 1.5f, 4f + (i * 5f)), new Vector3(1f, 3f, 1f), new Vector4(0.75f, 0.72f, 0.65f, 1f));
        }

        Figure(world, "Hero", new Vector3(-1.6f, 0f, 1f), new Vector4(0.18f, 0.44f, 0.88f, 1f), "run");
        Figure(world, "Rival", new Vector3(1.6f, 0f, 2f), new Vector4(0.85f, 0.2f, 0.17f, 1f), "laser");

        var laser = world.CreateObject("Laser").AddComponent<LineRenderer>();
        laser.UseWorldSpace = true;
        // From just in front of the rival, who stands at z 2, to the middle of the wall at z 9.
        // The sparks sit near the same end point.
        laser.SetPositions([new Vector3(1.6f, 1.55f, 2.3f), new Vector3(1.8f, 1.2f, 9f)]);
        laser.StartWidth = 0.12f;
        laser.EndWidth = 0.3f;
        laser.Color = new Vector4(1f, 0.2f, 0.15f, 1f);

        var wall = MeltBox(world, "Wall", new Vector3(1.8f, 1.3f, 9f), active: 1, new Vector3(2.4f, 2.6f, 0.6f));
        // Replaces MeltBox's start of -100 with one inside the 1.5 s this scene runs, so the wall
        // is caught while melting. The material belongs to this wall alone.
        wall.GetComponent<MeshRenderer>()!.SharedMaterial!.SetFloat("startTime", 0.2f);
        wall.GetComponent<MeshRenderer>()!.SharedMaterial!.SetFloat("speed", 1.2f);
        var block = Box(world, "Block", new Vector3(-1.6f, 0.7f, 12f), new Vector3(1.4f), new Vector4(0.55f, 0.52f, 0.47f, 1f));
        _ = block;

        var sparks = world.CreateObject("Sparks", new Vector3(1.8f, 1.2f, 8.8f)).AddComponent<ParticleEffect>();
        sparks.Shape = ParticleShape.Hemisphere;
        sparks.ShapeRadius = 0.3f;
        sparks.StartSpeed = new FloatRange(1f, 3f);
        sparks.StartLifetime = new FloatRange(0.4f, 0.9f);
        sparks.StartSize = new FloatRange(0.1f, 0.3f);
        // At 60 a second and lifetimes of 0.4 to 0.9 s, roughly 40 sparks are alive once the
        // effect has run for a second.
        sparks.EmissionRate = 60f;
        sparks.GravityModifier = 0.6f;
        sparks.FadeOut = true;
        sparks.StartColor = new Vector4(1f, 0.6f, 0.15f, 1f);

        UiSystem.Install(world);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = world.CreateObject("Level", canvas.Transform);
        label.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(480f, 72f));
        var text = label.AddComponent<Text>();
        text.Content = "LEVEL: 12";
        text.FontSize = 44;
        for (var i = 0; i < 5; i++)
        {
            // Offsets run -260, -130, 0, 130, 260 around the middle; buttons 110 wide leave gaps
            // of 20. The fourth one (i = 3) is the disabled one.
            var button = UiButton(canvas, $"Power {i + 1}", new Vector2(0.5f, 1f), interactable: i != 3, new Vector2((i - 2) * 130f, -80f), new Vector2(110f, 110f));
            var image = button.GetComponent<Image>()!;
            // Overrides the green that UiButton gives each button.
            image.Color = i switch
            {
                0 => new Vector4(0.9f, 0.2f, 0.2f, 1f),
                1 => new Vector4(0.55f, 0.45f, 0.35f, 1f),
                2 => new Vector4(0.4f, 0.8f, 1f, 1f),
                3 => new Vector4(1f, 0.45f, 0.1f, 1f),
                _ => new Vector4(1f, 0.9f, 0.2f, 1f),
            };
            if (i == 1)
            {
                // A half-dark cover exactly the size of the button, so the partial fill reads as a
                // cooldown over its face.
                var mask = ImageAt(button, "Cooldown", new Vector2(0.5f, 0.5f), new Vector2(110f, 110f), new Vector4(0f, 0f, 0f, 0.6f));
                mask.FillMethod = FillMethod.Radial360;
                mask.FillOrigin = 2;
                mask.FillAmount = 0.65f;
            }

            var key = world.CreateObject("Key", button.Transform);
            key.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
            var keyText = key.AddComponent<Text>();
            keyText.Content = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            keyText.FontSize = 40;
        }

        return new TestScene(90);
    }

    /// <summary>A busy race: forty running figures (280 moving parts), four hundred still blocks, beams and sparks.</summary>
    private static TestScene Stress(World world)
    {
        // Supplies the camera, ground, UI, beam, sparks and the first two figures; its returned
        // scene is dropped because this method returns its own.
        Showcase(world);
        for (var i = 0; i < 400; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // The integer division i / 2 puts blocks in pairs, one on each side at the same z: i =
            // 4 and i = 5 both stand at z 3.8, at x -11 and x 12. The nearest blocks begin at x
            // 6.6, clear of the pillars, which end at 6.5.
            Box(world, $"Block {i}", new Vector3(side * (7f + (i % 7)), 0.5f + (i % 3), 2f + (i / 2 * 0.9f)), new Vector3(0.8f, 1f + (i % 3), 0.8f),
                new Vector4(0.5f + (i % 5 * 0.1f), 0.45f, 0.4f, 1f));
        }

        for (var i = 0; i < 38; i++)
        {
            // Eight figures to a row, 1 apart from x -3.5 to 3.5, with rows 3 apart from z 4. The
            // 38 here fill four rows and put six in a fifth at z 16; with the two from Showcase
            // that makes forty.
            Figure(world, $"Runner {i}", new Vector3(-3.5f + (i % 8), 0f, 4f + (i / 8 * 3f)), new Vector4(0.2f + (i % 4 * 0.2f), 0.5f, 0.7f, 1f), i % 3 == 0 ? "laser" : "run");
        }

        return new TestScene(90);
    }

    /// <summary>The game itself: the start scene, and its automatic player tapping into level 1 and staying there.</summary>
    private static TestScene Game(World world)
    {
        // Registration comes first because LoadScene picks a scene by its index.
        PowerRace.Game.Content.Scenes.GameScenes.Register(world);
        // An infinite delay keeps the automatic player from going on to the next level, so a long
        // run stays in the same one.
        world.AddSystem(new PowerRace.Game.Autoplay.AutoPlayer { NextLevelDelay = double.PositiveInfinity });
        world.Scenes.LoadScene(PowerRace.Game.Content.Scenes.GameScenes.StartSceneIndex);
        return new TestScene(60);
    }

    /// <summary>
    /// Gives scenes the same 60 degree field of view. The object is created at its position before
    /// LookAt, since the direction is measured from there, and the tag is what lets Camera.FindMain
    /// find it for OnScreen.
    /// </summary>
    private static void MainCamera(World world, Vector3 position, Vector3 lookAt, Vector4 background)
    {
        var go = world.CreateObject("Main Camera", position);
        go.Tag = Camera.MainCameraTag;
        go.Transform.LookAt(lookAt);
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = background;
        camera.FieldOfView = 60f;
    }

    /// <summary>
    /// The size goes into the mesh and not into the transform's scale, so children and later moves
    /// are unaffected by it. Each call makes its own mesh and material, so changing one box cannot
    /// alter another.
    /// </summary>
    private static GameObject Box(World world, string name, Vector3 position, Vector3 size, Vector4 color)
    {
        var go = world.CreateObject(name, position);
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(size);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = color };
        return go;
    }

    private static GameObject MeltBox(World world, string name, Vector3 position, int active, Vector3? size = null)
    {
        var s = size ?? new Vector3(1.5f, 2f, 1.5f);
        var go = world.CreateObject(name, position);
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(s);
        var material = new Material(name, Material.MeltShader) { Color = new Vector4(0.3f, 0.6f, 0.9f, 1f) };
        // The centre of the box's foot in world space: for the showcase wall, 1.3 - 2.6 / 2 = 0.
        // It is written once here, so moving the object later would leave the effect behind.
        material.SetVector("position", new Vector4(position.X, position.Y - (s.Y / 2f), position.Z, 0f));
        material.SetFloat("speed", 1f);
        material.SetInt("activate", active);
        // Far before the scene begins, so an active box is long past its start by the screenshot
        // instead of partway through. Showcase overrides it to catch the melting.
        material.SetFloat("startTime", -100f);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static void Figure(World world, string name, Vector3 position, Vector4 color, string state)
    {
        var root = world.CreateObject(name, position);
        var controller = new AnimatorController(name);
        var layer = controller.AddLayer();
        // The 0.6 s clip loops, so a figure is still in motion at the 1.5 s screenshot, halfway
        // through its third round.
        layer.AddState(state, new AnimationClip(state, 0.6f, looping: true));
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var skin = new Material(name) { Color = color };
        // One unit cube and one material serve the whole figure; each part gets its measures from
        // its own scale.
        var cube = MeshBuilder.Box(1f);
        HumanoidRigBuilder.Build(root, attachVisual: part =>
        {
            // The visual is a separate child of the part, so its scale stretches only the cube and
            // not the joints below the part.
            var look = world.CreateObject("Look", part.Object.Transform);
            look.Transform.LocalPosition = part.Center;
            look.Transform.LocalScale = part.Size;
            look.AddComponent<MeshFilter>().SharedMesh = cube;
            look.AddComponent<MeshRenderer>().SharedMaterial = skin;
        });
        // The name must be that of the state added above, the only one this controller has.
        animator.Play(state);
    }

    /// <summary>
    /// The anchor is relative to the parent's rectangle, so the same helper places images on the
    /// canvas and inside a button.
    /// </summary>
    private static Image ImageAt(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector4 color)
    {
        var go = parent.World.CreateObject(name, parent.Transform);
        go.AddComponent<UiRect>().Place(anchor, Vector2.Zero, size);
        var image = go.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Without a position the button sits on its anchor, and without a size it is 160 by 80. It
    /// returns the object so that callers can recolour it or add children.
    /// </summary>
    private static GameObject UiButton(GameObject parent, string name, Vector2 anchor, bool interactable, Vector2? position = null, Vector2? size = null)
    {
        var go = parent.World.CreateObject(name, parent.Transform);
        go.AddComponent<UiRect>().Place(anchor, position ?? Vector2.Zero, size ?? new Vector2(160f, 80f));
        go.AddComponent<Image>().Color = Green;
        go.AddComponent<Button>().Interactable = interactable;
        return go;
    }
}
