/*
 * Compares meshes and objects between level loads, between worlds and between heroes. Describe
 * turns a whole world into text lines, so a first load and a later one can be compared by content.
 * KeptMeshes and LoadedMeshes instead collect the mesh objects themselves, to tell a reused mesh
 * from an equal one built anew. BodyMeshes picks out the hero body parts by name, and Digest
 * writes a mesh's contents as text for both the world and hero comparisons.
 */
using System.Numerics;
using PowerRace.Game.Autoplay;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Heroes;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Content;

/// <summary>
/// What a world keeps from one level load to the next: the meshes every load would build the same. A reload
/// must build exactly the world a first load builds, whatever the races in between did.
/// </summary>
public class SceneContentTests
{
    [Fact]
    public void A_level_loaded_again_after_three_races_builds_the_same_meshes_objects_and_colliders_as_its_first_load()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path, seed: 3);
        var loads = new List<List<string>>();
        // Subscribed before the run starts, so the first load is caught too. The world is
        // described inside the event, before the race can move, cut or hide anything.
        t.World.Scenes.SceneLoaded += index =>
        {
            if (index == 1)
            {
                loads.Add(Describe(t.World));
            }
        };

        // Levels 1 to 3 play every scene once, cuts, ragdolls and effects included; level 4 is scene 1 again.
        var run = new AutoplayRun(t.World);
        run.Play(4);

        Assert.Equal([1, 2, 3, 1], run.Levels.Select(r => r.Scene));
        // Scene 1 loads for level 1 and again for level 4, which gives the two descriptions
        // compared below.
        Assert.Equal(2, loads.Count);
        // Guards against two empty or nearly empty descriptions passing as equal.
        Assert.True(loads[0].Count > 100, $"only {loads[0].Count} objects were described");
        Assert.Equal(loads[0], loads[1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_reload_reuses_the_first_loads_meshes_and_a_second_world_makes_its_own(int scene)
    {
        using var folder = new TempFolder();
        using var other = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        using var u = new GameTestWorld(other.Path).LaunchStartScene();

        var first = LoadedMeshes(t, scene);
        // Taken before the reload, because the list is read from the objects of the scene loaded
        // at that moment.
        var firstKept = KeptMeshes(t.World);
        var again = LoadedMeshes(t, scene);
        var againKept = KeptMeshes(t.World);
        var elsewhere = LoadedMeshes(u, scene);

        Assert.Equal(first.Count, again.Count);
        Assert.True(againKept.Count > 50, $"only {againKept.Count} kept meshes in scene {scene}");
        Assert.Equal(firstKept, againKept);
        // Ties the kept meshes to the first load's full list. The other meshes of the scene may be
        // built anew, so just their count is compared.
        Assert.All(againKept, m => Assert.Contains(m, first));
        // The second world loads the same scene in the same process, so a mesh cache shared
        // between worlds would be caught here.
        Assert.DoesNotContain(elsewhere, m => first.Contains(m));
    }

    [Theory]
    [InlineData(SuperPowers.StartPower.Laser)]
    [InlineData(SuperPowers.StartPower.Rock)]
    [InlineData(SuperPowers.StartPower.Flash)]
    public void Heroes_built_with_shared_looks_wear_the_same_meshes_as_heroes_built_alone(SuperPowers.StartPower power)
    {
        using var world = new World();
        var looks = new HeroLooks();
        // Three heroes share one HeroLooks: two in the player's colours, which should share
        // meshes, and a rival between them, which should not disturb that.
        var shared = new[]
        {
            HeroPrefab.Build(world, "Player", HeroColors.Player, power, Vector3.Zero, footstepSplashes: false, looks: looks),
            HeroPrefab.Build(world, "Rival", HeroColors.Rival, power, Vector3.Zero, footstepSplashes: false, looks: looks),
            HeroPrefab.Build(world, "Player again", HeroColors.Player, power, Vector3.Zero, footstepSplashes: false, looks: looks),
        };
        var alone = new[]
        {
            HeroPrefab.Build(world, "Player alone", HeroColors.Player, power, Vector3.Zero, footstepSplashes: false),
            HeroPrefab.Build(world, "Rival alone", HeroColors.Rival, power, Vector3.Zero, footstepSplashes: false),
        };

        Assert.Equal(MeshData(alone[0].Root), MeshData(shared[0].Root));
        Assert.Equal(MeshData(alone[1].Root), MeshData(shared[1].Root));
        // The rival's colours are its own, not the player's meshes handed on.
        Assert.NotEqual(MeshData(shared[0].Root), MeshData(shared[1].Root));
        // Compares the mesh objects, not their digests: the second player hero must wear what the
        // first one wears. The next line shows the opposite for a hero built without shared looks.
        Assert.Equal(BodyMeshes(shared[0].Root), BodyMeshes(shared[2].Root));
        Assert.DoesNotContain(BodyMeshes(alone[0].Root), m => BodyMeshes(shared[0].Root).Contains(m));
    }

    /// <summary>The meshes of the heroes' bodies, the boss, the crowds and their stands, and the scenery strip, in object order.</summary>
    private static List<Mesh> KeptMeshes(World world)
    {
        var kept = new List<Mesh>();
        foreach (var o in world.Objects)
        {
            // Heroes go through BodyMeshes because their ring and effects are not kept between
            // loads; the named scenery objects contribute the meshes of their whole subtree.
            if (o.Name is "Player" or "Rival")
            {
                kept.AddRange(BodyMeshes(o));
            }
            else if (o.Name is "Scenery" or "BigBoss" or "Stand" or "Crowd")
            {
                kept.AddRange(o.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => f.SharedMesh).OfType<Mesh>());
            }
        }

        return kept;
    }

    private static List<Mesh> LoadedMeshes(GameTestWorld t, int scene)
    {
        // The frame after the request lets the load take place before the objects are read.
        t.World.Scenes.LoadScene(scene);
        t.Host.RunFrame();
        // GetComponents looks at one object at a time, so a child's mesh is not counted again
        // under its parent.
        return [.. t.World.Objects.SelectMany(o => o.GetComponents<MeshFilter>()).Select(f => f.SharedMesh).OfType<Mesh>()];
    }

    /// <summary>The part meshes of the five bodies, named like "Rock LeftArm" (the ring and effects are each hero's own).</summary>
    private static List<Mesh> BodyMeshes(GameObject hero) =>
        [.. hero.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => f.SharedMesh!)
            .Where(m => Enum.GetNames<SuperPowers.StartPower>().Any(p => m.Name.StartsWith(p + " ", StringComparison.Ordinal)))];

    private static List<string> MeshData(GameObject hero) => [.. BodyMeshes(hero).Select(Digest)];

    /// <summary>Every object by name and activity, with its mesh's whole contents and its colliders' shapes.</summary>
    private static List<string> Describe(World world)
    {
        var lines = new List<string>();
        foreach (var o in world.Objects)
        {
            var line = $"{o.Name} active={o.ActiveSelf} layer={o.Layer}";
            foreach (var f in o.GetComponents<MeshFilter>())
            {
                line += " mesh " + (f.SharedMesh is { } m ? Digest(m) : "none");
            }

            foreach (var c in o.GetComponents<Collider>())
            {
                // Box colliders add their size and centre; other kinds are described by type and
                // trigger flag.
                line += $" {c.GetType().Name} trigger={c.IsTrigger}" + (c is BoxCollider b ? $" {b.Size} {b.Center}" : "");
            }

            lines.Add(line);
        }

        return lines;
    }

    private static string Digest(Mesh mesh)
    {
        var text = new System.Text.StringBuilder();
        text.Append(mesh.Name).Append(' ').Append(mesh.Vertices.Length).Append(':');
        foreach (var v in mesh.Vertices)
        {
            // The "R" format keeps the exact float value and the invariant culture keeps the text
            // independent of the machine's settings, so equal digests mean equal positions.
            text.Append(v.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(',')
                .Append(v.Y.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(',')
                .Append(v.Z.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(';');
        }

        foreach (var c in mesh.Colors)
        {
            // Hash codes may differ from one process to the next, so a digest is fit for comparing
            // within a run, not for storing.
            text.Append(c.GetHashCode()).Append(';');
        }

        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            text.Append('|').AppendJoin(',', mesh.GetTriangles(s));
        }

        // The simpler forms are compared by presence and vertex count, not by their full contents.
        foreach (var form in (ReadOnlySpan<Mesh?>)[mesh.LowDetail, mesh.FarForm])
        {
            text.Append(form is null ? " -" : " +" + form.Vertices.Length);
        }

        return text.ToString();
    }
}
