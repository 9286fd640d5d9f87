/*
 * Covers how tweens end other than by simply running out: their target or owner is destroyed, a
 * callback or setter throws, or they are killed. Each test starts tweens, steps the host part of
 * the way, causes the ending, and then runs on past the planned end to show that nothing further
 * is written or called. Neighbouring tweens and the log are checked as well, since one tween's
 * trouble must stay its own.
 */
using System.Numerics;
using PowerRace.Platform.Tests.Support;
using PowerRace.Platform.Tweens;

namespace PowerRace.Platform.Tests.Tweens;

public class TweenLifetimeTests
{
    [Theory]
    [InlineData("its object")]
    [InlineData("its parent")]
    [InlineData("the owner object")]
    [InlineData("the owner component")]
    public void A_tween_whose_target_is_destroyed_ends_quietly(string destroyed)
    {
        using var t = new TestWorld();
        var parent = t.Create("parent");
        var go = t.Create("target", parent);
        var holder = go.AddComponent<Holder>();
        var writes = 0;
        var called = 0;
        // The two owner cases write through a delegate and are tied to the world only by the owner
        // passed last. The other two share the default arm and tween the transform itself.
        Tween tween = destroyed switch
        {
            "the owner object" => t.World.Tweens.To(() => holder.value, v => { holder.value = v; writes++; }, 10f, 1f, go),
            "the owner component" => t.World.Tweens.To(() => holder.value, v => { holder.value = v; writes++; }, 10f, 1f, holder),
            _ => go.Transform.TweenPosition(new Vector3(0, 0, 10), 1f),
        };
        tween.OnComplete(() => called++);

        t.Host.RunFrames(10);
        switch (destroyed)
        {
            case "its parent":
                // The target is a child of this object and its tween has to end with it.
                t.World.Destroy(parent);
                break;
            case "the owner component":
                t.World.Destroy(holder);
                break;
            default:
                // Serves both "its object" and "the owner object", as the same object plays both
                // parts.
                t.World.Destroy(go);
                break;
        }

        // One frame lets the destruction take effect before the values are noted. The 120 frames
        // that follow go well past the one-second duration.
        t.Host.RunFrame();
        var positionThen = go.Transform.LocalPosition;
        var writesThen = writes;
        t.Host.RunFrames(120);

        Assert.False(tween.IsActive);
        // Inactive yet not complete is how a tween that was cut short differs from one that
        // arrived.
        Assert.False(tween.IsComplete);
        Assert.Equal(0, called);
        Assert.Equal(writesThen, writes);
        Assert.Equal(positionThen, go.Transform.LocalPosition);
        Assert.Equal(0, t.World.Tweens.ActiveCount);
        Assert.DoesNotContain(t.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_completion_callback_that_throws_is_logged_and_the_other_tweens_carry_on()
    {
        using var t = new TestWorld();
        var a = t.Create("thrower").Transform;
        var b = t.Create("neighbour").Transform;
        var c = t.Create("later").Transform;
        var calls = new List<string>();
        // Two callbacks on one tween: the first throws and the second must still be called.
        var throwing = a.TweenPositionX(1f, 0.5f)
            .OnComplete(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => calls.Add("a second"));
        b.TweenPositionX(2f, 0.5f).OnComplete(() => calls.Add("b"));
        c.TweenPositionX(3f, 1f).OnComplete(() => calls.Add("c"));

        t.Host.RunFrames(30);
        Assert.True(throwing.IsComplete);
        Assert.Equal(1f, a.Position.X);
        // Both tweens end on frame 30, and their callbacks run in the order the tweens were made.
        Assert.Equal(["a second", "b"], calls);
        var error = Assert.Single(t.Log.At(LogLevel.Error));
        Assert.Contains("boom", error.Message, StringComparison.Ordinal);
        // The log entry's context names the object, so a failing callback can be traced to its
        // tween.
        Assert.Contains("thrower", error.Context, StringComparison.Ordinal);

        t.Host.RunFrames(30);
        Assert.Equal(["a second", "b", "c"], calls);
        Assert.Equal(3f, c.Position.X);
    }

    [Fact]
    public void A_setter_that_throws_ends_only_its_own_tween_and_is_logged_once()
    {
        using var t = new TestWorld();
        var frames = 0;
        // Made without an owner, so only the exception in the setter can end it early.
        var broken = t.World.Tweens.To(
            () => Vector4.Zero,
            _ =>
            {
                if (++frames == 5)
                {
                    throw new InvalidOperationException("material gone");
                }
            },
            Vector4.One,
            1f);
        var healthy = t.Create().Transform;
        healthy.TweenPositionY(4f, 1f);

        t.Host.RunFrames(60);

        // The count stops at 5 although 60 frames ran, so the setter is not tried again after it
        // throws.
        Assert.Equal(5, frames);
        Assert.False(broken.IsActive);
        Assert.False(broken.IsComplete);
        Assert.Single(t.Log.At(LogLevel.Error));
        Assert.Equal(4f, healthy.Position.Y);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Kill_stops_a_tween_where_it_is_or_finishes_it_at_once(bool complete, bool throughTheRunner)
    {
        using var t = new TestWorld();
        var go = t.Create("hero");
        var tr = go.Transform;
        var bystander = t.Create("bystander").Transform;
        var calls = 0;
        var move = tr.TweenPosition(new Vector3(0, 0, 6), 1f).OnComplete(() => calls++);
        var grow = tr.TweenScale(3f, 1f);
        var other = bystander.TweenPositionX(6f, 1f);

        t.Host.RunFrames(30);
        if (throughTheRunner)
        {
            // The result is the number of tweens ended: the move and the growth on this object,
            // not the bystander's.
            Assert.Equal(2, t.World.Tweens.Kill(go, complete));
        }
        else
        {
            move.Kill(complete);
            grow.Kill(complete);
        }

        // Halfway, the move from 0 to 6 stands at 3 and the scale from 1 to 3 at 2. Killing with
        // complete jumps to the targets instead.
        Assert.Equal(complete ? new Vector3(0, 0, 6) : new Vector3(0, 0, 3), tr.Position, new Near());
        Assert.Equal(complete ? new Vector3(3) : new Vector3(2), tr.LocalScale, new Near());
        // The callback belongs to completion, so a plain kill does not call it.
        Assert.Equal(complete ? 1 : 0, calls);
        Assert.Equal(complete, move.IsComplete);
        Assert.False(move.IsActive);

        // Once killed it writes nothing more and calls nothing again.
        tr.Position = new Vector3(-1, -1, -1);
        move.Kill(complete: true);
        t.Host.RunFrames(60);
        Assert.Equal(new Vector3(-1, -1, -1), tr.Position);
        Assert.Equal(complete ? 1 : 0, calls);
        Assert.True(other.IsComplete);
        Assert.Equal(6f, bystander.Position.X);
    }

    private sealed class Holder : Component
    {
        public float value;
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Values reached part of the way carry rounding error, so equality means less than 0.0001
        /// apart.
        /// </summary>
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
