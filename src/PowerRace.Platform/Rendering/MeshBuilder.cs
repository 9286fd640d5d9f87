using System.Numerics;

namespace PowerRace.Platform.Rendering;

/// <summary>
/// Procedural low-poly meshes centred on the origin: normals face out and triangles wind clockwise seen
/// from outside. Round shapes stand on the y axis. Flat shading gives each face its own vertices.
/// </summary>
public static class MeshBuilder
{
    public static Mesh Box(Vector3 size)
    {
        CheckPositive(size.X, nameof(size));
        CheckPositive(size.Y, nameof(size));
        CheckPositive(size.Z, nameof(size));
        var h = size / 2f;
        var m = new MeshAssembler();
        Span<Vector3> quad = stackalloc Vector3[4];
        foreach (var n in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
        {
            // Two axes across the face; both are unit axes, so scaling by the half size reaches its edges.
            var u = n.X != 0f ? Vector3.UnitY : n.Y != 0f ? Vector3.UnitZ : Vector3.UnitX;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            u *= h;
            v *= h;
            quad[0] = c - u - v;
            quad[1] = c - u + v;
            quad[2] = c + u + v;
            quad[3] = c + u - v;
            m.AddPolygon(quad, n);
        }

        return m.ToMesh("box", flat: true);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A ground plane in x and z facing up (+y), split into <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        CheckPositive(width, nameof(width));
        CheckPositive(depth, nameof(depth));
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsZ, 1);
        var m = new MeshAssembler();
        for (var z = 0; z <= cellsZ; z++)
        {
            for (var x = 0; x <= cellsX; x++)
            {
                m.AddVertex(new Vector3((width * x / cellsX) - (width / 2f), 0f, (depth * z / cellsZ) - (depth / 2f)));
            }
        }

        var row = cellsX + 1;
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var a = (z * row) + x;

                // Seen from above: near-left, far-left, far-right, near-right is clockwise.
                m.AddQuad(a, a + row, a + row + 1, a + 1);
            }
        }

        return m.ToMesh("plane", flat: true);
    }

    /// <summary>An icosphere: 20 faces at 0 subdivisions, four times as many per step (at most 5).</summary>
    public static Mesh IcoSphere(float radius = 0.5f, int subdivisions = 1, bool flat = true)
    {
        CheckPositive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfNegative(subdivisions);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(subdivisions, 5);

        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < points.Count; i++)
        {
            points[i] = Vector3.Normalize(points[i]);
        }

        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];

        // The table's winding is checked once against the outward direction (the shape is convex about the origin).
        for (var f = 0; f < faces.Length; f += 3)
        {
            var a = points[faces[f]];
            var n = Vector3.Cross(points[faces[f + 1]] - a, points[faces[f + 2]] - a);
            if (Vector3.Dot(n, a + points[faces[f + 1]] + points[faces[f + 2]]) < 0f)
            {
                (faces[f + 1], faces[f + 2]) = (faces[f + 2], faces[f + 1]);
            }
        }

        var midpoints = new Dictionary<(int, int), int>();
        int Midpoint(int i, int j)
        {
            var key = i < j ? (i, j) : (j, i);
            if (!midpoints.TryGetValue(key, out var index))
            {
                index = points.Count;
                points.Add(Vector3.Normalize(points[i] + points[j]));
                midpoints[key] = index;
            }

            return index;
        }

        for (var s = 0; s < subdivisions; s++)
        {
            var next = new int[faces.Length * 4];
            var k = 0;
            for (var f = 0; f < faces.Length; f += 3)
            {
                int a = faces[f], b = faces[f + 1], c = faces[f + 2];
                int ab = Midpoint(a, b), bc = Midpoint(b, c), ca = Midpoint(c, a);
                foreach (var v in (ReadOnlySpan<int>)[a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca])
                {
                    next[k++] = v;
                }
            }

            faces = next;
        }

        var m = new MeshAssembler();
        foreach (var p in points)
        {
            m.AddVertex(p * radius);
        }

        for (var f = 0; f < faces.Length; f += 3)
        {
            m.AddTriangle(faces[f], faces[f + 1], faces[f + 2]);
        }

        return m.ToMesh("icosphere", flat);
    }

    /// <summary>A latitude-longitude sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8, bool flat = false)
    {
        CheckPositive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var profile = new List<(float Radius, float Y)>();
        for (var k = 0; k <= rings; k++)
        {
            var phi = (-MathF.PI / 2f) + (k * MathF.PI / rings);
            profile.Add((k == 0 || k == rings ? 0f : radius * MathF.Cos(phi), radius * MathF.Sin(phi)));
        }

        var m = new MeshAssembler();
        Lathe(m, profile, segments);
        return m.ToMesh("sphere", flat);
    }

    /// <summary>A capsule standing on y, <paramref name="height"/> tall including its round ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 4, bool flat = false)
    {
        CheckPositive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfLessThan(capRings, 1);
        if (!(height >= 2f * radius))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "A capsule is at least as tall as its diameter.");
        }

        var half = (height / 2f) - radius;
        var profile = new List<(float Radius, float Y)> { (0f, -half - radius) };
        for (var k = 1; k <= capRings; k++)
        {
            var phi = (-MathF.PI / 2f) + (k * MathF.PI / 2f / capRings);
            profile.Add((radius * MathF.Cos(phi), -half + (radius * MathF.Sin(phi))));
        }

        // With no straight part the two equators would coincide as a band of flat triangles; one is enough.
        for (var k = half > 0f ? 0 : 1; k < capRings; k++)
        {
            var phi = k * MathF.PI / 2f / capRings;
            profile.Add((radius * MathF.Cos(phi), half + (radius * MathF.Sin(phi))));
        }

        profile.Add((0f, half + radius));
        var m = new MeshAssembler();
        Lathe(m, profile, segments);
        return m.ToMesh("capsule", flat);
    }

    /// <summary>A cylinder standing on y, with flat end caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12, bool flat = false)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        var m = new MeshAssembler();
        Lathe(m, [(radius, -height / 2f), (radius, height / 2f)], segments);
        Cap(m, radius, -height / 2f, segments, up: false);
        Cap(m, radius, height / 2f, segments, up: true);
        return m.ToMesh("cylinder", flat);
    }

    /// <summary>A cone standing on its base, apex up.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, bool flat = true)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        var m = new MeshAssembler();
        Lathe(m, [(radius, -height / 2f), (0f, height / 2f)], segments);
        Cap(m, radius, -height / 2f, segments, up: false);
        return m.ToMesh("cone", flat);
    }

    /// <summary>A ramp: full height at the back (+z), a slope down to the front bottom edge (−z).</summary>
    public static Mesh Wedge(Vector3 size)
    {
        CheckPositive(size.X, nameof(size));
        CheckPositive(size.Y, nameof(size));
        CheckPositive(size.Z, nameof(size));
        var (w, h, d) = (size.X / 2f, size.Y / 2f, size.Z / 2f);
        Vector3 b0 = new(-w, -h, -d), b1 = new(w, -h, -d), b2 = new(w, -h, d), b3 = new(-w, -h, d);
        Vector3 t2 = new(w, h, d), t3 = new(-w, h, d);
        var m = new MeshAssembler();
        m.AddPolygon([b0, b1, b2, b3], -Vector3.UnitY);
        m.AddPolygon([b3, b2, t2, t3], Vector3.UnitZ);
        m.AddPolygon([b0, b1, t2, t3], new Vector3(0f, size.Z, -size.Y));
        m.AddPolygon([b0, b3, t3], -Vector3.UnitX);
        m.AddPolygon([b1, b2, t2], Vector3.UnitX);
        return m.ToMesh("wedge", flat: true);
    }

    /// <summary>
    /// One compound mesh from several pieces: each placed by its matrix and tinted into the vertex colours;
    /// pieces with the same sub-mesh number share that sub-mesh (and so its material).
    /// </summary>
    public static Mesh Combine(IReadOnlyList<MeshPart> parts, string name = "compound")
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Count == 0)
        {
            throw new ArgumentException("Combine needs at least one piece.", nameof(parts));
        }

        var subMeshCount = 0;
        var vertexCount = 0;
        var allHaveNormals = true;
        foreach (var p in parts)
        {
            ArgumentNullException.ThrowIfNull(p.Mesh, nameof(parts));
            ArgumentOutOfRangeException.ThrowIfNegative(p.SubMesh, nameof(parts));
            subMeshCount = Math.Max(subMeshCount, p.SubMesh + 1);
            vertexCount += p.Mesh.Vertices.Length;
            allHaveNormals &= p.Mesh.Normals.Length == p.Mesh.Vertices.Length;
        }

        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Vector4[vertexCount];
        var subMeshes = new List<int>[subMeshCount];
        for (var i = 0; i < subMeshCount; i++)
        {
            subMeshes[i] = [];
        }

        var baseIndex = 0;
        foreach (var p in parts)
        {
            var src = p.Mesh;
            var matrix = p.Placement;
            Matrix4x4.Invert(matrix, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);

            // A mirroring placement turns the faces inside out unless the winding flips with it.
            var mirrored = matrix.GetDeterminant() < 0f;
            for (var i = 0; i < src.Vertices.Length; i++)
            {
                vertices[baseIndex + i] = Vector3.Transform(src.Vertices[i], matrix);
                if (allHaveNormals)
                {
                    var n = Vector3.TransformNormal(src.Normals[i], normalMatrix);
                    normals[baseIndex + i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
                }

                colors[baseIndex + i] = p.Color * (src.Colors.Length == src.Vertices.Length ? src.Colors[i] : Vector4.One);
            }

            var target = subMeshes[p.SubMesh];
            for (var s = 0; s < src.SubMeshCount; s++)
            {
                var tris = src.GetTriangles(s);
                for (var t = 0; t < tris.Length; t += 3)
                {
                    target.Add(baseIndex + tris[t]);
                    target.Add(baseIndex + (mirrored ? tris[t + 2] : tris[t + 1]));
                    target.Add(baseIndex + (mirrored ? tris[t + 1] : tris[t + 2]));
                }
            }

            baseIndex += src.Vertices.Length;
        }

        var mesh = new Mesh { Name = name, Vertices = vertices, Colors = colors };
        mesh.SetSubMeshes([.. subMeshes.Select(static s => s.ToArray())]);
        if (allHaveNormals)
        {
            mesh.Normals = normals;
        }
        else
        {
            mesh.RecalculateNormals();
        }

        return mesh;
    }

    /// <summary>
    /// Revolves a profile of (radius, y) rows, bottom to top, about the y axis. A row of radius 0 is a pole,
    /// one vertex closing the surface with a fan.
    /// </summary>
    private static void Lathe(MeshAssembler m, List<(float Radius, float Y)> profile, int segments)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var rows = new int[profile.Count];
        for (var r = 0; r < profile.Count; r++)
        {
            var (radius, y) = profile[r];
            rows[r] = m.VertexCount;
            if (radius == 0f)
            {
                m.AddVertex(new Vector3(0f, y, 0f));
                continue;
            }

            for (var j = 0; j < segments; j++)
            {
                var theta = 2f * MathF.PI * j / segments;
                m.AddVertex(new Vector3(radius * MathF.Sin(theta), y, radius * MathF.Cos(theta)));
            }
        }

        for (var r = 0; r + 1 < profile.Count; r++)
        {
            var lowerPole = profile[r].Radius == 0f;
            var upperPole = profile[r + 1].Radius == 0f;
            for (var j = 0; j < segments; j++)
            {
                var k = (j + 1) % segments;

                // Angle grows from +z towards +x, so (lower j, lower k, upper k, upper j) runs clockwise seen from outside.
                var a = lowerPole ? rows[r] : rows[r] + j;
                var d = lowerPole ? rows[r] : rows[r] + k;
                var b = upperPole ? rows[r + 1] : rows[r + 1] + j;
                var c = upperPole ? rows[r + 1] : rows[r + 1] + k;
                if (lowerPole && upperPole)
                {
                    continue;
                }

                if (lowerPole)
                {
                    m.AddTriangle(a, c, b);
                }
                else if (upperPole)
                {
                    m.AddTriangle(a, d, c);
                }
                else
                {
                    m.AddQuad(a, d, c, b);
                }
            }
        }
    }

    /// <summary>A flat disc closing a lathe's end, with vertices of its own so it stays flat when smoothed.</summary>
    private static void Cap(MeshAssembler m, float radius, float y, int segments, bool up)
    {
        var centre = m.AddVertex(new Vector3(0f, y, 0f));
        var first = m.VertexCount;
        for (var j = 0; j < segments; j++)
        {
            var theta = 2f * MathF.PI * j / segments;
            m.AddVertex(new Vector3(radius * MathF.Sin(theta), y, radius * MathF.Cos(theta)));
        }

        for (var j = 0; j < segments; j++)
        {
            var p = first + j;
            var q = first + ((j + 1) % segments);
            if (up)
            {
                m.AddTriangle(centre, p, q);
            }
            else
            {
                m.AddTriangle(centre, q, p);
            }
        }
    }

    private static void CheckPositive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "A size is positive and finite.");
        }
    }
}
