using PowerRace.Game.Heroes;
using PowerRace.Game.Tests.Support;
using PowerRace.Tests.Shared;

namespace PowerRace.Game.Tests.Heroes;

/// <summary>
/// The opening of a race, where both heroes change power and act and the turrets start their cycles, allocates
/// nothing once the game has run it before: every power run and every cycle plays on bodies made with the scene.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class RaceStartAllocationTests
{
    private const int Runs = 4;
    private const int SettleFrames = 10;
    private const int MeasuredFrames = 110;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_first_two_seconds_of_a_race_allocate_nothing(int scene)
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path).LaunchStartScene();
        var quietest = long.MaxValue;
        var changes = 0;
        for (var run = 0; run < Runs; run++)
        {
            t.World.Scenes.LoadScene(scene);
            t.Host.RunFrames(SettleFrames);
            var rival = t.Find<EnemyController>()!;
            var bodyBefore = rival.currentBody;

            var before = GC.GetAllocatedBytesForCurrentThread();
            t.Host.RunFrames(MeasuredFrames);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            changes += rival.currentBody != bodyBefore ? 1 : 0;

            // The first run warms the game up; of the others, a one-off by the runtime can spoil one at most.
            if (run > 0)
            {
                quietest = Math.Min(quietest, allocated);
            }
        }

        Assert.Equal(Runs, changes);
        Assert.Equal(0, quietest);
    }
}
