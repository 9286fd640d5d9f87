using System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using PowerRace.Desktop.Window.Rendering;

namespace PowerRace.Desktop.Window.Batching;

/// <summary>
/// Bakes renderers into world-space raylib meshes: each vertex placed by its renderer's matrix, its normal
/// turned by the inverse transpose, its colour the material colour times the vertex colour. A mirroring
/// placement flips the winding so the faces stay outward.
/// </summary>
internal sealed class BatchBaker
{
    private readonly GeometryBuffer _buffer = new();
    private int[] _remap = [];
    private int[] _remapStamp = [];
    private Vector3[] _normals = [];
    private int _stamp;

    /// <summary>
    /// Appends the sub-meshes of <paramref name="kind"/> of every member to <paramref name="output"/>, each member's
    /// low-detail stand-in instead of its mesh when <paramref name="far"/> and it has one; with
    /// <paramref name="seenFrom"/>, without the triangles that face away from every eye in it. With
    /// <paramref name="farthest"/> a member's far form stands in where it has one.
    /// </summary>
    public void Bake(List<RendererTrack> members, SurfaceKind kind, bool far, List<RlMesh> output, AheadRegion? seenFrom = null, bool farthest = false)
    {
        _buffer.Begin(withColors: true);
        foreach (var track in members)
        {
            var mesh = DetailLevel.Pick(track.Mesh!, far, farthest);
            var vertices = mesh.Vertices;
            var n = vertices.Length;
            if (_remap.Length < n)
            {
                _remap = new int[n];
                _remapStamp = new int[n];
            }

            var normals = mesh.Normals;
            if (normals.Length != n)
            {
                if (_normals.Length < n)
                {
                    _normals = new Vector3[n];
                }

                MeshCache.ComputeNormals(mesh, _normals);
                normals = _normals;
            }

            var colors = mesh.Colors;
            var hasColors = colors.Length == n;
            var world = track.World;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mirrored = world.GetDeterminant() < 0f;
            var materials = track.Materials;
            for (var s = 0; s < materials.Length; s++)
            {
                var material = materials[s];
                if (SurfaceMaterials.KindOf(material) != kind)
                {
                    continue;
                }

                var tint = SurfaceMaterials.ColorOf(material);
                var tris = mesh.GetTriangles(s);
                NextStamp();
                for (var t = 0; t + 2 < tris.Length; t += 3)
                {
                    if (!_buffer.HasRoomFor(3))
                    {
                        _buffer.Flush(output);
                        NextStamp();
                    }

                    // Wound as drawn: a mirroring placement swaps the last two corners.
                    var second = mirrored ? tris[t + 2] : tris[t + 1];
                    var third = mirrored ? tris[t + 1] : tris[t + 2];
                    if (seenFrom is { } region && region.HidesTriangle(
                        Vector3.Transform(vertices[tris[t]], world),
                        Vector3.Transform(vertices[second], world),
                        Vector3.Transform(vertices[third], world)))
                    {
                        continue;
                    }

                    var a = Vertex(tris[t]);
                    var b = Vertex(tris[t + 1]);
                    var c = Vertex(tris[t + 2]);
                    if (mirrored)
                    {
                        _buffer.AddTriangle(a, c, b);
                    }
                    else
                    {
                        _buffer.AddTriangle(a, b, c);
                    }
                }

                int Vertex(int i)
                {
                    if (_remapStamp[i] == _stamp)
                    {
                        return _remap[i];
                    }

                    var normal = Vector3.TransformNormal(normals[i], normalMatrix);
                    normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
                    var color = GeometryBuffer.ToColor(hasColors ? tint * colors[i] : tint);
                    var index = _buffer.AddVertex(Vector3.Transform(vertices[i], world), normal, color);
                    _remap[i] = index;
                    _remapStamp[i] = _stamp;
                    return index;
                }
            }
        }

        _buffer.Flush(output);
    }

    private void NextStamp()
    {
        _stamp++;
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_remapStamp);
            _stamp = 1;
        }
    }
}
