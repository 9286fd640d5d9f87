using System.Numerics;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>
/// An empty world with real physics on a 60 fps headless host, a captured log and its own data folder, plus
/// the small pieces the obstacle, ragdoll and gravity tests put together.
/// </summary>
internal sealed class ObstacleWorld : IDisposable
{
    private readonly TempFolder _folder = new();

    public ObstacleWorld(ulong seed = 1, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        Log = new CapturedLogSink();
        World = new World(new WorldOptions { Seed = seed, DataFolder = _folder.Path, LogSinks = [Log] });
        Host = new HeadlessHost(World, frameTime);
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public CapturedLogSink Log { get; }

    public float Now => World.Time.TimeSinceStart;

    public IEnumerable<string> Errors => Log.At(LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Log.At(LogLevel.Warning).Select(e => e.Message);

    /// <summary>Seconds one physics step lasts.</summary>
    public float Step => World.Time.FixedDeltaTime;

    /// <summary>A controller with a single looping "idle" state.</summary>
    public static AnimatorController IdleController()
    {
        var controller = new AnimatorController("test");
        controller.AddLayer().AddState("idle", new AnimationClip("idle", 1f, looping: true));
        return controller;
    }

    /// <summary>A controller whose first state is "crouch", with one state per (name, clip length); a null length is a state without a clip.</summary>
    public static AnimatorController Controller(params (string State, string? Clip, float? Length)[] states)
    {
        var controller = new AnimatorController("test figure");
        var layer = controller.AddLayer();
        layer.AddState("crouch", new AnimationClip("crouch", 1f, looping: true));
        foreach (var (state, clip, length) in states)
        {
            layer.AddState(state, length is { } l ? new AnimationClip(clip, l) : null);
        }

        return controller;
    }

    /// <summary>A static floor whose top is at y = 0.</summary>
    public GameObject Ground()
    {
        var ground = World.CreateObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        return ground;
    }

    /// <summary>A child at <paramref name="localPosition"/> with a box collider and a rigid body of <paramref name="mass"/>.</summary>
    public GameObject BodyPart(string name, GameObject parent, Vector3 localPosition, float mass, float size = 0.3f)
    {
        var part = World.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = localPosition;
        part.AddComponent<BoxCollider>().Size = new Vector3(size);
        part.AddComponent<Rigidbody>().Mass = mass;
        return part;
    }

    /// <summary>Runs one frame and returns how many physics steps it took.</summary>
    public long StepFrame()
    {
        var before = World.Physics.StepCount;
        Host.RunFrame();
        return World.Physics.StepCount - before;
    }

    public void Dispose()
    {
        World.Dispose();
        _folder.Dispose();
    }
}
