/*
 * Tests MeshDestroy on a hand-built obstacle whose positions and masses are known, so that every
 * velocity and sinking height can be calculated. Obstacle returns the intact box, its hidden break
 * and melt groups and their pieces as one record. A break acts within the call, whereas a melt
 * waits 15 frames and then starts one tween per piece with a random duration. The tests place
 * calls before, during and after that wait and check which group shows, how its pieces move and
 * which errors are logged.
 */
using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>Breaking and melting a hand-built obstacle, frame by frame at 60 fps.</summary>
public sealed class MeshDestroyTests : IDisposable
{
    // 0.25 s at 60 fps.
    private const int MeltFrames = 15;
    /// <summary>
    /// Any fixed value would do; the world's generator and the test's own must start from the same
    /// one.
    /// </summary>
    private const ulong DrawSeed = 77;

    /// <summary>
    /// The point that pieces are pushed away from. It is also the exact centre of the first piece,
    /// which gives the case without a direction.
    /// </summary>
    private static readonly Vector3 Hit = new(0f, 1f, 4f);

    private readonly ObstacleWorld _scene = new();

    /// <summary>
    /// A force of 0 must still swap the obstacle for its pieces, which then stay at rest.
    /// </summary>
    public static TheoryData<float, bool> Forces => new()
    {
        { 10f, false },
        { 0f, false },
        { 25f, false },

        // Struck before its first frame, as an obstacle hit in the frame it appears would be.
        { 10f, true },
    };

    [Theory]
    [MemberData(nameof(Forces))]
    public void Breaking_shows_the_pieces_pushes_each_straight_away_from_the_hit_and_hides_the_obstacle(float force, bool beforeFirstFrame)
    {
        var o = Obstacle(force);
        if (!beforeFirstFrame)
        {
            _scene.Host.RunFrame();
        }

        o.Destroy.DestroyMesh(Hit);

        Assert.False(o.Intact.ActiveSelf);
        Assert.True(o.Broken.ActiveSelf);
        Assert.False(o.Melting.ActiveSelf);
        // The bodies must be listed in child order, since the tests pair them with the pieces by
        // index.
        Assert.Equal(o.Pieces, o.Destroy.BreakingBodies);
        foreach (var piece in o.Pieces)
        {
            var away = piece.Transform.Position - Hit;
            // Speed is force / mass: at force 10 the masses 2, 0.5 and 4 give 5, 20 and 2.5 m/s.
            // The piece centred on the hit has no direction, and normalizing its zero vector would
            // give NaN, so zero is expected.
            var expected = away == Vector3.Zero ? Vector3.Zero : force * Vector3.Normalize(away) / piece.Mass;
            AssertNear(expected, piece.Velocity);
        }

        // Real bodies: they fly on from where they were at those velocities (the pieces float, gravity off).
        var start = o.Pieces.Select(p => p.Transform.Position).ToArray();
        var velocities = o.Pieces.Select(p => p.Velocity).ToArray();
        // Physics steps are counted because a frame need not hold exactly one step; the distance
        // flown depends on the steps taken.
        var steps = _scene.World.Physics.StepCount;
        _scene.Host.RunFrames(6);
        var elapsed = (_scene.World.Physics.StepCount - steps) * _scene.Step;
        for (var i = 0; i < start.Length; i++)
        {
            AssertNear(start[i] + (velocities[i] * elapsed), o.Pieces[i].Transform.Position, 1e-3f);
        }

        Assert.Empty(_scene.Log.At(LogLevel.Error));
    }

    [Fact]
    public void Breaking_again_shows_the_same_pieces_and_pushes_them_again()
    {
        var o = Obstacle(10f);
        _scene.Host.RunFrame();

        o.Destroy.DestroyMesh(Hit);
        o.Destroy.DestroyMesh(Hit);

        Assert.True(o.Broken.ActiveSelf);
        // The second piece, because the first sits on the hit and is not pushed.
        var moving = o.Pieces[1];
        // No frame runs between the calls, so the piece is still in place and the pushes add up: 2
        // × 10 / 2 = 10 m/s.
        AssertNear(2f * 10f * Vector3.Normalize(moving.Transform.Position - Hit) / moving.Mass, moving.Velocity);
    }

    [Fact]
    public void A_melt_request_on_an_only_destroy_obstacle_breaks_it_at_once_exactly_like_a_break()
    {
        // The two obstacles stand 40 m apart, so their pieces cannot meet, and each is hit at the
        // same point relative to itself.
        var melted = Obstacle(10f, onlyDestroy: true, at: new Vector3(-20f, 0f, 0f));
        var broken = Obstacle(10f, at: new Vector3(20f, 0f, 0f));
        // With the group gone, any attempt to melt would log an error, which the last check would
        // find.
        melted.Destroy.meltingPieces = null;
        _scene.Host.RunFrame();

        melted.Destroy.MeltMesh(Hit + new Vector3(-20f, 0f, 0f));
        broken.Destroy.DestroyMesh(Hit + new Vector3(20f, 0f, 0f));

        Assert.False(melted.Intact.ActiveSelf);
        Assert.True(melted.Broken.ActiveSelf);
        Assert.Equal(broken.Pieces.Select(p => p.Velocity), melted.Pieces.Select(p => p.Velocity));
        // Runs past the melt wait to show that no melt was left pending.
        _scene.Host.RunFrames(MeltFrames + 5);
        Assert.False(melted.Melting.ActiveSelf);
        Assert.Empty(_scene.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_melt_waits_0_25_s_then_each_melt_piece_sinks_to_minus_0_5_in_its_own_drawn_time()
    {
        var o = Obstacle(10f);
        _scene.Host.RunFrame();
        var starts = o.MeltPieces.Select(p => p.Position).ToArray();

        // A hit point far from the obstacle: a melt pushes nothing, so the point must not affect
        // how the pieces sink.
        o.Destroy.MeltMesh(new Vector3(50f, 50f, 50f));
        // One frame short of the wait, when nothing may have changed yet.
        _scene.Host.RunFrames(MeltFrames - 1);
        Assert.True(o.Intact.ActiveSelf);
        Assert.False(o.Melting.ActiveSelf);

        // The melt's draws are the only ones left in this scene: one duration per piece, in child order.
        _scene.World.Random.Reseed(DrawSeed);
        var draws = new GameRandom(DrawSeed);
        // Repeats the draws the component will make, one per piece in the same order and range, so
        // each piece's sinking time is known in advance.
        var durations = starts.Select(_ => draws.Range(1f, 1.5f)).ToArray();
        _scene.Host.RunFrame();
        Assert.False(o.Intact.ActiveSelf);
        Assert.True(o.Melting.ActiveSelf);
        Assert.False(o.Broken.ActiveSelf);
        // In the frame they appear the pieces have not moved yet, so the tween time counts from
        // here.
        Assert.Equal(starts, o.MeltPieces.Select(p => p.Position));

        // Half a second later each piece is that share of its own way down; x and z never change.
        _scene.Host.RunFrames(30);
        for (var i = 0; i < starts.Length; i++)
        {
            // A piece starting at 2.2 with a drawn time of 1.25 s has 2.7 to go; after 0.5 s it
            // has covered 0.4 of that, 1.08, and is at 1.12. The piece starting at -2 rises
            // towards the floor by the same formula.
            var expectedY = starts[i].Y + ((MeshDestroy.MeltFloor - starts[i].Y) * 0.5f / durations[i]);
            AssertNear(starts[i] with { Y = expectedY }, o.MeltPieces[i].Position, 1e-4f);
        }

        // 91 frames in all, about 1.52 s, just beyond the longest possible duration of 1.5 s.
        _scene.Host.RunFrames(61);
        Assert.All(o.MeltPieces.Zip(starts), p => Assert.Equal(p.Second with { Y = -0.5f }, p.First.Position));
        Assert.Equal(0, _scene.World.Tweens.ActiveCount);
        Assert.Empty(_scene.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// The cases break in the same frame as the request, one frame later, in the last frame of the
    /// wait, and after two requests.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(MeltFrames - 1, 1)]
    [InlineData(6, 2)]
    public void A_break_within_the_melt_wait_wins_and_the_melt_pieces_never_appear(int framesBeforeBreak, int meltRequests)
    {
        var o = Obstacle(10f);
        _scene.Host.RunFrame();
        var meltStarts = o.MeltPieces.Select(p => p.Position).ToArray();

        // Counted from the first request; a second one comes halfway.
        o.Destroy.MeltMesh(Hit);
        // With two requests the 6 frames are split in half: 3 before the second request and 3
        // after it.
        var first = meltRequests == 1 ? framesBeforeBreak : framesBeforeBreak / 2;
        _scene.Host.RunFrames(first);
        if (meltRequests == 2)
        {
            o.Destroy.MeltMesh(Hit);
            _scene.Host.RunFrames(framesBeforeBreak - first);
        }
        Assert.True(o.Intact.ActiveSelf);
        o.Destroy.DestroyMesh(Hit);
        var flying = o.Pieces.Select(p => p.Velocity).ToArray();

        // Well past the moment the melt would have come, the obstacle is simply broken.
        _scene.Host.RunFrames(MeltFrames + 100);
        Assert.False(o.Melting.ActiveSelf);
        Assert.Equal(meltStarts, o.MeltPieces.Select(p => p.Position));
        Assert.Equal(0, _scene.World.Tweens.ActiveCount);
        Assert.False(o.Intact.ActiveSelf);
        Assert.True(o.Broken.ActiveSelf);
        // One moving piece is enough, as the piece on the hit point stays still.
        Assert.Contains(flying, v => v != Vector3.Zero);

        // Even brought back by something else, the dropped melt does not come back with it.
        o.Intact.SetActive(true);
        // Another full wait with the intact object active again, which gives a merely paused melt
        // time to finish.
        _scene.Host.RunFrames(MeltFrames + 5);
        Assert.False(o.Melting.ActiveSelf);
        Assert.Empty(_scene.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_second_melt_request_during_the_wait_melts_the_obstacle_once_at_the_first_ones_time()
    {
        var o = Obstacle(10f);
        _scene.Host.RunFrame();
        var starts = o.MeltPieces.Select(p => p.Position).ToArray();

        o.Destroy.MeltMesh(Hit);
        _scene.Host.RunFrames(5);
        o.Destroy.MeltMesh(Hit);
        // 5 + 9 = 14 frames since the first request, so the next frame is the 15th. Timed from the
        // second request the melt would come 5 frames later.
        _scene.Host.RunFrames(MeltFrames - 6);
        // Reseeded right before the melt frame, so that its draws are the first ones taken from
        // this seed.
        _scene.World.Random.Reseed(DrawSeed);
        var draws = new GameRandom(DrawSeed);
        var durations = starts.Select(_ => draws.Range(1f, 1.5f)).ToArray();
        _scene.Host.RunFrame();
        Assert.True(o.Melting.ActiveSelf);

        // One tween per piece, with the first routine's draws; the second routine ended with the intact object.
        Assert.Equal(starts.Length, _scene.World.Tweens.ActiveCount);
        _scene.Host.RunFrames(30);
        for (var i = 0; i < starts.Length; i++)
        {
            var expectedY = starts[i].Y + ((MeshDestroy.MeltFloor - starts[i].Y) * 0.5f / durations[i]);
            Assert.Equal(expectedY, o.MeltPieces[i].Position.Y, 1e-4f);
        }
    }

    [Fact]
    public void A_melt_request_on_a_broken_obstacle_melts_nothing()
    {
        var o = Obstacle(10f);
        _scene.Host.RunFrame();
        o.Destroy.DestroyMesh(Hit);

        // The break has already deactivated the intact object, so this request has nothing left to
        // wait on.
        o.Destroy.MeltMesh(Hit);
        _scene.Host.RunFrames(MeltFrames + 5);

        Assert.False(o.Melting.ActiveSelf);
        Assert.Equal(0, _scene.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_breaking_piece_without_a_body_is_reported_by_name_and_the_others_still_fly()
    {
        var o = Obstacle(10f);
        // An extra child of the break group with no rigid body, added before the first frame so
        // that the check made then finds it.
        _scene.World.CreateObject("Loose Lid", o.Broken.Transform).Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        _scene.Host.RunFrame();

        Assert.Contains(_scene.Log.At(LogLevel.Error), e => e.Message.Contains("Loose Lid", StringComparison.Ordinal));
        o.Destroy.DestroyMesh(Hit);

        // The child without a body is left out of the list, and the order of the others is
        // unchanged.
        Assert.Equal(o.Pieces, o.Destroy.BreakingBodies);
        Assert.All(o.Pieces.Where(p => p.Transform.Position != Hit), p => Assert.NotEqual(Vector3.Zero, p.Velocity));
        Assert.False(o.Intact.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_piece_group_is_a_clear_error_that_leaves_the_obstacle_standing(bool breaking)
    {
        var o = Obstacle(10f);
        _scene.Host.RunFrame();
        if (breaking)
        {
            o.Destroy.breakingPieces = null;
            // A break fails within the call, so the caller gets the exception.
            Assert.Throws<InvalidOperationException>(() => o.Destroy.DestroyMesh(Hit));
        }
        else
        {
            o.Destroy.meltingPieces = null;
            // A melt looks for its pieces after the wait, so the call itself returns normally and
            // the error appears in the log 15 frames later.
            o.Destroy.MeltMesh(Hit);
            _scene.Host.RunFrames(MeltFrames);
            Assert.Contains(_scene.Log.At(LogLevel.Error), e => e.Message.Contains("no melting pieces", StringComparison.Ordinal));
        }

        // The missing group has to be found before the obstacle is hidden; otherwise it would
        // vanish with nothing to replace it.
        Assert.True(o.Intact.ActiveSelf);
    }

    public void Dispose() => _scene.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// An intact box with its two piece groups beside it (outside its hierarchy): four floating pieces of
    /// different masses, one centred exactly on <see cref="Hit"/>, and three melt pieces, one already below
    /// the melt floor.
    /// </summary>
    private Breakable Obstacle(float force, bool onlyDestroy = false, Vector3 at = default)
    {
        var world = _scene.World;
        var intact = world.CreateObject("Intact", at + new Vector3(0f, 1f, 5f));
        intact.AddComponent<BoxCollider>();
        // Added before its two groups exist; they are assigned at the end, before any frame runs.
        var destroy = intact.AddComponent<MeshDestroy>();
        destroy.explodeForce = force;
        destroy.onlyDestroy = onlyDestroy;

        var broken = world.CreateObject("Broken");
        (Vector3 Position, float Mass)[] pieces =
        [
            (Hit, 1f),
            (new Vector3(0.7f, 1.2f, 5.3f), 2f),
            (new Vector3(-0.6f, 0.4f, 4.6f), 0.5f),
            (new Vector3(0f, 1.9f, 5.8f), 4f),
        ];
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = world.CreateObject($"Piece {i + 1}", broken.Transform);
            // Set in world space and shifted by the obstacle's position, since the group object
            // itself stays at the origin.
            piece.Transform.Position = pieces[i].Position + at;
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = pieces[i].Mass;
            // Without gravity a piece keeps its first velocity, which lets the flight be checked
            // as a straight line.
            body.UseGravity = false;
            bodies.Add(body);
        }

        // Hidden once its pieces are complete, as the component expects to show it on a break.
        broken.SetActive(false);
        var melting = world.CreateObject("Melting");
        var melt = new List<Transform>();
        // Two pieces start above the melt floor of -0.5 and one below it, at -2, so the tests
        // cover movement in both directions.
        foreach (var p in (ReadOnlySpan<Vector3>)[new(-0.8f, 2.2f, 5f), new(0.8f, 1.1f, 5.2f), new(0f, -2f, 4.8f)])
        {
            var piece = world.CreateObject("Melt", melting.Transform);
            piece.Transform.Position = p + at;
            melt.Add(piece.Transform);
        }

        melting.SetActive(false);
        destroy.breakingPieces = broken.Transform;
        destroy.meltingPieces = melting.Transform;
        return new Breakable(destroy, intact, broken, melting, bodies, melt);
    }

    /// <summary>
    /// Holds the groups and pieces directly, so a test can clear a field of the component and still
    /// inspect the objects.
    /// </summary>
    private sealed record Breakable(
        MeshDestroy Destroy, GameObject Intact, GameObject Broken, GameObject Melting, List<Rigidbody> Pieces, List<Transform> MeltPieces);
}
