using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// Collects the tinted pieces of one scenery block into a single mesh, so a block is one draw. Pieces are
/// placed on one side of the track: x is measured away from the track (positive), and <see cref="Side"/>
/// turns it into world x, so the same recipe builds both sides without mirroring any mesh.
/// </summary>
internal sealed class SceneryKit
{
    private readonly Mesh _cube = MeshBuilder.Box(1f);
    private readonly Mesh _drum = MeshBuilder.Cylinder(0.5f, 1f, 6, flat: true);
    private readonly Mesh _spire = MeshBuilder.Cylinder(0.5f, 1f, 6, flat: true);
    private readonly Mesh _peak = MeshBuilder.Cone(0.5f, 1f, 6);
    private readonly Mesh _boulder = MeshBuilder.IcoSphere(0.5f, 0);
    private readonly Mesh _quad = MeshBuilder.Plane(1f, 1f);

    private readonly List<MeshPart> _parts = [];

    public SceneryKit(float side, GameRandom random)
    {
        Side = side;
        Random = random;
    }

    /// <summary>−1 for the left of the track, +1 for the right.</summary>
    public float Side { get; }

    /// <summary>The recipe's own numbers, fixed per scene, so a level always looks the same.</summary>
    public GameRandom Random { get; }

    /// <summary>A box of <paramref name="size"/> whose bottom centre stands at (away, y, z).</summary>
    public void Box(float away, float y, float z, Vector3 size, Vector4 color) =>
        Add(_cube, away, y + (size.Y / 2f), z, size, Quaternion.Identity, color);

    /// <summary>A box turned by <paramref name="yawDegrees"/> about its own upright, bottom centre at (away, y, z).</summary>
    public void TurnedBox(float away, float y, float z, Vector3 size, float yawDegrees, Vector4 color) =>
        Add(_cube, away, y + (size.Y / 2f), z, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Side * MathF.PI / 180f), color);

    /// <summary>
    /// A flat upright panel (a row of windows, a shop front) facing the track, <paramref name="width"/> along z,
    /// bottom centre at (away, y, z): four corners where a thin box would need twenty-four.
    /// </summary>
    public void TrackPanel(float away, float y, float z, float width, float height, Vector4 color) =>
        Add(_quad, away, y + (height / 2f), z, new Vector3(height, 1f, width), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Side * MathF.PI / 2f), color);

    /// <summary>A flat upright panel facing the oncoming camera (−z), <paramref name="width"/> across, bottom centre at (away, y, z).</summary>
    public void FrontPanel(float away, float y, float z, float width, float height, Vector4 color) =>
        Add(_quad, away, y + (height / 2f), z, new Vector3(width, 1f, height), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), color);

    /// <summary>An upright six-sided drum of <paramref name="radius"/>, bottom centre at (away, y, z).</summary>
    public void Cylinder(float away, float y, float z, float radius, float height, Vector4 color) =>
        Add(_drum, away, y + (height / 2f), z, new Vector3(radius * 2f, height, radius * 2f), Quaternion.Identity, color);

    /// <summary>A six-sided rock column, bottom centre at (away, y, z).</summary>
    public void Column(float away, float y, float z, float radius, float height, Vector4 color) =>
        Add(_spire, away, y + (height / 2f), z, new Vector3(radius * 2f, height, radius * 2f), Quaternion.Identity, color);

    /// <summary>A six-sided cone, bottom centre at (away, y, z).</summary>
    public void Cone(float away, float y, float z, float radius, float height, Vector4 color) =>
        Add(_peak, away, y + (height / 2f), z, new Vector3(radius * 2f, height, radius * 2f), Quaternion.Identity, color);

    /// <summary>A faceted rock of <paramref name="size"/> centred at (away, y, z).</summary>
    public void Rock(float away, float y, float z, Vector3 size, Vector4 color) =>
        Add(_boulder, away, y, z, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Random.Range(0f, MathF.PI)), color);

    /// <summary>A value between <paramref name="min"/> and <paramref name="max"/> from the recipe's numbers.</summary>
    public float Between(float min, float max) => Random.Range(min, max);

    /// <summary>One of <paramref name="choices"/>, from the recipe's numbers.</summary>
    public T Pick<T>(IReadOnlyList<T> choices) => choices[Random.Range(0, choices.Count)];

    public Mesh ToMesh(string name)
    {
        var mesh = MeshBuilder.Combine(_parts, name);
        _parts.Clear();
        return mesh;
    }

    private void Add(Mesh mesh, float away, float y, float z, Vector3 size, Quaternion rotation, Vector4 color) =>
        _parts.Add(MeshPart.Placed(mesh, new Vector3(away * Side, y, z), rotation, size, color));
}
