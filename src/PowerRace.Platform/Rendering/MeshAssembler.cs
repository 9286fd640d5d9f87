using System.Numerics;

namespace PowerRace.Platform.Rendering;

/// <summary>Collects indexed positions and triangles while a builder works, then makes the mesh flat or smooth.</summary>
internal sealed class MeshAssembler
{
    private readonly List<Vector3> _positions = [];
    private readonly List<int> _triangles = [];

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position)
    {
        _positions.Add(position);
        return _positions.Count - 1;
    }

    public Vector3 this[int index] => _positions[index];

    /// <summary>A triangle wound clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>A quad whose corners go clockwise seen from its front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// A flat convex polygon (corners in order around it, either way round) facing <paramref name="outward"/>:
    /// the corner order is turned so the front faces that way.
    /// </summary>
    public void AddPolygon(ReadOnlySpan<Vector3> corners, Vector3 outward)
    {
        var n = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
        var reversed = Vector3.Dot(n, outward) < 0f;
        var first = _positions.Count;
        foreach (var c in corners)
        {
            AddVertex(c);
        }

        for (var i = 1; i + 1 < corners.Length; i++)
        {
            if (reversed)
            {
                AddTriangle(first, first + i + 1, first + i);
            }
            else
            {
                AddTriangle(first, first + i, first + i + 1);
            }
        }
    }

    /// <summary>
    /// Flat: every triangle gets its own three vertices with the face normal (the low-poly look).
    /// Smooth: vertices stay shared and their normals average the faces around them.
    /// </summary>
    public Mesh ToMesh(string name, bool flat)
    {
        var mesh = new Mesh { Name = name };
        if (!flat)
        {
            mesh.Vertices = [.. _positions];
            mesh.Triangles = [.. _triangles];
            mesh.RecalculateNormals();
            return mesh;
        }

        var vertices = new Vector3[_triangles.Count];
        var normals = new Vector3[_triangles.Count];
        var triangles = new int[_triangles.Count];
        for (var t = 0; t < _triangles.Count; t += 3)
        {
            var a = _positions[_triangles[t]];
            var b = _positions[_triangles[t + 1]];
            var c = _positions[_triangles[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
            vertices[t] = a;
            vertices[t + 1] = b;
            vertices[t + 2] = c;
            normals[t] = normals[t + 1] = normals[t + 2] = n;
            triangles[t] = t;
            triangles[t + 1] = t + 1;
            triangles[t + 2] = t + 2;
        }

        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Triangles = triangles;
        return mesh;
    }
}
