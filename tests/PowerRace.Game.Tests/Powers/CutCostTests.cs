using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Powers;

/// <summary>What one laser cut of a gang costs once the slicer is warm: the halves' meshes, and little besides.</summary>
public class CutCostTests
{
    [Fact]
    public void A_warm_gang_cut_allocates_less_than_twice_the_meshes_it_makes_so_no_collider_is_built_only_to_be_thrown_away()
    {
        var gangs = new EnemyGang[2];
        using var s = new LaserScene(t =>
        {
            for (var i = 0; i < gangs.Length; i++)
            {
                var place = t.World.CreateObject($"Gang {i + 1}", new Vector3(i * 6f, 0f, 10f));
                gangs[i] = CuttableObstacles.Gang(place.Transform, new CharacterPrefabs(), Quaternion.Identity, LaserScene.ObstacleLayer);
            }
        });
        s.Host.RunFrame();

        // The first cut warms the slicer's working space and the code paths; the second is measured.
        Cut(gangs[0]);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var form = Cut(gangs[1]);
        var used = GC.GetAllocatedBytesForCurrentThread() - before;

        long meshes = 0;
        foreach (var half in new[] { form, s.Pieces.Single(p => p.Name == form.Name + " (cut)" && p.Transform.Position.X > 3f) })
        {
            var m = half.GetComponent<MeshFilter>()!.DrawMesh!;
            meshes += (m.Vertices.Length * 12L) + (m.Normals.Length * 12L) + (m.Uvs.Length * 8L) + (m.Colors.Length * 16L) + (m.TriangleIndexCount * 4L);
        }

        // A triangle collider of the shown form or of a piece, built and dropped, costs about twice the meshes on its own.
        Assert.True(used < 2 * meshes, $"the cut allocated {used} B for {meshes} B of meshes");
        Assert.Empty(s.Errors);

        GameObject Cut(EnemyGang gang)
        {
            var victim = gang.CutObject();
            s.Cut.MeshCutRaycast(victim, victim.Transform.Position, Vector3.UnitX);
            return victim;
        }
    }
}
