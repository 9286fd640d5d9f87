using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// Cutting a convex solid into chunks along axis planes, when a prefab is built: the part of the solid inside
/// each axis-aligned cell, closed by flat caps where the cell's sides cut through it. Plain arithmetic on the
/// triangles, so the same solid and cells always give the same chunks.
/// </summary>
public sealed partial class BreakablePrefabs
{
    /// <summary>Stands for "no cut on this side": far beyond any obstacle.</summary>
    internal const float Open = 1e4f;

    private const float OnPlane = 1e-4f;

    /// <summary>One triangle of a solid, wound clockwise seen from outside, with its vertex colour.</summary>
    internal readonly record struct Face(Vector3 A, Vector3 B, Vector3 C, Vector4 Color)
    {
        public Vector3 Normal => Vector3.Cross(B - A, C - A);
    }

    /// <summary>The triangles of <paramref name="mesh"/> placed by <paramref name="placement"/>, all in <paramref name="color"/>.</summary>
    internal static List<Face> Faces(Mesh mesh, Matrix4x4 placement, Vector4 color)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var mirrored = placement.GetDeterminant() < 0f;
        var faces = new List<Face>(t.Length / 3);
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var a = Vector3.Transform(v[t[i]], placement);
            var b = Vector3.Transform(v[t[i + 1]], placement);
            var c = Vector3.Transform(v[t[i + 2]], placement);
            faces.Add(mirrored ? new Face(a, c, b, color) : new Face(a, b, c, color));
        }

        return faces;
    }

    /// <summary>
    /// The part of the convex <paramref name="solid"/> inside the box from <paramref name="min"/> to
    /// <paramref name="max"/>, closed in <paramref name="capColor"/> wherever a side of the box cuts through it
    /// (a side at <see cref="Open"/>, or beyond the solid, cuts nothing). Empty when the box misses the solid.
    /// </summary>
    internal static List<Face> CutCell(IReadOnlyList<Face> solid, Vector3 min, Vector3 max, Vector4 capColor)
    {
        // One side at a time, each cut closed at once, so later cuts trim the earlier caps too.
        var current = new List<Face>(solid);
        for (var side = 0; side < 6 && current.Count > 0; side++)
        {
            current = ClipSolid(current, side, SideValue(side, min, max), capColor);
        }

        return current;
    }
    /// <summary>A flat-shaded mesh of <paramref name="faces"/> with its origin at <paramref name="pivot"/>.</summary>
    internal static Mesh ToMesh(IReadOnlyList<Face> faces, Vector3 pivot, string name)
    {
        var vertices = new Vector3[faces.Count * 3];
        var normals = new Vector3[vertices.Length];
        var colors = new Vector4[vertices.Length];
        var triangles = new int[vertices.Length];
        for (var i = 0; i < faces.Count; i++)
        {
            var f = faces[i];
            var n = Vector3.Normalize(f.Normal);
            var at = i * 3;
            vertices[at] = f.A - pivot;
            vertices[at + 1] = f.B - pivot;
            vertices[at + 2] = f.C - pivot;
            for (var k = 0; k < 3; k++)
            {
                normals[at + k] = n;
                colors[at + k] = f.Color;
                triangles[at + k] = at + k;
            }
        }

        var mesh = new Mesh { Name = name, Vertices = vertices, Normals = normals, Colors = colors };
        mesh.Triangles = triangles;
        return mesh;
    }

    /// <summary>The smallest box round <paramref name="faces"/>.</summary>
    internal static (Vector3 Min, Vector3 Max) Extent(IReadOnlyList<Face> faces)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var f in faces)
        {
            min = Vector3.Min(min, Vector3.Min(f.A, Vector3.Min(f.B, f.C)));
            max = Vector3.Max(max, Vector3.Max(f.A, Vector3.Max(f.B, f.C)));
        }

        return (min, max);
    }

    /// <summary>The enclosed volume of closed, outward-wound <paramref name="faces"/> (divergence theorem).</summary>
    internal static float Volume(IReadOnlyList<Face> faces)
    {
        var sum = 0.0;
        foreach (var f in faces)
        {
            // Each face's cross product points outward, so every face adds its signed cone to the origin.
            sum += Vector3.Dot(f.A, Vector3.Cross(f.B, f.C));
        }

        return (float)(sum / 6.0);
    }

    // Sides 0..5: x min, x max, y min, y max, z min, z max.
    private static float SideValue(int side, Vector3 min, Vector3 max) => Coordinate((side & 1) == 0 ? min : max, side / 2);

    private static float Coordinate(Vector3 p, int axis) => axis switch
    {
        0 => p.X,
        1 => p.Y,
        _ => p.Z,
    };

    /// <summary>The closed part of a convex solid on the inner side of one side's plane; the solid itself when the plane misses it.</summary>
    private static List<Face> ClipSolid(List<Face> solid, int side, float value, Vector4 capColor)
    {
        var axis = side / 2;
        var sign = (side & 1) == 0 ? 1f : -1f;
        bool anyOut = false, anyIn = false;
        foreach (var f in solid)
        {
            foreach (var p in (ReadOnlySpan<Vector3>)[f.A, f.B, f.C])
            {
                var d = sign * (Coordinate(p, axis) - value);
                anyOut |= d < -OnPlane;
                anyIn |= d > OnPlane;
            }
        }

        if (!anyOut)
        {
            return solid;
        }

        var kept = new List<Face>();
        if (!anyIn)
        {
            return kept;
        }

        var onPlane = new List<Vector3>();
        var polygon = new List<Vector3>(4);
        var clipped = new List<Vector3>(5);
        foreach (var face in solid)
        {
            polygon.Clear();
            polygon.Add(face.A);
            polygon.Add(face.B);
            polygon.Add(face.C);
            ClipSide(polygon, clipped, side, value);
            if (clipped.Count < 3)
            {
                continue;
            }

            for (var i = 1; i + 1 < clipped.Count; i++)
            {
                AddIfSolid(kept, new Face(clipped[0], clipped[i], clipped[i + 1], face.Color));
            }

            foreach (var p in clipped)
            {
                if (MathF.Abs(Coordinate(p, axis) - value) < OnPlane)
                {
                    onPlane.Add(p);
                }
            }
        }

        Cap(kept, onPlane, side, capColor);
        return kept;
    }

    /// <summary>One side of the cell: keeps what lies on its inner side, adding the crossing points.</summary>
    private static void ClipSide(List<Vector3> input, List<Vector3> output, int side, float value)
    {
        output.Clear();
        var axis = side / 2;
        var sign = (side & 1) == 0 ? 1f : -1f;
        for (var i = 0; i < input.Count; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % input.Count];
            var da = sign * (Coordinate(a, axis) - value);
            var db = sign * (Coordinate(b, axis) - value);
            if (da >= 0f)
            {
                output.Add(a);
            }

            if ((da >= 0f) != (db >= 0f))
            {
                var p = a + ((b - a) * (da / (da - db)));

                // Exactly on the plane, so the caps find it.
                p = axis switch
                {
                    0 => p with { X = value },
                    1 => p with { Y = value },
                    _ => p with { Z = value },
                };
                output.Add(p);
            }
        }
    }

    /// <summary>The flat cap where a side cuts a convex solid: the convex hull of the cut points, facing out of the cell.</summary>
    private static void Cap(List<Face> into, List<Vector3> points, int side, Vector4 color)
    {
        var axis = side / 2;
        var (u, v) = axis switch
        {
            0 => (1, 2),
            1 => (2, 0),
            _ => (0, 1),
        };
        var hull = Hull(points, u, v);
        if (hull.Count < 3)
        {
            return;
        }

        var outward = Vector3.Zero;
        outward = axis switch
        {
            0 => outward with { X = (side & 1) == 0 ? -1f : 1f },
            1 => outward with { Y = (side & 1) == 0 ? -1f : 1f },
            _ => outward with { Z = (side & 1) == 0 ? -1f : 1f },
        };
        for (var i = 1; i + 1 < hull.Count; i++)
        {
            var face = new Face(hull[0], hull[i], hull[i + 1], color);
            AddIfSolid(into, Vector3.Dot(face.Normal, outward) >= 0f ? face : face with { B = face.C, C = face.B });
        }
    }

    /// <summary>Andrew's monotone chain over the two in-plane coordinates; near-equal points count once.</summary>
    private static List<Vector3> Hull(List<Vector3> points, int u, int v)
    {
        var sorted = points
            .OrderBy(p => Coordinate(p, u))
            .ThenBy(p => Coordinate(p, v))
            .ToList();
        var unique = new List<Vector3>(sorted.Count);
        foreach (var p in sorted)
        {
            if (unique.Count == 0 || Vector3.DistanceSquared(unique[^1], p) > OnPlane * OnPlane)
            {
                unique.Add(p);
            }
        }

        if (unique.Count < 3)
        {
            return unique;
        }

        var hull = new List<Vector3>(unique.Count + 1);
        for (var pass = 0; pass < 2; pass++)
        {
            var start = hull.Count;
            for (var k = 0; k < unique.Count; k++)
            {
                var p = pass == 0 ? unique[k] : unique[unique.Count - 1 - k];
                while (hull.Count >= start + 2 && Turn(hull[^2], hull[^1], p, u, v) <= 1e-9f)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(p);
            }

            hull.RemoveAt(hull.Count - 1);
        }

        return hull;
    }

    private static float Turn(Vector3 o, Vector3 a, Vector3 b, int u, int v) =>
        ((Coordinate(a, u) - Coordinate(o, u)) * (Coordinate(b, v) - Coordinate(o, v))) -
        ((Coordinate(a, v) - Coordinate(o, v)) * (Coordinate(b, u) - Coordinate(o, u)));

    private static void AddIfSolid(List<Face> into, Face face)
    {
        if (face.Normal.LengthSquared() > 1e-12f)
        {
            into.Add(face);
        }
    }
}
