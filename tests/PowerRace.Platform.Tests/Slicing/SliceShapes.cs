using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform.Tests.Slicing;

/// <summary>
/// Closed test solids made of unit cubes on a grid: every face between a filled and an empty cell becomes two
/// triangles, corners are shared, so long walls carry rows of collinear vertices as real models do.
/// </summary>
internal static class SliceShapes
{
    /// <summary>An L in x and y, one cell deep in z: a concave cross-section across z.</summary>
    public static Mesh LBlock() => Cells("L block", [(0, 0, 0), (1, 0, 0), (2, 0, 0), (0, 1, 0), (0, 2, 0)]);

    /// <summary>A U in x and y, one cell deep: concave across z, two legs across y = 1.5.</summary>
    public static Mesh UBlock() => Cells("U block", [(0, 0, 0), (1, 0, 0), (2, 0, 0), (0, 1, 0), (2, 1, 0), (0, 2, 0), (2, 2, 0)]);

    /// <summary>A square ring in x and z, one cell high, hole along y: a hole in the cross-section across y.</summary>
    public static Mesh Ring(int size = 3) => Cells("ring", Border(size));

    /// <summary>A 5 × 5 ring with a pillar standing free in its hole: an island inside a hole across y.</summary>
    public static Mesh RingWithPillar() => Cells("ring with pillar", [.. Border(5), (2, 0, 2)]);

    /// <summary>A hollow 4 × 4 × 4 box, closed all round, with a 2 × 2 × 2 cavity inside.</summary>
    public static Mesh HollowBox()
    {
        var cells = new List<(int, int, int)>();
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                for (var z = 0; z < 4; z++)
                {
                    if (!(x is 1 or 2 && y is 1 or 2 && z is 1 or 2))
                    {
                        cells.Add((x, y, z));
                    }
                }
            }
        }

        return Cells("hollow box", cells);
    }

    public static Mesh Cells(string name, IReadOnlyCollection<(int X, int Y, int Z)> cells)
    {
        var filled = new HashSet<(int, int, int)>(cells);
        var corners = new Dictionary<(int, int, int), int>();
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        (int, int, int)[] directions = [(1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1)];
        foreach (var (x, y, z) in cells)
        {
            foreach (var (dx, dy, dz) in directions)
            {
                if (filled.Contains((x + dx, y + dy, z + dz)))
                {
                    continue;
                }

                // The face's four corners in order around it, then turned to wind clockwise seen from outside.
                var quad = FaceCorners(x, y, z, dx, dy, dz);
                var ids = quad.Select(c => Corner(c)).ToArray();
                var n = Vector3.Cross(vertices[ids[1]] - vertices[ids[0]], vertices[ids[2]] - vertices[ids[0]]);
                if (Vector3.Dot(n, new Vector3(dx, dy, dz)) < 0)
                {
                    Array.Reverse(ids);
                }

                triangles.AddRange([ids[0], ids[1], ids[2], ids[0], ids[2], ids[3]]);
            }
        }

        var mesh = new Mesh { Name = name, Vertices = [.. vertices], Triangles = [.. triangles] };
        mesh.RecalculateNormals();
        return mesh;

        int Corner((int, int, int) c)
        {
            if (!corners.TryGetValue(c, out var id))
            {
                id = vertices.Count;
                corners[c] = id;
                vertices.Add(new Vector3(c.Item1, c.Item2, c.Item3));
            }

            return id;
        }
    }

    /// <summary>A copy with every vertex (and normal) moved by the matrix, winding flipped if it mirrors.</summary>
    public static Mesh Transformed(Mesh source, Matrix4x4 matrix)
    {
        var mesh = source.Clone();
        mesh.Vertices = [.. source.Vertices.Select(v => Vector3.Transform(v, matrix))];
        if (matrix.GetDeterminant() < 0)
        {
            var subs = new int[source.SubMeshCount][];
            for (var s = 0; s < subs.Length; s++)
            {
                var t = (int[])source.GetTriangles(s).Clone();
                for (var i = 0; i < t.Length; i += 3)
                {
                    (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
                }

                subs[s] = t;
            }

            mesh.SetSubMeshes(subs);
        }

        mesh.RecalculateNormals();
        return mesh;
    }

    private static List<(int, int, int)> Border(int size)
    {
        var cells = new List<(int, int, int)>();
        for (var x = 0; x < size; x++)
        {
            for (var z = 0; z < size; z++)
            {
                if (x == 0 || z == 0 || x == size - 1 || z == size - 1)
                {
                    cells.Add((x, 0, z));
                }
            }
        }

        return cells;
    }

    private static (int, int, int)[] FaceCorners(int x, int y, int z, int dx, int dy, int dz)
    {
        // The face lies on the cell's side towards (dx, dy, dz); walk its square in the other two axes.
        if (dx != 0)
        {
            var fx = dx > 0 ? x + 1 : x;
            return [(fx, y, z), (fx, y + 1, z), (fx, y + 1, z + 1), (fx, y, z + 1)];
        }

        if (dy != 0)
        {
            var fy = dy > 0 ? y + 1 : y;
            return [(x, fy, z), (x + 1, fy, z), (x + 1, fy, z + 1), (x, fy, z + 1)];
        }

        var fz = dz > 0 ? z + 1 : z;
        return [(x, y, fz), (x + 1, y, fz), (x + 1, y + 1, fz), (x, y + 1, fz)];
    }
}
