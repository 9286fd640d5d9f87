namespace PowerRace.Platform.Slicing;

/// <summary>How <see cref="MeshSlicer"/> closes and measures a cut.</summary>
public sealed record SliceOptions
{
    public static SliceOptions Default { get; } = new();

    /// <summary>
    /// The sub-mesh that receives the cap faces. Null puts them in a new sub-mesh after the mesh's last one;
    /// an existing index adds them to that sub-mesh (a piece cut again keeps one cap sub-mesh).
    /// </summary>
    public int? CapSubMesh { get; init; }

    /// <summary>
    /// Distance from the plane within which a vertex counts as on it, and within which cut points are welded
    /// into one, as a share of the mesh's largest extent.
    /// </summary>
    public float RelativeTolerance { get; init; } = 1e-5f;
}
