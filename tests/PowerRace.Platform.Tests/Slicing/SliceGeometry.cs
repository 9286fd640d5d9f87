using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform.Tests.Slicing;

/// <summary>Measures for sliced meshes: closure, volume, cap area and cap facing.</summary>
internal static class SliceGeometry
{
    /// <summary>
    /// Closed and consistently wound: every directed edge (by position) is walked once, and its reverse once,
    /// so each edge is shared by exactly two triangles that agree on which side is the front.
    /// </summary>
    public static void AssertWatertight(Mesh mesh, string label)
    {
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var tris = mesh.Triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var key = (mesh.Vertices[tris[t + e]], mesh.Vertices[tris[t + ((e + 1) % 3)]]);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        foreach (var ((from, to), count) in edges)
        {
            Assert.True(count == 1, $"{label}: edge {from}->{to} is walked {count} times");
            Assert.True(edges.ContainsKey((to, from)), $"{label}: edge {from}->{to} has no triangle walking it back");
        }
    }

    /// <summary>The enclosed volume, positive when the faces wind clockwise seen from outside.</summary>
    public static double Volume(Mesh mesh)
    {
        var tris = mesh.Triangles;
        var v = mesh.Vertices;
        double sum = 0;
        for (var t = 0; t < tris.Length; t += 3)
        {
            // In doubles: a piece cut off a hair beside a corner has a volume far below float noise.
            var a = v[tris[t]];
            var b = v[tris[t + 1]];
            var c = v[tris[t + 2]];
            sum += ((double)a.X * (((double)b.Y * c.Z) - ((double)b.Z * c.Y))) +
                ((double)a.Y * (((double)b.Z * c.X) - ((double)b.X * c.Z))) +
                ((double)a.Z * (((double)b.X * c.Y) - ((double)b.Y * c.X)));
        }

        return sum / 6;
    }

    public static double Area(Mesh mesh, int subMesh)
    {
        var tris = mesh.GetTriangles(subMesh);
        double sum = 0;
        for (var t = 0; t < tris.Length; t += 3)
        {
            sum += TriangleArea(mesh, tris, t);
        }

        return sum;
    }

    public static double TriangleArea(Mesh mesh, int[] tris, int t)
    {
        var a = mesh.Vertices[tris[t]];
        return Vector3.Cross(mesh.Vertices[tris[t + 1]] - a, mesh.Vertices[tris[t + 2]] - a).Length() / 2;
    }

    /// <summary>Every cap triangle faces <paramref name="outward"/> by its winding, and its vertices' normals say the same.</summary>
    public static void AssertCapFaces(Mesh mesh, int capSubMesh, Vector3 outward, string label)
    {
        outward = Vector3.Normalize(outward);
        var tris = mesh.GetTriangles(capSubMesh);
        Assert.True(tris.Length > 0, $"{label}: no cap");
        for (var t = 0; t < tris.Length; t += 3)
        {
            var a = mesh.Vertices[tris[t]];
            var n = Vector3.Normalize(Vector3.Cross(mesh.Vertices[tris[t + 1]] - a, mesh.Vertices[tris[t + 2]] - a));
            Assert.True(Vector3.Dot(n, outward) > 0.999f, $"{label}: cap triangle {t / 3} faces {n}, not {outward}");
            for (var k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Dot(mesh.Normals[tris[t + k]], outward) > 0.999f, $"{label}: cap vertex normal {mesh.Normals[tris[t + k]]}");
            }
        }
    }

    /// <summary>
    /// No collapsed triangle: each stands at least a millionth of its longest side tall. Small triangles are fine
    /// (a corner cut off just beside a vertex); flat ones, such as a cap drawn through collinear rim points, are not.
    /// </summary>
    public static void AssertNoDegenerateTriangles(Mesh mesh, string label)
    {
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var t = 0; t < tris.Length; t += 3)
            {
                var a = mesh.Vertices[tris[t]];
                var b = mesh.Vertices[tris[t + 1]];
                var c = mesh.Vertices[tris[t + 2]];
                var longest = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
                var height = 2 * TriangleArea(mesh, tris, t) / longest;
                Assert.True(longest > 0 && height > 1e-6 * longest, $"{label}: triangle {t / 3} of sub-mesh {s} is flat: {a} {b} {c}");
            }
        }
    }

    /// <summary>The largest distance of a vertex beyond the plane on the wrong side (0 when all are on the right side).</summary>
    public static float WorstSide(IEnumerable<Vector3> points, Vector3 planePoint, Vector3 normal, int side)
    {
        normal = Vector3.Normalize(normal);
        var worst = 0f;
        foreach (var p in points)
        {
            worst = MathF.Max(worst, -side * Vector3.Dot(p - planePoint, normal));
        }

        return worst;
    }

    public static float Size(Mesh mesh) => MathF.Max(mesh.Bounds.Size.X, MathF.Max(mesh.Bounds.Size.Y, mesh.Bounds.Size.Z));
}
