using System.Numerics;
using PowerRace.Desktop.Window.Rendering;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Window.Batching;

/// <summary>
/// Merges still scenery into a few meshes per patch of ground, since under software GL every draw call
/// costs far more than its vertices. Each frame every mesh renderer is checked against what was baked:
/// a renderer whose matrix, mesh, materials (and their versions) have not changed for
/// <see cref="StableFramesBeforeBatching"/> frames joins its patch's batch; one that changes, goes away
/// or stops being drawn leaves it before the frame is drawn, and one that moved after joining is drawn on
/// its own from then on, as is every block of an endless strip from the start. So the batches always show
/// exactly what the objects would.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    public const int StableFramesBeforeBatching = 30;
    public const float CellSize = 32f;

    /// <summary>Bigger meshes are drawn on their own: baking them again would cost more than it saves.</summary>
    public const int MaxBatchedMeshVertices = 20_000;

    private readonly Dictionary<MeshRenderer, RendererTrack> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int X, int Z), BatchCell> _cellsByKey = [];
    private readonly List<BatchCell> _cells = [];
    private readonly List<(int X, int Z)> _emptyKeys = [];
    private readonly List<RendererTrack> _stale = [];
    private readonly BatchBaker _baker = new();
    private long _frame;

    public bool Enabled { get; set; } = true;

    public IReadOnlyList<BatchCell> Cells => _cells;

    /// <summary>Renderers drawn by a batch this frame.</summary>
    public int BatchedRenderers { get; private set; }

    public void BeginFrame(long frame)
    {
        _frame = frame;
        BatchedRenderers = 0;
    }

    /// <summary>
    /// Checks one renderer that is to be drawn this frame; true when a batch draws it, so it needs no
    /// draw of its own. <paramref name="boundsMin"/>/<paramref name="boundsMax"/> are its world bounds.
    /// </summary>
    public bool Observe(MeshRenderer renderer, Mesh mesh, in Matrix4x4 world, Vector3 boundsMin, Vector3 boundsMax)
    {
        if (!_tracks.TryGetValue(renderer, out var track))
        {
            track = new RendererTrack(renderer) { NeverBatch = RecycledScenery.Moves(renderer.Transform) };
            _tracks.Add(renderer, track);
            track.Capture(mesh, world, boundsMin, boundsMax, MaxBatchedMeshVertices);
            track.LastSeenFrame = _frame;
            return false;
        }

        track.LastSeenFrame = _frame;
        if (!track.Matches(mesh, world))
        {
            if (track.Cell is { } cell)
            {
                cell.Remove(track);
                track.NeverBatch = true;
            }

            track.Capture(mesh, world, boundsMin, boundsMax, MaxBatchedMeshVertices);
            track.StableFrames = 0;
            return false;
        }

        if (track.Batched)
        {
            BatchedRenderers++;
            return true;
        }

        if (track.Cell is not null || track.NeverBatch || !Enabled)
        {
            return false;
        }

        track.StableFrames++;
        if (track.StableFrames >= StableFramesBeforeBatching && track.Batchable)
        {
            CellAt(track.BoundsCentre).QueueJoin(track);
        }

        return false;
    }

    /// <summary>
    /// Takes out what was not drawn this frame and bakes the patches that changed, their triangles ordered for the
    /// camera at <paramref name="eye"/>; call before drawing the batches.
    /// </summary>
    public void EndFrame(Vector3 eye)
    {
        foreach (var track in _tracks.Values)
        {
            if (track.LastSeenFrame != _frame)
            {
                _stale.Add(track);
            }
        }

        foreach (var track in _stale)
        {
            track.Cell?.Remove(track);
            _tracks.Remove(track.Renderer);
        }

        _stale.Clear();
        foreach (var (key, cell) in _cellsByKey)
        {
            if (cell.NeedsBake(_frame))
            {
                cell.Bake(_frame, _baker, eye);
            }

            if (cell.IsEmpty)
            {
                _emptyKeys.Add(key);
            }
        }

        foreach (var key in _emptyKeys)
        {
            var cell = _cellsByKey[key];
            _cellsByKey.Remove(key);
            _cells.Remove(cell);
            cell.Dispose();
        }

        _emptyKeys.Clear();
    }

    public void Dispose()
    {
        foreach (var cell in _cells)
        {
            cell.Dispose();
        }

        _cells.Clear();
        _cellsByKey.Clear();
        _tracks.Clear();
    }

    private BatchCell CellAt(Vector3 point)
    {
        var key = ((int)MathF.Floor(point.X / CellSize), (int)MathF.Floor(point.Z / CellSize));
        if (!_cellsByKey.TryGetValue(key, out var cell))
        {
            cell = new BatchCell();
            _cellsByKey.Add(key, cell);
            _cells.Add(cell);
        }

        return cell;
    }
}
