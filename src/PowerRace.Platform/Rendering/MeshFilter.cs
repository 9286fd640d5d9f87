namespace PowerRace.Platform.Rendering;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. <see cref="SharedMesh"/> is the
/// asset; <see cref="Mesh"/> makes this object's own copy on first use so it can change alone.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _sharedMesh;

    [NonSerialized]
    private Mesh? _own;

    /// <summary>The shared mesh. Setting it drops this object's own copy.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _own = null;
        }
    }

    /// <summary>This object's own mesh, copied from the shared one on first use (empty when there is none); setting it makes the given mesh this object's own.</summary>
    public Mesh Mesh
    {
        get => _own ??= _sharedMesh?.Clone() ?? new Mesh();
        set => _own = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>What is drawn: the own mesh when there is one, else the shared one.</summary>
    public Mesh? DrawMesh => _own ?? _sharedMesh;
}
