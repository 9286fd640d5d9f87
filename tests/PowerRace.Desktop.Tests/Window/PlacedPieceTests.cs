/*
 * Checks that PlacedPiece reuses its placed vertices when mesh, matrix and tint are unchanged, and
 * rebuilds them when one of these differs. Placements tells whether a rebuild took place, and
 * Snapshot collects positions, normals and colours for comparison. A changed piece is held against
 * a new one placed once with the same inputs, so anything left over from the earlier placement
 * shows up as a difference.
 */
using System.Numerics;
using PowerRace.Desktop.Window.Batching;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>A moving piece keeps last frame's placed vertices exactly while nothing that places them changed.</summary>
public class PlacedPieceTests
{
    private static readonly Vector4 Tint = new(0.8f, 0.4f, 0.2f, 1f);
    private static readonly Matrix4x4 Where = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(2f, 1f, 9f);

    public static TheoryData<string> Changes => ["moved", "scaled", "tinted", "mesh edited", "other mesh"];

    [Fact]
    public void An_unchanged_piece_keeps_its_vertices()
    {
        var mesh = MeshBuilder.Box(1.5f);
        var piece = new PlacedPiece();
        piece.PlaceFor(mesh, Where, Tint);
        var before = Snapshot(piece, mesh);

        piece.PlaceFor(mesh, Where, Tint);

        // Still 1 after two calls: the second found nothing changed and placed nothing.
        Assert.Equal(1, piece.Placements);
        Assert.Equal(before, Snapshot(piece, mesh));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_piece_gets_the_vertices_a_fresh_placement_would(string change)
    {
        var mesh = MeshBuilder.Box(1.5f);
        var piece = new PlacedPiece();
        piece.PlaceFor(mesh, Where, Tint);
        // Reads every normal and colour before the change, so that values kept from the first
        // placement would be caught if they were reused.
        _ = Snapshot(piece, mesh);

        var world = Where;
        var tint = Tint;
        switch (change)
        {
            case "moved":
                world *= Matrix4x4.CreateTranslation(0f, 0f, 0.25f);
                break;
            case "scaled":
                // The negative x scale mirrors the piece, so this case also covers Mirrored
                // changing between placements.
                world = Matrix4x4.CreateScale(-1f, 1f, 1f) * world;
                break;
            case "tinted":
                tint = new Vector4(0.1f, 0.9f, 0.3f, 1f);
                break;
            case "mesh edited":
                // The same Mesh object gets a new vertex array, so comparing mesh references alone
                // would miss the edit.
                mesh.Vertices = [.. mesh.Vertices.Select(v => v * 2f)];
                break;
            default:
                mesh = MeshBuilder.Box(new Vector3(1f, 3f, 1f));
                break;
        }

        piece.PlaceFor(mesh, world, tint);
        var fresh = new PlacedPiece();
        fresh.PlaceFor(mesh, world, tint);

        // Exactly one more placement: the change was noticed.
        Assert.Equal(2, piece.Placements);
        Assert.Equal(fresh.Mirrored, piece.Mirrored);
        Assert.Equal(Snapshot(fresh, mesh), Snapshot(piece, mesh));
    }

    private static List<(Vector3 Position, Vector3 Normal, Raylib_cs.Color Color)> Snapshot(PlacedPiece piece, Mesh mesh)
    {
        var list = new List<(Vector3, Vector3, Raylib_cs.Color)>();
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            // Normal and colour are fetched by index through a call, while positions are read
            // straight from the piece.
            piece.NormalAndColor(i, out var normal, out var color);
            list.Add((piece.Positions[i], normal, color));
        }

        return list;
    }
}
