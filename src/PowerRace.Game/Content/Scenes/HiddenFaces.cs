using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// Drops the triangles of a still mesh that the race camera can never see, and the vertices only they used,
/// so the software renderer neither transforms nor sets them up. A triangle is judged by its face normal
/// (its vertices' normals), its centre and its area.
/// </summary>
internal static class HiddenFaces
{
    public delegate bool Visible(Vector3 normal, Vector3 centre, float area);

    /// <summary>How far inside a box a corner must lie to count as hidden in it.</summary>
    private const float InsideMargin = 1e-3f;

    public static Mesh Trim(Mesh mesh, Visible visible, string name) =>
        Keep(mesh, (a, b, c, facing) => visible(facing, (a + b + c) / 3f, Vector3.Cross(b - a, c - a).Length() / 2f), name);

    /// <summary>
    /// Drops the triangles that lie wholly inside one of <paramref name="boxes"/> (axis-aligned, solid, centre and
    /// size in the mesh's own space): a face inside another part of the same solid figure is never seen.
    /// </summary>
    public static Mesh TrimEnclosed(Mesh mesh, IReadOnlyList<(Vector3 Centre, Vector3 Size)> boxes, string name) =>
        Keep(mesh, (a, b, c, _) => !InsideAny(a, b, c, boxes), name);

    private static bool InsideAny(Vector3 a, Vector3 b, Vector3 c, IReadOnlyList<(Vector3 Centre, Vector3 Size)> boxes)
    {
        foreach (var (centre, size) in boxes)
        {
            var half = (size / 2f) - new Vector3(InsideMargin);
            if (Inside(a - centre, half) && Inside(b - centre, half) && Inside(c - centre, half))
            {
                return true;
            }
        }

        return false;

        static bool Inside(Vector3 p, Vector3 half) => MathF.Abs(p.X) < half.X && MathF.Abs(p.Y) < half.Y && MathF.Abs(p.Z) < half.Z;
    }

    private static Mesh Keep(Mesh mesh, Func<Vector3, Vector3, Vector3, Vector3, bool> keep, string name)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var map = new int[vertices.Length];
        Array.Fill(map, -1);
        var keptVertices = new List<int>();
        var subMeshes = new List<int[]>(mesh.SubMeshCount);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            var kept = new List<int>(triangles.Length);
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                var a = vertices[triangles[t]];
                var b = vertices[triangles[t + 1]];
                var c = vertices[triangles[t + 2]];
                var facing = normals.Length == vertices.Length
                    ? normals[triangles[t]] + normals[triangles[t + 1]] + normals[triangles[t + 2]]
                    : Vector3.Cross(b - a, c - a);
                if (facing.LengthSquared() < 1e-12f || !keep(a, b, c, Vector3.Normalize(facing)))
                {
                    continue;
                }

                for (var k = 0; k < 3; k++)
                {
                    var i = triangles[t + k];
                    if (map[i] < 0)
                    {
                        map[i] = keptVertices.Count;
                        keptVertices.Add(i);
                    }

                    kept.Add(map[i]);
                }
            }

            subMeshes.Add([.. kept]);
        }

        var trimmed = new Mesh
        {
            Name = name,
            Vertices = [.. keptVertices.Select(i => vertices[i])],
        };
        if (normals.Length == vertices.Length)
        {
            trimmed.Normals = [.. keptVertices.Select(i => normals[i])];
        }

        if (uvs.Length == vertices.Length)
        {
            trimmed.Uvs = [.. keptVertices.Select(i => uvs[i])];
        }

        if (colors.Length == vertices.Length)
        {
            trimmed.Colors = [.. keptVertices.Select(i => colors[i])];
        }

        trimmed.SetSubMeshes(subMeshes);
        if (mesh.LowDetail is { } low)
        {
            trimmed.LowDetail = Keep(low, keep, low.Name);
        }

        if (mesh.FarForm is { } farForm)
        {
            trimmed.FarForm = Keep(farForm, keep, farForm.Name);
        }

        return trimmed;
    }
}
