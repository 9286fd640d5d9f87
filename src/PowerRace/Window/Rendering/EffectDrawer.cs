/*
 * Turns beams and particles into coloured triangles, rebuilt on every call from the camera's
 * position and axes so that they face the viewer. Draw opens one triangle batch, and the beam and
 * particle methods only add vertices to it, so they must run between its Begin and End. Colour is
 * set as current state and holds for the vertices that follow.
 */
using System.Numerics;
using PowerRace.Desktop.Window.Batching;
using Raylib_cs;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// Beams and particles, drawn as camera-facing glowing geometry through raylib's batch (a few thousand
/// vertices, one draw): a beam is a ribbon per segment with a bright core, a particle a soft hexagon.
/// Called inside the mirrored 3D view, so all positions are in world numbers.
/// </summary>
internal sealed class EffectDrawer
{
    private const int ParticleSides = 6;

    /// <summary>
    /// Corners of a unit hexagon, computed once; each particle scales them along the view's right
    /// and up axes instead of calling sine and cosine again.
    /// </summary>
    private readonly Vector2[] _unitCorners = new Vector2[ParticleSides];

    public EffectDrawer()
    {
        for (var k = 0; k < ParticleSides; k++)
        {
            var a = 2f * MathF.PI * k / ParticleSides;
            _unitCorners[k] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    public void Draw(List<LineRenderer> lines, List<ParticleEffect> effects, in ViewFrustum view)
    {
        if (lines.Count == 0 && effects.Count == 0)
        {
            return;
        }

        Rlgl.Begin((int)DrawMode.Triangles);
        foreach (var line in lines)
        {
            DrawBeam(line, view);
        }

        foreach (var effect in effects)
        {
            DrawParticles(effect, view);
        }

        Rlgl.End();
    }

    private void DrawBeam(LineRenderer line, in ViewFrustum view)
    {
        var count = line.PositionCount;
        // One point makes no segment, and the width steps below divide by count - 1.
        if (count < 2)
        {
            return;
        }

        var color = line.Color * SurfaceMaterials.ColorOf(SurfaceMaterials.For(line, 0));
        var glow = color with { W = color.W * 0.55f };
        var core = Vector4.Lerp(color, Vector4.One, 0.65f) with { W = color.W };
        var a = line.GetWorldPosition(0);
        for (var i = 1; i < count; i++)
        {
            var b = line.GetWorldPosition(i);
            var along = b - a;
            // Coinciding points give no direction to widen across, so the segment is skipped,
            // though the walk still moves on to the next point.
            if (along.LengthSquared() > 1e-10f)
            {
                // Width runs evenly by point index, not by length: with five points and widths 1
                // to 0, the first segment narrows from 1 to 0.75. Each segment starts at the width
                // the last one ended with.
                var widthA = float.Lerp(line.StartWidth, line.EndWidth, (i - 1) / (float)(count - 1));
                var widthB = float.Lerp(line.StartWidth, line.EndWidth, i / (float)(count - 1));
                var side = Vector3.Cross(along, view.Position - ((a + b) / 2f));
                // With the eye in line with the segment the cross product vanishes and normalising
                // it would give NaN, so the view's right axis stands in.
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : view.Right;
                Ribbon(a, b, side * (widthA / 2f), side * (widthB / 2f), glow);
                // The offset goes to both sides, so 0.18 makes the core 36% of the beam's width.
                Ribbon(a, b, side * (widthA * 0.18f), side * (widthB * 0.18f), core);
            }

            a = b;
        }
    }

    /// <summary>
    /// Two triangles sharing the diagonal from a - halfA to b + halfB; the separate half-widths let
    /// the ribbon taper.
    /// </summary>
    private static void Ribbon(Vector3 a, Vector3 b, Vector3 halfA, Vector3 halfB, Vector4 color)
    {
        Color(color);
        Vertex(a - halfA);
        Vertex(a + halfA);
        Vertex(b + halfB);
        Vertex(a - halfA);
        Vertex(b + halfB);
        Vertex(b - halfB);
    }

    private void DrawParticles(ParticleEffect effect, in ViewFrustum view)
    {
        var particles = effect.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var radius = p.Size / 2f;
            // Written as negated comparisons so that NaN is skipped along with zero and negative
            // values.
            if (!(radius > 0f) || !(p.Color.W > 0f))
            {
                continue;
            }

            var centre = effect.GetWorldPosition(p);
            if (!view.Intersects(centre, radius))
            {
                continue;
            }

            // A bright middle fading to a faint rim reads as a soft blob without a texture.
            var middle = p.Color;
            var rim = p.Color with { W = p.Color.W * 0.15f };
            var right = view.Right * radius;
            var up = view.Up * radius;
            // Starting from the last corner lets the first triangle close the hexagon, giving six
            // triangles without wrapping an index.
            var previous = centre + (right * _unitCorners[ParticleSides - 1].X) + (up * _unitCorners[ParticleSides - 1].Y);
            for (var k = 0; k < ParticleSides; k++)
            {
                var corner = centre + (right * _unitCorners[k].X) + (up * _unitCorners[k].Y);
                Color(middle);
                Vertex(centre);
                Color(rim);
                Vertex(previous);
                Vertex(corner);
                previous = corner;
            }
        }
    }

    private static void Color(Vector4 c)
    {
        var rl = GeometryBuffer.ToColor(c);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
