using System.Numerics;

namespace PowerRace.Platform.Rendering;

/// <summary>
/// Triangle mesh data: vertices with normals (and optional texture coordinates), and triangle index lists,
/// one per sub-mesh so each sub-mesh can take its own material. Triangles wind clockwise seen from the
/// front, in the world's left-handed space.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Vector4[] _colors = [];
    private int[][] _subMeshes = [[]];

    public string Name { get; set; } = "mesh";

    /// <summary>Rises on every change, so renderers and colliders know to rebuild what they made from it.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    /// <summary>
    /// A simpler stand-in with the same placement, drawn instead of this mesh when it is far from the camera;
    /// null when there is none. A <see cref="Clone"/> has none, since the copy may change.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>
    /// The plainest stand-in, a box or so in the mesh's main colour, drawn instead of it from much farther than
    /// <see cref="LowDetail"/>, where the whole figure is a few fogged pixels; null when there is none (nor on a <see cref="Clone"/>).
    /// </summary>
    public Mesh? FarForm { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? throw new ArgumentNullException(nameof(value));
            RecalculateBounds();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    public Vector2[] Uvs
    {
        get => _uvs;
        set
        {
            _uvs = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    /// <summary>Per-vertex RGBA colours (0..1), multiplied with the material colour; empty means white.</summary>
    public Vector4[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    public int SubMeshCount => _subMeshes.Length;

    public int TriangleIndexCount
    {
        get
        {
            var n = 0;
            foreach (var s in _subMeshes)
            {
                n += s.Length;
            }

            return n;
        }
    }

    /// <summary>Every sub-mesh's triangles in one list.</summary>
    public int[] Triangles
    {
        get => _subMeshes.Length == 1 ? _subMeshes[0] : [.. _subMeshes.SelectMany(s => s)];
        set => SetSubMeshes([value ?? throw new ArgumentNullException(nameof(value))]);
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetSubMeshes(IReadOnlyList<int[]> subMeshes)
    {
        ArgumentNullException.ThrowIfNull(subMeshes);
        if (subMeshes.Count == 0)
        {
            throw new ArgumentException("A mesh has at least one sub-mesh.", nameof(subMeshes));
        }

        foreach (var s in subMeshes)
        {
            if (s.Length % 3 != 0)
            {
                throw new ArgumentException("Triangle lists hold three indexes per triangle.", nameof(subMeshes));
            }

            foreach (var i in s)
            {
                if ((uint)i >= (uint)_vertices.Length)
                {
                    throw new ArgumentException($"Triangle index {i} is outside the {_vertices.Length} vertices.", nameof(subMeshes));
                }
            }
        }

        _subMeshes = [.. subMeshes];
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
        }
        else
        {
            var min = _vertices[0];
            var max = _vertices[0];
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            Bounds = Bounds.FromMinMax(min, max);
        }

        Version++;
    }

    /// <summary>Smooth normals from the triangles (flat-shaded meshes keep separate vertices per face).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var s in _subMeshes)
        {
            for (var t = 0; t + 2 < s.Length; t += 3)
            {
                var a = _vertices[s[t]];
                var b = _vertices[s[t + 1]];
                var c = _vertices[s[t + 2]];

                // Left-handed, clockwise front faces: (b - a) x (c - a) points out of the front.
                var n = Vector3.Cross(b - a, c - a);
                normals[s[t]] += n;
                normals[s[t + 1]] += n;
                normals[s[t + 2]] += n;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        _normals = normals;
        Version++;
    }

    /// <summary>An independent copy: a renderer's own mesh can then change without touching the asset.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh
        {
            Name = Name,
            _vertices = [.. _vertices],
            _normals = [.. _normals],
            _uvs = [.. _uvs],
            _colors = [.. _colors],
            _subMeshes = [.. _subMeshes.Select(static s => (int[])s.Clone())],
            Bounds = Bounds,
        };
        return copy;
    }
}
