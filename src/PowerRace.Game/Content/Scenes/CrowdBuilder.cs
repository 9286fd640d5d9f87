using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// The spectators of a crowd place: a stepped stand beside the track with rows of spectator figures on it,
/// arranged by a <see cref="CrowdController"/> (each spectator an empty holder whose first child is its
/// figure) and set cheering by a <see cref="CrowdCheer"/> when a racer crosses the finish line. Nothing of a
/// crowd is physical, so the heroes never meet it.
/// </summary>
internal sealed class CrowdBuilder
{
    public const int Rows = 3;
    public const int PerRow = 3;

    private const float RowDepth = 1.1f;
    private const float StepHeight = 0.4f;
    private const float SeatSpacing = 1.6f;

    /// <summary>Triangles smaller than this (square metres) are a pixel or less from the track.</summary>
    private const float SliverArea = 2.5e-4f;

    private readonly SceneContent _content;
    private readonly CharacterPrefabs _figures;
    private readonly Mesh _standLeft;
    private readonly Mesh _standRight;
    private readonly Material _standMaterial = Flat("crowd stand", Vector4.One);
    private int _next;

    public CrowdBuilder(SceneContent content, Vector4 standColor, Vector4 bannerColor)
    {
        _content = content;
        _figures = content.Characters;
        _standLeft = content.Stand(standColor, bannerColor, -1f, () => StandMesh(-1f, standColor, bannerColor));
        _standRight = content.Stand(standColor, bannerColor, 1f, () => StandMesh(1f, standColor, bannerColor));
    }

    /// <summary>
    /// Builds a crowd under <paramref name="place"/>, facing the track and a little towards the oncoming
    /// racers; it cheers once one of <paramref name="racers"/> reaches <paramref name="finishLine"/>.
    /// </summary>
    public CrowdController Build(Transform place, Transform finishLine, Transform?[] racers)
    {
        var world = place.World;
        var away = place.Position.X < 0f ? -1f : 1f;
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-away, -0.55f));

        var standObject = world.CreateObject("Stand", place);
        standObject.Transform.LocalPosition = Vector3.Zero;
        standObject.AddComponent<MeshFilter>().SharedMesh = away < 0f ? _standLeft : _standRight;
        standObject.AddComponent<MeshRenderer>().SharedMaterial = _standMaterial;

        var crowdObject = world.CreateObject("Crowd", place);
        crowdObject.Transform.LocalPosition = Vector3.Zero;
        for (var row = 0; row < Rows; row++)
        {
            for (var seat = 0; seat < PerRow; seat++)
            {
                // Later rows stand higher and sit between the seats of the row in front.
                var z = ((seat - ((PerRow - 1) / 2f)) * SeatSpacing) + (row % 2 * SeatSpacing / 2f);
                var at = new Vector3(away * row * RowDepth, (row + 1) * StepHeight, z);
                // The holder takes its seat and the figure stands on it, so the arrangement keeps them there
                // and only gives each its own size, scaled about its feet.
                var spectator = world.CreateObject($"Spectator {(row * PerRow) + seat + 1}", crowdObject.Transform);
                spectator.Transform.SetPositionAndRotation(place.Position + at, facing);
                var figure = _figures.Spectator(world, place.Position + at, facing, spectator.Transform, _next++);
                TrimHidden(figure);
            }
        }

        var crowd = crowdObject.AddComponent<CrowdController>();
        var cheer = crowdObject.AddComponent<CrowdCheer>();
        cheer.crowd = crowd;
        cheer.finishLine = finishLine;
        cheer.racers = racers;
        return crowd;
    }

    /// <summary>
    /// A spectator faces the track from its stand, so the backs and undersides of its body are never seen, nor
    /// are the slivers at the edges of its eyes and trims: the part meshes it shares with the fighting figures
    /// are drawn here without them. The arms keep every face, since a cheer swings them over.
    /// </summary>
    private void TrimHidden(GameObject figure)
    {
        foreach (var filter in figure.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            var mesh = filter.SharedMesh;
            if (mesh is null || mesh.Name.EndsWith("Arm", StringComparison.Ordinal))
            {
                continue;
            }

            filter.SharedMesh = _content.SpectatorMesh(mesh, TrimForStand);
        }
    }

    private static Mesh TrimForStand(Mesh mesh) => HiddenFaces.Trim(mesh, SeenFromTrack, mesh.Name);

    private static bool SeenFromTrack(Vector3 normal, Vector3 centre, float area) =>
        normal.Z > -0.7f && normal.Y > -0.7f && area > SliverArea;

    /// <summary>Three steps rising away from the track (towards x of sign <paramref name="away"/>) and a banner behind them.</summary>
    private static Mesh StandMesh(float away, Vector4 standColor, Vector4 bannerColor)
    {
        var cube = MeshBuilder.Box(1f);
        var length = (PerRow + 1) * SeatSpacing;
        var edge = standColor * new Vector4(0.8f, 0.8f, 0.8f, 1f);
        var parts = new List<MeshPart>();
        for (var row = 0; row < Rows; row++)
        {
            var height = (row + 1) * StepHeight;
            parts.Add(MeshPart.Placed(cube, new Vector3(away * row * RowDepth, height / 2f, 0f), Quaternion.Identity, new Vector3(RowDepth, height, length), row % 2 == 0 ? standColor : edge));
        }

        var back = away * (Rows - 0.5f) * RowDepth;
        var postHeight = (Rows * StepHeight) + 2.6f;
        foreach (var z in (ReadOnlySpan<float>)[-length / 2f, length / 2f])
        {
            parts.Add(MeshPart.Placed(cube, new Vector3(back, postHeight / 2f, z), Quaternion.Identity, new Vector3(0.15f, postHeight, 0.15f), edge));
        }

        parts.Add(MeshPart.Placed(cube, new Vector3(back, postHeight - 0.5f, 0f), Quaternion.Identity, new Vector3(0.1f, 0.9f, length), bannerColor));
        return MeshBuilder.Combine(parts, "crowd stand");
    }
}
