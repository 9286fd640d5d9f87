using System.Numerics;
using PowerRace.Desktop.Window.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace PowerRace.Desktop.Window.Batching;

/// <summary>
/// The still scenery of one patch of ground, baked into world-space meshes (lit and unlit apart) with
/// each material's colour in the vertex colours, so the whole patch costs a draw or two. Members that
/// change leave at once (the patch is baked again before drawing); newcomers are taken in at most every
/// <see cref="JoinIntervalFrames"/> frames, and are drawn on their own until then.
/// </summary>
internal sealed class BatchCell : IDisposable
{
    public const int JoinIntervalFrames = 30;

    private readonly List<RendererTrack> _members = [];
    private readonly List<RendererTrack> _joining = [];
    private readonly List<RlMesh> _lit = [];
    private readonly List<RlMesh> _unlit = [];
    private readonly List<RlMesh> _farLit = [];
    private readonly List<RlMesh> _farUnlit = [];
    private readonly List<RlMesh> _aheadLit = [];
    private readonly List<RlMesh> _aheadUnlit = [];
    private readonly List<RlMesh> _farthestLit = [];
    private readonly List<RlMesh> _farthestUnlit = [];
    private readonly List<RlMesh> _aheadFarthestLit = [];
    private readonly List<RlMesh> _aheadFarthestUnlit = [];
    private readonly List<RlMesh> _beforeLit = [];
    private readonly List<RlMesh> _beforeUnlit = [];
    private AheadRegion? _ahead;
    private AheadRegion? _before;
    private bool _dirty;
    private long _lastBake = long.MinValue / 2;

    public int MemberCount => _members.Count;

    public bool IsEmpty => _members.Count == 0 && _joining.Count == 0;

    /// <summary>Whether a member has a low-detail stand-in, so that the patch has a far look of its own.</summary>
    public bool HasLowDetail { get; private set; }

    /// <summary>The lit meshes to draw, the far look's when <paramref name="far"/> (and the patch has one).</summary>
    public List<RlMesh> LitMeshes(bool far) => far && HasLowDetail ? _farLit : _lit;

    public List<RlMesh> UnlitMeshes(bool far) => far && HasLowDetail ? _farUnlit : _unlit;

    /// <summary>Whether a member has a far form, so that the patch has a farthest look of its own.</summary>
    public bool HasFarForm { get; private set; }

    /// <summary>
    /// The lit meshes to draw for an eye at <paramref name="eye"/>: the look from well ahead when it is there, else
    /// the far or near look; each of the first two with the members' far forms once all of the patch's box is far
    /// enough (its sphere would reach well past a long, thin patch's corners).
    /// </summary>
    public List<RlMesh> LitMeshesFor(Vector3 eye) => LookFor(eye) switch
    {
        Look.AheadFarthest => _aheadFarthestLit,
        Look.Ahead => _aheadLit,
        Look.Farthest => _farthestLit,
        Look.Far => _farLit,
        Look.Before => _beforeLit,
        _ => _lit,
    };

    public List<RlMesh> UnlitMeshesFor(Vector3 eye) => LookFor(eye) switch
    {
        Look.AheadFarthest => _aheadFarthestUnlit,
        Look.Ahead => _aheadUnlit,
        Look.Farthest => _farthestUnlit,
        Look.Far => _farUnlit,
        Look.Before => _beforeUnlit,
        _ => _unlit,
    };

    private Look LookFor(Vector3 eye)
    {
        var farthest = HasFarForm && DetailLevel.IsFarthest(eye, BoundsMin, BoundsMax);
        if (_ahead is { } region && region.Contains(eye))
        {
            return farthest ? Look.AheadFarthest : Look.Ahead;
        }

        if (farthest)
        {
            return Look.Farthest;
        }

        if (HasLowDetail && DetailLevel.IsFar(eye, Centre, Radius))
        {
            return Look.Far;
        }

        return _before is { } before && before.Contains(eye) ? Look.Before : Look.Near;
    }

    public Vector3 Centre { get; private set; }

    public float Radius { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public void QueueJoin(RendererTrack track)
    {
        track.Cell = this;
        track.Batched = false;
        _joining.Add(track);
    }

    public void Remove(RendererTrack track)
    {
        if (track.Batched)
        {
            _members.Remove(track);
            _dirty = true;
        }
        else
        {
            _joining.Remove(track);
        }

        track.Cell = null;
        track.Batched = false;
    }

    public bool NeedsBake(long frame) => _dirty || (_joining.Count > 0 && frame - _lastBake >= JoinIntervalFrames);

    /// <summary>
    /// Takes in the members waiting to join and bakes every look of the patch again, its triangles nearest first for
    /// <paramref name="eye"/> (the camera as the bake is made) moved back along z to the patch's near side if it is
    /// past it, since the camera runs forward along +z.
    /// </summary>
    public void Bake(long frame, BatchBaker baker, Vector3 eye)
    {
        foreach (var t in _joining)
        {
            t.Batched = true;
            _members.Add(t);
        }

        _joining.Clear();
        _dirty = false;
        _lastBake = frame;
        Unload();

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var t in _members)
        {
            min = Vector3.Min(min, t.BoundsMin);
            max = Vector3.Max(max, t.BoundsMax);
        }

        Centre = _members.Count > 0 ? (min + max) / 2f : Vector3.Zero;
        Radius = _members.Count > 0 ? (max - min).Length() / 2f : 0f;
        BoundsMin = _members.Count > 0 ? min : Vector3.Zero;
        BoundsMax = _members.Count > 0 ? max : Vector3.Zero;
        _ahead = _members.Count > 0 ? new AheadRegion(min, max, Centre, Radius) : null;
        _before = _members.Count > 0 ? AheadRegion.Before(eye, BoundsMin.Z) : null;
        eye.Z = MathF.Min(eye.Z, BoundsMin.Z);
        baker.Bake(_members, SurfaceKind.Lit, far: false, _lit, eye);
        baker.Bake(_members, SurfaceKind.Unlit, far: false, _unlit, eye);

        // The near look as the camera sees it while it comes up to the patch along the track.
        if (_before is { } before)
        {
            baker.Bake(_members, SurfaceKind.Lit, far: false, _beforeLit, eye, before);
            baker.Bake(_members, SurfaceKind.Unlit, far: false, _beforeUnlit, eye, before);
        }
        HasLowDetail = false;
        HasFarForm = false;
        foreach (var t in _members)
        {
            HasLowDetail |= t.Mesh!.LowDetail is not null;
            HasFarForm |= t.Mesh!.FarForm is not null;
        }

        if (HasLowDetail)
        {
            baker.Bake(_members, SurfaceKind.Lit, far: true, _farLit, eye);
            baker.Bake(_members, SurfaceKind.Unlit, far: true, _farUnlit, eye);
        }

        // From the region ahead the whole patch is far, so its look there is the far look less what turns away.
        if (_ahead is { } ahead)
        {
            baker.Bake(_members, SurfaceKind.Lit, far: true, _aheadLit, eye, ahead);
            baker.Bake(_members, SurfaceKind.Unlit, far: true, _aheadUnlit, eye, ahead);
            if (HasFarForm)
            {
                baker.Bake(_members, SurfaceKind.Lit, far: true, _aheadFarthestLit, eye, ahead, farthest: true);
                baker.Bake(_members, SurfaceKind.Unlit, far: true, _aheadFarthestUnlit, eye, ahead, farthest: true);
            }
        }

        if (HasFarForm)
        {
            baker.Bake(_members, SurfaceKind.Lit, far: true, _farthestLit, eye, farthest: true);
            baker.Bake(_members, SurfaceKind.Unlit, far: true, _farthestUnlit, eye, farthest: true);
        }
    }

    public void Dispose()
    {
        foreach (var t in _members)
        {
            t.Cell = null;
            t.Batched = false;
        }

        foreach (var t in _joining)
        {
            t.Cell = null;
        }

        _members.Clear();
        _joining.Clear();
        Unload();
    }

    private static void Unload(List<RlMesh> meshes)
    {
        foreach (var m in meshes)
        {
            Raylib.UnloadMesh(m);
        }

        meshes.Clear();
    }

    private void Unload()
    {
        Unload(_lit);
        Unload(_unlit);
        Unload(_farLit);
        Unload(_farUnlit);
        Unload(_aheadLit);
        Unload(_aheadUnlit);
        Unload(_farthestLit);
        Unload(_farthestUnlit);
        Unload(_aheadFarthestLit);
        Unload(_aheadFarthestUnlit);
        Unload(_beforeLit);
        Unload(_beforeUnlit);
    }

    /// <summary>Which of the patch's bakes an eye sees.</summary>
    private enum Look
    {
        Near,
        Before,
        Far,
        Farthest,
        Ahead,
        AheadFarthest,
    }
}
