using PowerRace.Game.LevelFlow;
using PowerRace.Platform;

namespace PowerRace.Desktop.Replay;

/// <summary>The state a recording checks a replay against: the world's (poses, scenes, clock, random source) and the level number.</summary>
internal static class RaceStateHash
{
    public static ulong Of(World world)
    {
        var hash = default(StateHash);
        WorldStateHash.AddTo(ref hash, world);
        hash.Add(GameManager.Find(world)?.currentLevel ?? -1);
        return hash.Value;
    }
}
