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

    public static Mesh Trim(Mesh mesh, Visible visible, string name)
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
                if (facing.LengthSquared() < 1e-12f || !visible(Vector3.Normalize(facing), (a + b + c) / 3f, Vector3.Cross(b - a, c - a).Length() / 2f))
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
            trimmed.LowDetail = Trim(low, visible, low.Name);
        }

        return trimmed;
    }
}
