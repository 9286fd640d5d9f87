using PowerRace.Platform.Hosting;

namespace PowerRace.Platform.Tests.Support;

/// <summary>A fresh world with a captured log and a 60 fps headless host; disposing it deletes the world's temporary data folder.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(ulong seed = 1)
    {
        Log = new CapturedLogSink();
        World = new World(new WorldOptions { Seed = seed, LogSinks = [Log] });
        Host = new HeadlessHost(World);
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public CapturedLogSink Log { get; }

    public GameObject Create(string name = "obj", GameObject? parent = null) =>
        World.CreateObject(name, parent?.Transform);

    public void Dispose() => World.Dispose();
}

/// <summary>Records every callback it receives, in order, into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string>? journal;
    public string label = "r";

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void Update() => Note("Update");

    protected internal override void LateUpdate() => Note("LateUpdate");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");

    private void Note(string what) => journal?.Add($"{label}.{what}");
}
