using System.Numerics;
using PowerRace.Desktop.Window.Batching;
using Raylib_cs;
using PowerRace.Platform;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.UI;
using PlatformCamera = PowerRace.Platform.Rendering.Camera;
using RlMaterial = Raylib_cs.Material;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// Draws a world as its main camera sees it: every active mesh renderer (still scenery merged into batches,
/// the rest one draw each), the sky's gradient where they left the screen empty, beams and particles, then
/// the UI on top.
/// The world is left-handed; raylib is right-handed. The view mirrors z (and so the face winding), which
/// keeps every matrix, light and position in the world's own numbers and puts +x on the right of the
/// screen for a camera looking along +z. Needs an open raylib window.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private static readonly Color NoCameraColor = new(24, 26, 32, 255);

    /// <summary>Pieces smaller than this (bounding radius) count as debris.</summary>
    internal const float DebrisRadius = 1.2f;

    /// <summary>How far in front of the camera, beyond its own size, debris must be to be drawn.</summary>
    internal const float DebrisClearance = 1.5f;

    /// <summary>A batched patch wider than this (bounding radius) is ground, drawn after the rest.</summary>
    internal const float GroundPatchRadius = 2f * StaticBatcher.CellSize;

    // Sorting by a comparer object makes a delegate of it on every call; these are made once.
    private static readonly Comparison<SurfaceDraw> NearestSurfaceFirst = NearestFirst.Instance.Compare;
    private static readonly Comparison<CellDraw> NearestCellFirst = NearestFirst.Instance.Compare;
    private static readonly Comparison<SurfaceDraw> FarthestSurfaceFirst = SurfaceDrawDepthOrder.Instance.Compare;

    private readonly Shaders _shaders;
    private readonly MeshCache _meshes = new();
    private readonly StaticBatcher _batcher = new();
    private readonly DynamicBatch _moving = new();
    private readonly EffectDrawer _effects = new();
    private readonly UiDrawer _ui = new();
    private readonly List<SurfaceDraw> _opaque = [];
    private readonly List<SurfaceDraw> _placed = [];
    private readonly List<SurfaceDraw> _transparent = [];
    private readonly List<CellDraw> _cellDraws = [];
    private readonly List<LineRenderer> _lines = [];
    private readonly List<ParticleEffect> _particles = [];
    private long _frame;
    private ViewFrustum _view;
    private ViewFrustum _surfaceView;
    private float _fogStart;
    private bool _disposed;

    public RaylibRenderer()
    {
        _shaders = new Shaders();
    }

    public RenderStats Stats { get; } = new();

    public bool ShadersValid => _shaders.AllValid;

    /// <summary>Distance where the fog begins and where it hides everything (capped by the camera's far plane).</summary>
    public Vector2 FogRange { get; set; } = new(45f, 175f);

    /// <summary>Merge still scenery into batches and small moving meshes into streamed ones (off only to compare).</summary>
    public bool Batching
    {
        get => _batcher.Enabled;
        set => _batcher.Enabled = value;
    }

    public UiDrawer Ui => _ui;

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Render(World world, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(world);
        _frame++;
        Stats.Clear();
        var camera = PlatformCamera.FindMain(world);
        if (camera is null)
        {
            Raylib.ClearBackground(NoCameraColor);
        }
        else
        {
            Draw3D(world, camera, screen);
        }

        if (world.GetSystem<UiSystem>() is { } ui)
        {
            _ui.Draw(ui, _frame);
        }

        if (_frame % 60 == 0)
        {
            _meshes.Sweep(_frame);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // GPU objects go before the window closes; unloading after CloseWindow crashes.
        _disposed = true;
        _batcher.Dispose();
        _moving.Dispose();
        _meshes.Dispose();
        _ui.Dispose();
        _shaders.Dispose();
    }

    private static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    private void Draw3D(World world, PlatformCamera camera, Vector2 screen)
    {
        var t = camera.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var aspect = screen.X / screen.Y;
        _view = new ViewFrustum(position, rotation, camera.FieldOfView, aspect, camera.Near, camera.Far);

        var sky = SkyColors.From(camera.BackgroundColor);
        Raylib.ClearBackground(GeometryBuffer.ToColor(sky.Horizon));
        var skyBand = SkyBand.Corners(screen, HorizonRow(camera, screen));

        var fogEnd = MathF.Min(FogRange.Y, camera.Far);

        // Past the end of the fog a surface is the fog's colour whole, the colour of the fogged ground and sky
        // behind it, so surfaces are only drawn up to there.
        _surfaceView = new ViewFrustum(position, rotation, camera.FieldOfView, aspect, camera.Near, fogEnd);
        var lighting = new SceneLighting(
            SceneLighting.SunDirection,
            new Vector3(0.62f, 0.6f, 0.56f),
            new Vector3(0.5f, 0.54f, 0.6f),
            new Vector3(0.3f, 0.28f, 0.26f),
            position,
            new Vector3(sky.Horizon.X, sky.Horizon.Y, sky.Horizon.Z),
            new Vector2(MathF.Min(FogRange.X, fogEnd * 0.5f), fogEnd));
        _shaders.SetFrame(lighting, world.Time.TimeSinceStart);
        _fogStart = lighting.FogRange.X;

        Collect(world);

        var view = new Camera3D(ToRaylib(position), ToRaylib(position + forward), ToRaylib(up), camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(view);
        Rlgl.Scalef(1f, 1f, -1f);
        Rlgl.SetCullFace(0);

        // Opaque surfaces cover what lies behind them whole; blending them would only read back every pixel
        // under a software rasteriser, which is a good part of its cost.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _moving.BeginFrame();
        _moving.Draw(_placed, SurfaceKind.Lit, unfogged: true, _shaders.LitUnfogged, position);
        _moving.Draw(_placed, SurfaceKind.Lit, unfogged: false, _shaders.Lit, position);
        _moving.Draw(_placed, SurfaceKind.Unlit, unfogged: true, _shaders.UnlitUnfogged, position);
        _moving.Draw(_placed, SurfaceKind.Unlit, unfogged: false, _shaders.Unlit, position);
        Stats.DrawCalls += _moving.DrawCalls;
        Stats.Vertices += _moving.Vertices;
        Stats.PlacedDraws = _moving.Placed;
        DrawOpaqueNearestFirst();

        // See-through surfaces and glowing effects test depth but do not hide what is drawn after them.
        Rlgl.DisableDepthMask();
        DrawSky(skyBand, sky);
        Rlgl.EnableColorBlend();
        _transparent.Sort(FarthestSurfaceFirst);
        foreach (var draw in _transparent)
        {
            DrawSurface(draw);
        }

        // Beams and particles are vertex colours only: the built-in shader would read its white texture for each of
        // their pixels, which the sky's shader does not.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shaders.Sky);
        _effects.Draw(_lines, _particles, _view);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();

        _opaque.Clear();
        _placed.Clear();
        _transparent.Clear();
        _lines.Clear();
        _particles.Clear();
    }

    /// <summary>How far down the screen (pixels from the top) a far point straight ahead, on the level of the camera, lands.</summary>
    private static float HorizonRow(PlatformCamera camera, Vector2 screen)
    {
        var t = camera.Transform;
        var ahead = t.Forward with { Y = 0f };
        if (ahead.LengthSquared() > 1e-6f)
        {
            var p = camera.WorldToScreenPoint(t.Position + (Vector3.Normalize(ahead) * camera.Far * 0.5f), screen);
            return p.Z > 0f ? Math.Clamp(p.Y, 0f, screen.Y) : 0f;
        }

        return t.Forward.Y > 0f ? screen.Y : 0f;
    }

    /// <summary>
    /// The sky's gradient over the band above the horizon, at the far plane after the opaque surfaces: it is opaque, so
    /// it neither blends nor writes depth, and the depth test leaves it only the pixels nothing else covered. Below
    /// the band the cleared horizon colour shows.
    /// </summary>
    private void DrawSky((Vector2 TopLeft, Vector2 BottomRight)? band, SkyColors sky)
    {
        if (band is not var (topLeft, bottomRight))
        {
            return;
        }

        // Straight into clip space: the view and projection stand aside for the one quad.
        Rlgl.DrawRenderBatchActive();
        var modelview = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shaders.Sky);
        var zenith = GeometryBuffer.ToColor(sky.Zenith);
        var horizon = GeometryBuffer.ToColor(sky.Horizon);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(zenith.R, zenith.G, zenith.B, zenith.A);
        Rlgl.Vertex3f(topLeft.X, topLeft.Y, SkyBand.FarDepth);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.Vertex3f(topLeft.X, bottomRight.Y, SkyBand.FarDepth);
        Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, SkyBand.FarDepth);
        Rlgl.Color4ub(zenith.R, zenith.G, zenith.B, zenith.A);
        Rlgl.Vertex3f(bottomRight.X, topLeft.Y, SkyBand.FarDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(modelview);
        Rlgl.SetMatrixProjection(projection);
    }

    /// <summary>Goes once through the world's drawn components: mesh renderers go to the batcher or the draw lists, beams and particles to theirs.</summary>
    private void Collect(World world)
    {
        _batcher.BeginFrame(_frame);
        var drawables = world.Drawables;
        for (var i = 0; i < drawables.Count; i++)
        {
            var component = drawables[i];
            var go = component.GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroyed)
            {
                continue;
            }

            switch (component)
            {
                case MeshRenderer { IsActiveAndEnabled: true } renderer:
                    CollectMesh(renderer);
                    break;
                case LineRenderer { IsActiveAndEnabled: true } line:
                    _lines.Add(line);
                    break;
                case ParticleEffect { IsActiveAndEnabled: true, ParticleCount: > 0 } effect:
                    _particles.Add(effect);
                    break;
            }
        }

        _batcher.EndFrame(_view.Position);
        Stats.BatchedRenderers = _batcher.BatchedRenderers;
    }

    private void CollectMesh(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh;
        if (mesh is null || mesh.Vertices.Length == 0)
        {
            return;
        }

        var world = renderer.Transform.LocalToWorldMatrix;
        WorldBounds.Of(mesh.Bounds, world, out var min, out var max);
        if (_batcher.Observe(renderer, mesh, world, min, max))
        {
            return;
        }

        var centre = (min + max) / 2f;
        var radius = (max - min).Length() / 2f;
        if (!_surfaceView.Intersects(centre, radius))
        {
            return;
        }

        // A small loose piece (debris, a sliced half, a ragdoll part) about to hit the lens would fill the screen
        // and cover the HUD for a frame or two: it is left out until it is clear of the camera again.
        var depth = _view.Depth(centre);
        if (radius < DebrisRadius && depth < radius + DebrisClearance)
        {
            Stats.DebrisHidden++;
            return;
        }

        var drawn = DetailLevel.PickFor(mesh, _view.Position, centre, radius);
        for (var s = 0; s < drawn.SubMeshCount; s++)
        {
            var material = SurfaceMaterials.For(renderer, s);
            var draw = new SurfaceDraw(drawn, s, material, world, max, depth, Unfogged(min, max)) { BoundsMin = min };
            if (!SurfaceMaterials.IsOpaque(SurfaceMaterials.ColorOf(material)))
            {
                _transparent.Add(draw);
            }
            else if (_batcher.Enabled && DynamicBatch.Takes(drawn, s, SurfaceMaterials.KindOf(material)))
            {
                _placed.Add(draw);
            }
            else
            {
                _opaque.Add(draw);
            }
        }
    }

    /// <summary>The batched patches in view and the opaque renderers drawn on their own, merged nearest first, the ground last.</summary>
    private void DrawOpaqueNearestFirst()
    {
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var cells = _batcher.Cells;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell.MemberCount > 0 && _surfaceView.Intersects(cell.Centre, cell.Radius))
            {
                // A patch far bigger than a street's (the ground and the track) lies under everything else: drawn
                // last, the pixels the rest covers fail its depth test before they are shaded a second time.
                var depth = cell.Radius > GroundPatchRadius ? float.MaxValue : _view.Depth(cell.Centre) - cell.Radius;
                _cellDraws.Add(new CellDraw(cell, depth));
            }
        }

        _cellDraws.Sort(NearestCellFirst);
        _opaque.Sort(NearestSurfaceFirst);
        var next = 0;
        foreach (var (cell, depth) in _cellDraws)
        {
            for (; next < _opaque.Count && _opaque[next].Depth < depth; next++)
            {
                DrawSurface(_opaque[next]);
            }

            Stats.BatchesDrawn++;
            var unfogged = Unfogged(cell.BoundsMin, cell.BoundsMax);
            DrawAll(cell.LitMeshesFor(_view.Position), unfogged ? _shaders.LitUnfogged : _shaders.Lit);
            DrawAll(cell.UnlitMeshesFor(_view.Position), unfogged ? _shaders.UnlitUnfogged : _shaders.Unlit);
        }

        for (; next < _opaque.Count; next++)
        {
            DrawSurface(_opaque[next]);
        }

        _cellDraws.Clear();
    }

    /// <summary>Whether all of the box <paramref name="min"/>..<paramref name="max"/> lies nearer than the fog's start, where the fog adds nothing.</summary>
    private bool Unfogged(Vector3 min, Vector3 max) => WorldBounds.FarthestDistance(_view.Position, min, max) <= _fogStart;

    private void DrawAll(List<Raylib_cs.Mesh> meshes, RlMaterial material)
    {
        if (meshes.Count == 0)
        {
            return;
        }

        Shaders.SetColor(material, Color.White);
        foreach (var m in meshes)
        {
            Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            Stats.DrawCalls++;
            Stats.Vertices += m.VertexCount;
        }
    }

    private void DrawSurface(in SurfaceDraw draw)
    {
        // An opaque surface can leave out what faces away from the camera; a melting one cannot, since the melt
        // bends its faces, nor can a see-through one, whose faces blend in the order they were built.
        var kind = SurfaceMaterials.KindOf(draw.Material);
        var opaque = SurfaceMaterials.IsOpaque(SurfaceMaterials.ColorOf(draw.Material));
        var chunks = opaque && kind != SurfaceKind.Melt
            ? _meshes.GetOpaque(draw.Mesh, draw.SubMesh, _frame, draw.World, _view.Position, draw.BoundsMin)
            : _meshes.Get(draw.Mesh, draw.SubMesh, opaque, _frame, draw.World, _view.Position);
        if (chunks.Count == 0)
        {
            return;
        }

        var material = kind switch
        {
            SurfaceKind.Unlit => draw.Unfogged ? _shaders.UnlitUnfogged : _shaders.Unlit,
            SurfaceKind.Melt => _shaders.Melt,
            _ => draw.Unfogged ? _shaders.LitUnfogged : _shaders.Lit,
        };
        if (kind == SurfaceKind.Melt && draw.Material is { } melt)
        {
            var origin = new Vector3(draw.World.M41, draw.World.M42, draw.World.M43);
            _shaders.SetMelt(
                MeltProperties.OriginOf(melt, origin),
                MeltProperties.SpeedOf(melt),
                MeltProperties.ActiveOf(melt),
                MeltProperties.StartTimeOf(melt),
                draw.BoundsMax.Y);
        }

        Shaders.SetColor(material, GeometryBuffer.ToColor(SurfaceMaterials.ColorOf(draw.Material)));
        var transposed = Matrix4x4.Transpose(draw.World);
        foreach (var chunk in chunks)
        {
            Raylib.DrawMesh(chunk, material, transposed);
            Stats.DrawCalls++;
            Stats.Vertices += chunk.VertexCount;
        }

        Stats.SingleDraws++;
    }
}
