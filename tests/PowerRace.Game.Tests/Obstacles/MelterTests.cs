/*
 * Checks the Melter on a small object with two visible renderers, one hidden renderer and a
 * bystander that shares their material. The first frame gives the visible renderers their own
 * materials with origin and speed. Melt then shows the particle effect at once, and 0.2 s later
 * sets the activation properties and disables the collider. Every test builds its object with
 * Meltable and reads the results through the returned Parts.
 */
using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>The melt look: properties on each renderer's own material, the delayed switch, once only.</summary>
public sealed class MelterTests : IDisposable
{
    // 0.2 s at 60 fps.
    private const int ActivationFrames = 12;

    private static readonly Vector3 Place = new(2f, 0f, 3f);
    /// <summary>
    /// Not zero on any axis that would hide a mistake in height or depth: the expected origin is
    /// (2, 0.5, 2).
    /// </summary>
    private static readonly Vector3 Offset = new(0f, 0.5f, -1f);

    private readonly ObstacleWorld _scene = new();

    [Fact]
    public void Before_the_first_frame_each_renderers_own_material_gets_the_melt_origin_and_speed()
    {
        var m = Meltable(withCollider: true);
        // The starting point: the renderer still uses the shared material, so the own material
        // found later was made during the first frame.
        Assert.False(m.Own.HasOwnMaterial(0));

        _scene.Host.RunFrame();

        Assert.Equal(Place + Offset, m.Melter.MeltOrigin);
        // The object's own renderer comes first, then its active child's; the one under the
        // inactive holster is not collected.
        Assert.Equal([m.Own, m.Child], m.Melter.Renderers);
        foreach (var r in m.Melter.Renderers)
        {
            Assert.True(r.HasOwnMaterial(0));
            Assert.Equal(new Vector4(Place + Offset, 0f), r.Material.GetVector(Melter.PositionProperty));
            Assert.Equal(1.5f, r.Material.GetFloat(Melter.SpeedProperty));
            // The activation property must be absent, not just zero, until the melt starts.
            Assert.False(r.Material.HasProperty(Melter.ActivateProperty));
        }

        // The shared material, the renderer under an inactive child and another object using it are left alone.
        Assert.False(m.Shared.HasProperty(Melter.PositionProperty));
        Assert.False(m.Hidden.HasOwnMaterial(0));
        Assert.False(m.Bystander.HasOwnMaterial(0));
        // The effect stays hidden until Melt is called.
        Assert.False(m.Particle.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Melt_shows_the_effect_at_once_and_switches_the_shader_on_0_2_s_later_taking_the_collider_away(bool withCollider)
    {
        var m = Meltable(withCollider);
        _scene.Host.RunFrames(3);

        m.Melter.Melt();
        Assert.True(m.Particle.GameObject.ActiveSelf);
        Assert.True(m.Melter.MeltStarted);
        // Stops one frame short of 0.2 s, where the effect already shows but shader and collider
        // must be unchanged.
        _scene.Host.RunFrames(ActivationFrames - 1);
        Assert.All(m.Melter.Renderers, r => Assert.False(r.Material.HasProperty(Melter.ActivateProperty)));
        // Without a collider the expression falls back to true, so both cases share this check.
        Assert.True(m.Collider?.Enabled ?? true);

        _scene.Host.RunFrame();
        // Read right after the switching frame, so the start time must equal it exactly and be the
        // same on both renderers.
        var now = _scene.World.Time.TimeSinceStart;
        foreach (var r in m.Melter.Renderers)
        {
            Assert.Equal(1, r.Material.GetInt(Melter.ActivateProperty));
            Assert.Equal(now, r.Material.GetFloat(Melter.StartTimeProperty));
        }

        if (m.Collider is { } collider)
        {
            Assert.False(collider.Enabled);
        }

        Assert.False(m.Shared.HasProperty(Melter.ActivateProperty));
        Assert.Empty(_scene.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_second_melt_does_nothing_neither_effect_nor_properties()
    {
        var m = Meltable(withCollider: true);
        _scene.Host.RunFrame();
        m.Melter.Melt();
        _scene.Host.RunFrames(ActivationFrames);
        // The version numbers record the state of each material, so a later write shows even if it
        // sets the same value again.
        var versions = m.Melter.Renderers.Select(r => r.Material.Version).ToArray();
        var startTime = m.Own.Material.GetFloat(Melter.StartTimeProperty);

        // Hidden by hand so that a second melt which showed the effect again would be noticed.
        m.Particle.GameObject.SetActive(false);
        m.Melter.Melt();
        // Twice the activation delay, so that a second delayed switch would have had time to
        // happen.
        _scene.Host.RunFrames(ActivationFrames * 2);

        Assert.False(m.Particle.GameObject.ActiveSelf);
        Assert.Equal(versions, m.Melter.Renderers.Select(r => r.Material.Version));
        Assert.Equal(startTime, m.Own.Material.GetFloat(Melter.StartTimeProperty));
    }

    [Fact]
    public void Without_its_melt_effect_a_melt_fails_clearly_and_can_still_start_once_it_is_set()
    {
        var m = Meltable(withCollider: true);
        var effect = m.Melter.meltParticle;
        m.Melter.meltParticle = null;
        _scene.Host.RunFrame();

        var error = Assert.Throws<InvalidOperationException>(m.Melter.Melt);
        Assert.Contains("Meltable", error.Message, StringComparison.Ordinal);
        // The failed call must leave the flag unset; otherwise the once-only rule would block the
        // retry below.
        Assert.False(m.Melter.MeltStarted);

        m.Melter.meltParticle = effect;
        m.Melter.Melt();
        Assert.True(m.Melter.MeltStarted);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Builds the object under test without running a frame, so each test can look at it, or change
    /// it, before the melter's first frame.
    /// </summary>
    private Parts Meltable(bool withCollider)
    {
        var world = _scene.World;
        // One material for all four renderers, so that a write to the shared one would show on the
        // bystander too.
        var shared = new Material("wax", Material.MeltShader);
        var go = world.CreateObject("Meltable", Place);
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(1f);
        var own = go.AddComponent<MeshRenderer>();
        own.SharedMaterial = shared;
        var collider = withCollider ? go.AddComponent<BoxCollider>() : null;

        var child = world.CreateObject("Top", go.Transform);
        var childRenderer = child.AddComponent<MeshRenderer>();
        childRenderer.SharedMaterial = shared;
        var holster = world.CreateObject("Holster", go.Transform);
        var hidden = holster.AddComponent<MeshRenderer>();
        hidden.SharedMaterial = shared;
        // Deactivated before the melter is added, so its renderer is already hidden when renderers
        // are gathered.
        holster.SetActive(false);

        var bystander = world.CreateObject("Bystander", new Vector3(-4f, 0f, 0f)).AddComponent<MeshRenderer>();
        bystander.SharedMaterial = shared;

        // A separate object rather than a child, so showing the effect does not depend on the
        // melting object's hierarchy.
        var steam = world.CreateObject("Steam", Place);
        var particle = steam.AddComponent<ParticleEffect>();
        steam.SetActive(false);

        var melter = go.AddComponent<Melter>();
        melter.speed = 1.5f;
        melter.offset = Offset;
        melter.meltParticle = particle;
        return new Parts(melter, own, childRenderer, hidden, bystander, shared, particle, collider);
    }

    private sealed record Parts(
        Melter Melter, Renderer Own, Renderer Child, Renderer Hidden, Renderer Bystander, Material Shared, ParticleEffect Particle, Collider? Collider);
}
