namespace PowerRace.Platform;

/// <summary>
/// What a world's state comes to, as one <see cref="StateHash"/>: the clock, the random source, the scene
/// flow, and every object's activity, layer and local pose, in creation order. Two worlds fed the same seed,
/// frame times and input hash the same after every frame; a pose, a draw of a random number or a scene load
/// that went differently shows. Reads only, and allocates nothing.
/// </summary>
public static class WorldStateHash
{
    public static void AddTo(ref StateHash hash, World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var time = world.Time;
        hash.Add(time.FrameCount);
        hash.Add(time.PreciseTime);
        hash.Add(time.TimeScale);
        world.Random.AddTo(ref hash);
        var scenes = world.Scenes;
        hash.Add(scenes.ActiveSceneIndex);
        hash.Add(scenes.LoadCount);
        hash.Add(scenes.PendingSceneIndex ?? -1);

        var objects = world.Objects;
        hash.Add(objects.Count);
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            var t = go.Transform;
            hash.Add(go.ActiveSelf);
            hash.Add(go.IsDestroyed);
            hash.Add(go.Layer);
            hash.Add(t.LocalPosition);
            hash.Add(t.LocalRotation);
            hash.Add(t.LocalScale);
        }
    }

    public static ulong Of(World world)
    {
        var hash = default(StateHash);
        AddTo(ref hash, world);
        return hash.Value;
    }
}
