/*
 * Checks that GravityOnCollision switches on its body's gravity at the first contact and leaves it
 * on. A floating box hangs 3 m up while a ball or a pushed block comes in from the left along the
 * same height. The host runs until the flag changes, then until the box has landed. A box without
 * a rigid body covers the error path.
 */
using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Tests.Obstacles;

public sealed class GravityOnCollisionTests : IDisposable
{
    private const float FloatHeight = 3f;

    private readonly ObstacleWorld _scene = new();

    public enum Hitter
    {
        /// <summary>A dynamic ball flying in without gravity.</summary>
        Ball,

        /// <summary>A kinematic block moved along by its transform, as the heroes are.</summary>
        Pusher,
    }

    [Theory]
    [InlineData(Hitter.Ball, true)]
    [InlineData(Hitter.Pusher, true)]
    [InlineData(Hitter.Ball, false)]
    public void The_body_floats_until_its_first_contact_and_falls_from_then_on(Hitter hitter, bool componentEnabled)
    {
        _scene.Ground();
        var (floater, gravity) = Floater();
        // The disabled case expects the same outcome: contacts still reach a component that is
        // switched off.
        gravity.Enabled = componentEnabled;
        var start = floater.Transform.Position;

        // Half a second with nothing near shows that the body floats by itself, so a later fall
        // must come from the contact.
        _scene.Host.RunFrames(30);
        Assert.False(floater.UseGravity);
        Assert.Equal(start.Y, floater.Transform.Position.Y, 1e-4f);

        // Created after the floating check, so the approach cannot disturb it.
        var incoming = Incoming(hitter);
        // From x = -3 the gap between the surfaces is 3 - 0.25 - 0.2 = 2.55 m: about 26 frames for
        // the ball at 6 m/s and 39 for the pusher at 4 m/s, well inside 120.
        Assert.True(_scene.Host.RunUntil(() => floater.UseGravity, maxFrames: 120), "the contact never switched gravity on");
        Assert.True(incoming.Transform.Position.X < 0f, "gravity came on before anything reached the body");

        // It falls and lands on the ground; contacts on the way keep gravity on.
        Assert.True(_scene.Host.RunUntil(() => floater.Transform.Position.Y < 0.6f, maxFrames: 180), "the body never came down");
        _scene.Host.RunFrames(60);
        Assert.True(floater.UseGravity);
        // The box is 0.5 high, so its centre rests about 0.25 above the ground.
        Assert.InRange(floater.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Without_a_rigid_body_a_contact_is_logged_against_the_object()
    {
        // A static box carrying the component, struck by a ball.
        var post = _scene.World.CreateObject("Post", new Vector3(0f, FloatHeight, 0f));
        post.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        post.AddComponent<GravityOnCollision>();
        // The returned object is not needed; the ball flies into the post by itself.
        Incoming(Hitter.Ball);

        Assert.True(_scene.Host.RunUntil(() => _scene.Log.Contains(LogLevel.Error, "needs a rigid body"), maxFrames: 120));
        Assert.Contains(_scene.Log.At(LogLevel.Error), e => e.Message.Contains("Post", StringComparison.Ordinal));
    }

    public void Dispose() => _scene.Dispose();

    private (Rigidbody Body, GravityOnCollision Gravity) Floater()
    {
        var go = _scene.World.CreateObject("Floater", new Vector3(0f, FloatHeight, 0f));
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        return (rb, go.AddComponent<GravityOnCollision>());
    }

    private GameObject Incoming(Hitter hitter)
    {
        // Level with the target and 3 m to its left, so both kinds of hitter strike it side on.
        var go = _scene.World.CreateObject(hitter.ToString(), new Vector3(-3f, FloatHeight, 0f));
        if (hitter == Hitter.Ball)
        {
            go.AddComponent<SphereCollider>().Radius = 0.2f;
            var rb = go.AddComponent<Rigidbody>();
            // Without gravity the ball keeps its height and cannot pass below the box.
            rb.UseGravity = false;
            rb.Velocity = new Vector3(6f, 0f, 0f);
        }
        else
        {
            go.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            // A kinematic body does not move by velocity here; Mover shifts the transform every
            // frame.
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<Mover>().velocity = new Vector3(4f, 0f, 0f);
        }

        return go;
    }

    /// <summary>Moves its object by its transform at a steady velocity.</summary>
    private sealed class Mover : Component
    {
        public Vector3 velocity;

        protected override void Update() => Transform.Position += velocity * Time.DeltaTime;
    }
}
