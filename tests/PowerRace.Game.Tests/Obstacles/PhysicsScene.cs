using System.Numerics;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>
/// An empty world on a 60 fps headless host with real physics, a captured log and its own data folder, plus
/// the small pieces the ragdoll and gravity tests put together.
/// </summary>
internal sealed class PhysicsScene : IDisposable
{
    private readonly TempFolder _folder = new();

    public PhysicsScene()
    {
        Log = new CapturedLogSink();
        World = new World(new WorldOptions { Seed = 1, DataFolder = _folder.Path, LogSinks = [Log] });
        Host = new HeadlessHost(World);
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public CapturedLogSink Log { get; }

    /// <summary>Seconds one physics step lasts.</summary>
    public float Step => World.Time.FixedDeltaTime;

    /// <summary>A controller with a single looping "idle" state.</summary>
    public static AnimatorController IdleController()
    {
        var controller = new AnimatorController("test");
        controller.AddLayer().AddState("idle", new AnimationClip("idle", 1f, looping: true));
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

    public void Dispose()
    {
        World.Dispose();
        _folder.Dispose();
    }
}
