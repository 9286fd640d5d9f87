/*
 * Checks when renderers and mesh filters hand out a private copy of an asset and when they keep
 * using the shared one. Reading `Material`, `Materials` or `Mesh` makes the copy, while the
 * `Shared...` properties give the asset and, when assigned, replace what is drawn. The tests
 * change the private side, then compare references and values on both sides, using
 * `GetDrawMaterial` or the renderer's `Mesh` to see what would be drawn. Each test builds its own
 * objects, so they share only the two colour constants.
 */
using System.Numerics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.RenderingData;

public class RendererMaterialTests
{
    /// <summary>
    /// The two colours differ in red, green and blue, so a write that reached the wrong material
    /// would show up in the colour assertions.
    /// </summary>
    private static readonly Vector4 Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Vector4 Lava = new(1f, 0.3f, 0f, 1f);

    [Fact]
    public void A_renderers_own_material_is_a_copy_made_once_and_the_shared_one_and_other_renderers_keep_theirs()
    {
        using var t = new TestWorld();
        var shared = new Material("wall", Material.MeltShader) { Color = Grey };
        shared.SetFloat("speed", 1f);
        var a = t.Create("a").AddComponent<MeshRenderer>();
        var b = t.Create("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // This first read of `Material` makes the copy. Later reads must return the same instance,
        // or the values set below would be lost on the next access.
        var own = a.Material;
        own.SetFloat("speed", 4f);
        own.SetInt("activate", 1);
        own.SetVector("position", new Vector4(1, 2, 3, 0));
        own.Color = Lava;

        Assert.Same(own, a.Material);
        Assert.Same(own, a.Materials[0]);
        Assert.NotSame(shared, own);
        Assert.Equal(("wall", Material.MeltShader), (own.Name, own.ShaderName));
        Assert.Same(shared, a.SharedMaterial);
        Assert.Same(own, a.GetDrawMaterial(0));
        Assert.Same(shared, b.GetDrawMaterial(0));
        // Asks about ownership without reading `b.Material`, because that read would itself give
        // `b` a copy.
        Assert.False(b.HasOwnMaterial(0));
        // The writes to the copy must not reach the asset: speed stays 1 although the copy has 4,
        // and "activate" was set on the copy alone, so the asset does not have it.
        Assert.Equal((1f, Grey, false), (shared.GetFloat("speed"), shared.Color, shared.HasProperty("activate")));
        Assert.Equal((4f, 1, new Vector4(1, 2, 3, 0), Lava), (own.GetFloat("speed"), own.GetInt("activate"), own.GetVector("position"), own.Color));
    }

    [Fact]
    public void Each_slot_gets_its_own_copy_and_setting_the_shared_materials_drops_the_copies()
    {
        using var t = new TestWorld();
        var skin = new Material("skin");
        var suit = new Material("suit");
        var r = t.Create().AddComponent<MeshRenderer>();
        r.SharedMaterials = [skin, suit];

        // Reading the plural property copies each slot at once and keeps slot order, so index 1
        // here is what slot 1 draws.
        var copies = r.Materials;

        Assert.Equal(["skin", "suit"], copies.Select(m => m.Name));
        Assert.DoesNotContain(copies, m => ReferenceEquals(m, skin) || ReferenceEquals(m, suit));
        Assert.Same(copies[1], r.GetDrawMaterial(1));

        var cap = new Material("inside");
        // Assigning the array discards the private copies even for slots that receive the same
        // asset again: slot 0 goes back to drawing `skin` itself. Code that tinted a copy has to
        // tint it again after such an assignment.
        r.SharedMaterials = [skin, suit, cap];

        Assert.Equal(3, r.MaterialCount);
        Assert.Same(skin, r.GetDrawMaterial(0));
        Assert.Same(cap, r.GetDrawMaterial(2));
        // Reading `Material` after the reset makes a fresh copy, so a reference kept from before
        // no longer affects the renderer.
        Assert.NotSame(copies[0], r.Material);
    }

    [Fact]
    public void An_instantiated_copy_shares_the_asset_but_not_the_templates_own_material()
    {
        using var t = new TestWorld();
        var shared = new Material("car") { Color = Grey };
        var template = t.Create("car");
        template.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(1f);
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        // Gives the template its own copy before instantiation, which is the state that must not
        // carry over.
        renderer.Material.Color = Lava;

        var copy = t.World.Instantiate(template).GetComponent<MeshRenderer>()!;

        Assert.Same(shared, copy.SharedMaterial);
        Assert.Same(shared, copy.GetDrawMaterial(0));
        Assert.Same(template.GetComponent<MeshFilter>()!.SharedMesh, copy.Mesh);
        // The new renderer makes its own copy from the grey asset here. Painting it white must
        // leave both the template's Lava copy and the asset unchanged.
        copy.Material.Color = Vector4.One;
        Assert.Equal(Lava, renderer.Material.Color);
        Assert.Equal(Grey, shared.Color);
    }

    [Fact]
    public void A_material_copy_is_independent_and_every_change_raises_the_version()
    {
        var source = new Material("ice", Material.UnlitShader);
        source.SetColor("_Emission", Lava);
        // The main colour is written by property name here and read back below both through
        // `Color` and by name, so the two routes must lead to one value.
        source.SetColor(Material.MainColorProperty, Grey);
        var copy = new Material(source);
        // Taken after copying, so the test does not depend on the version a copy starts with. The
        // two writes to the copy add 2, and the write to the source adds nothing.
        var version = copy.Version;

        copy.SetFloat("speed", 2f);
        copy.SetColor("_Emission", Vector4.Zero);
        source.SetFloat("speed", 7f);

        Assert.Equal(Grey, copy.Color);
        Assert.Equal(Grey, copy.GetColor(Material.MainColorProperty));
        Assert.Equal((2f, Vector4.Zero), (copy.GetFloat("speed"), copy.GetColor("_Emission")));
        Assert.Equal((7f, Lava), (source.GetFloat("speed"), source.GetColor("_Emission")));
        Assert.Equal(version + 2, copy.Version);
        // An absent float reads as 0 instead of failing, so `HasProperty` is what tells a missing
        // value from a stored zero.
        Assert.Equal(0f, copy.GetFloat("missing"));
        Assert.False(copy.HasProperty("missing"));
        Assert.True(copy.HasProperty(Material.MainColorProperty));
    }

    [Fact]
    public void A_mesh_filters_own_mesh_is_a_copy_and_the_renderer_draws_it_inside_world_bounds()
    {
        using var t = new TestWorld();
        var asset = MeshBuilder.Box(new Vector3(2, 2, 2));
        var go = t.Create();
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(1, 3, 1);
        var filter = go.AddComponent<MeshFilter>();
        filter.SharedMesh = asset;
        var renderer = go.AddComponent<MeshRenderer>();

        Assert.Same(asset, renderer.Mesh);
        // The 2 by 2 by 2 box is scaled by (1, 3, 1), giving a size of (2, 6, 2), and its centre
        // moves with the object to x = 10.
        Assert.Equal(new Bounds(new Vector3(10, 0, 0), new Vector3(2, 6, 2)), renderer.Bounds);

        // Reading `Mesh` swaps in a copy that the renderer picks up without being told. Assigning
        // `SharedMesh` further down switches it back to the asset.
        var own = filter.Mesh;

        Assert.NotSame(asset, own);
        Assert.Same(own, filter.Mesh);
        Assert.Same(own, renderer.Mesh);
        filter.SharedMesh = asset;
        Assert.Same(asset, renderer.Mesh);
    }
}
