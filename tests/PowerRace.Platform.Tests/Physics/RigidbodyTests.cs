/*
 * Checks how Rigidbody links game objects to the simulated bodies: forces and velocities going in,
 * poses coming back to the transform, and what survives switching, disabling or copying. Each test
 * builds its scene with the PhysicsKit builders, acts on the component, then runs frames on the
 * host. Tests that need exact velocities run a frame of FixedDeltaTime, which makes one physics
 * step; the others run for a time and allow a range. Gravity is mostly off, so that a velocity can
 * be traced to the one force applied.
 */
using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_body_with_gravity_off_floats_until_gravity_is_switched_on_even_once_asleep()
    {
        using var t = new TestWorld();
        var box = t.DynamicBox("floater", new Vector3(0f, 5f, 0f), gravity: false);

        t.Host.RunSeconds(3f);
        // Exact equality: with gravity off not even a tiny drift is allowed, which also lets the
        // body fall asleep.
        Assert.Equal(5f, box.Transform.Position.Y);
        Assert.True(box.Body().IsSleeping);

        // A sleeping body is not moved by the simulation, so switching gravity on must wake it as
        // well as set the flag.
        box.Body().UseGravity = true;
        t.Host.RunSeconds(1f);
        Assert.InRange(box.Transform.Position.Y, -0.2f, 0.5f); // about 4.9 m of free fall
        Assert.False(box.Body().IsSleeping);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 0.5f, 0.5f)]
    [InlineData(ForceMode.VelocityChange, 1f, 1f)]
    [InlineData(ForceMode.Force, 0f, 0.005f)] // 1 N over one 0.01 s step on 2 kg
    [InlineData(ForceMode.Acceleration, 0f, 0.01f)]
    public void Force_modes_change_the_velocity_at_once_or_over_the_next_step(ForceMode mode, float atOnce, float afterOneStep)
    {
        using var t = new TestWorld();
        var box = t.DynamicBox("box", Vector3.Zero, mass: 2f, gravity: false);
        box.Body().AngularDrag = 0f;

        // A push of 1 on 2 kg: Impulse divides by mass at once (0.5), VelocityChange ignores mass
        // (1), Force gives 1 / 2 x 0.01 = 0.005 over the step and Acceleration 1 x 0.01 = 0.01.
        box.Body().AddForce(new Vector3(0f, 0f, 1f), mode);
        Assert.Equal(new Vector3(0f, 0f, atOnce), box.Body().Velocity);

        t.Host.RunFrame(t.World.Time.FixedDeltaTime);
        Assert.Equal(1, t.World.Physics.StepCount);
        AssertNear(new Vector3(0f, 0f, afterOneStep), box.Body().Velocity);

        // A second step must leave the velocity unchanged: a force is spent in the step that uses
        // it, and no linear drag eats into the result.
        t.Host.RunFrame(t.World.Time.FixedDeltaTime);
        AssertNear(new Vector3(0f, 0f, afterOneStep), box.Body().Velocity);
    }

    [Fact]
    public void Forces_go_to_the_bodies_pushed_and_a_push_on_a_switched_off_body_waits_until_it_is_on_again()
    {
        using var t = new TestWorld();
        var pushed = t.DynamicBox("pushed", Vector3.Zero, mass: 2f, gravity: false);
        var still = t.DynamicBox("still", new Vector3(5f, 0f, 0f), gravity: false);
        var later = t.DynamicBox("later", new Vector3(-5f, 0f, 0f), mass: 2f, gravity: false);
        t.Host.RunFrame(t.World.Time.FixedDeltaTime);
        // It has already been through one step, so it is a live body that gets switched off here,
        // not one that never ran.
        later.SetActive(false);

        pushed.Body().AddForce(new Vector3(0f, 0f, 1f));
        later.Body().AddForce(new Vector3(0f, 0f, 1f));
        t.Host.RunFrame(t.World.Time.FixedDeltaTime);
        AssertNear(new Vector3(0f, 0f, 0.005f), pushed.Body().Velocity);
        Assert.Equal(Vector3.Zero, still.Body().Velocity);

        // Switched off it kept nothing of Jitter's, nor does a step pass its push on; it goes with the first step back.
        t.Host.RunFrame(t.World.Time.FixedDeltaTime);
        later.SetActive(true);
        t.Host.RunFrame(t.World.Time.FixedDeltaTime);
        AssertNear(new Vector3(0f, 0f, 0.005f), later.Body().Velocity);
        // One more step adds nothing, so the push kept while the body was off is delivered once
        // and then forgotten.
        t.Host.RunFrame(t.World.Time.FixedDeltaTime);
        AssertNear(new Vector3(0f, 0f, 0.005f), later.Body().Velocity);
        AssertNear(new Vector3(0f, 0f, 0.005f), pushed.Body().Velocity);
    }

    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(1f, 3.5355f, 3.5355f)] // direction from (0, -1, 0): 45 degrees up
    public void An_explosion_pushes_bodies_inside_its_radius_away_from_the_centre_and_leaves_the_rest(float upwards, float vx, float vy)
    {
        using var t = new TestWorld();
        // Distance is taken to the body's position, not its nearest surface. The far box at 2.5
        // lies outside the radius of 2; the edge box is exactly at 2, where the falloff 1 - 2/2 is
        // zero, although its side reaches in to 1.5.
        var near = t.DynamicBox("near", new Vector3(1f, 0f, 0f), gravity: false);
        var far = t.DynamicBox("far", new Vector3(0f, 0f, 2.5f), gravity: false);
        var edge = t.DynamicBox("edge", new Vector3(-2f, 0f, 0f), gravity: false);

        foreach (var rb in new[] { near.Body(), far.Body(), edge.Body() })
        {
            // The upward shift lowers the centre for the direction only. Strength still uses the
            // real distance of 1, giving 5, which the 45 degree direction splits into 5 x 0.7071 =
            // 3.5355 on each axis.
            rb.AddExplosionForce(10f, Vector3.Zero, 2f, upwards, ForceMode.Impulse);
        }

        // Strength 10 at half the radius: 10 x (1 - 1/2) = 5 on a 1 kg body.
        AssertNear(new Vector3(vx, vy, 0f), near.Body().Velocity, 1e-3f);
        Assert.Equal(Vector3.Zero, far.Body().Velocity);
        Assert.Equal(Vector3.Zero, edge.Body().Velocity);

        t.Host.RunSeconds(0.5f);
        Assert.True(near.Transform.Position.X > 2f);
        Assert.Equal(new Vector3(0f, 0f, 2.5f), far.Transform.Position);
    }

    [Fact]
    public void An_explosion_in_the_ordinary_force_mode_acts_over_one_step_and_scales_with_mass()
    {
        using var t = new TestWorld();
        var light = t.DynamicBox("light", new Vector3(0f, 0f, 1f), mass: 1f, gravity: false);
        var heavy = t.DynamicBox("heavy", new Vector3(0f, 0f, -1f), mass: 4f, gravity: false);
        light.Body().AddExplosionForce(200f, Vector3.Zero, 2f);
        heavy.Body().AddExplosionForce(200f, Vector3.Zero, 2f);
        // The default mode waits for the next step, so nothing shows yet, unlike the impulse case.
        Assert.Equal(Vector3.Zero, light.Body().Velocity);

        t.Host.RunFrame(t.World.Time.FixedDeltaTime);

        // 200 x 1/2 x 0.01 s / mass.
        AssertNear(new Vector3(0f, 0f, 1f), light.Body().Velocity, 1e-3f);
        AssertNear(new Vector3(0f, 0f, -0.25f), heavy.Body().Velocity, 1e-3f);
    }

    [Fact]
    public void A_dynamic_body_writes_its_pose_to_its_transform_and_jumps_when_game_code_moves_the_transform()
    {
        using var t = new TestWorld();
        t.Ground();
        var box = t.DynamicBox("box", new Vector3(0f, 3f, 0f));
        t.Host.RunSeconds(0.5f);
        var y = box.Transform.Position.Y;
        // Half a second of free fall is about 1.2 m, which puts the box near 1.8 and still clear
        // of the ground.
        Assert.InRange(y, 1.5f, 2.0f);

        box.Transform.Position = new Vector3(5f, 3f, 0f);
        // The fall has built up nearly 5 m/s, and moving the transform is not relied on to clear
        // it. Starting from rest keeps the drop in the next frame under 0.1.
        box.Body().Velocity = Vector3.Zero;
        t.Host.RunFrame();
        Assert.InRange(box.Transform.Position.X, 4.999f, 5.001f);
        // Below 3 shows that simulation went on from the new place; above 2.9 shows that the old
        // height was not restored.
        Assert.True(box.Transform.Position.Y is < 3f and > 2.9f);
    }

    [Fact]
    public void Switching_kinematic_off_lets_the_body_fall_from_where_its_transform_was_put()
    {
        using var t = new TestWorld();
        t.Ground();
        var part = t.KinematicBox("part", new Vector3(0f, 2f, 0f), Vector3.Zero);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(2f, part.Transform.Position.Y);

        part.Transform.Position = new Vector3(3f, 4f, 0f);
        // The move, the switch and the push all happen before another step, so the body must be
        // dynamic at once: an impulse of 2 on 1 kg reads back as 2 m/s straight away.
        part.Body().IsKinematic = false;
        part.Body().AddForce(new Vector3(0f, 0f, 2f), ForceMode.Impulse);
        Assert.Equal(new Vector3(0f, 0f, 2f), part.Body().Velocity);
        t.Host.RunSeconds(3f);

        Assert.InRange(part.Transform.Position.X, 2.9f, 3.1f);
        Assert.InRange(part.Transform.Position.Y, 0.45f, 0.55f);
        // Falling 3.5 m to its resting height takes about 0.85 s, and at 2 m/s it covers some 1.7
        // m before friction can slow it.
        Assert.True(part.Transform.Position.Z > 1f);
    }

    [Fact]
    public void Disabling_a_rigid_body_leaves_its_collider_behind_as_a_static_one()
    {
        using var t = new TestWorld();
        var box = t.DynamicBox("box", new Vector3(0f, 10f, 0f));
        t.Host.RunSeconds(0.5f);
        var stoppedAt = box.Transform.Position;

        box.Body().Enabled = false;
        t.Host.RunSeconds(0.5f);

        // Exact equality, because a static collider must neither fall on nor be nudged by the
        // switch.
        Assert.Equal(stoppedAt, box.Transform.Position);
        Assert.Null(box.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(t.World.Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit));
        // The ray meets the top face, half a unit above the centre, which places the static
        // collider where the box stopped and not where it was created.
        Assert.InRange(hit.Point.Y, stoppedAt.Y + 0.49f, stoppedAt.Y + 0.51f);

        box.Body().Enabled = true;
        t.Host.RunSeconds(0.5f);
        // Enabled again, it falls about 1.2 m from rest in half a second, well past the 0.5 asked
        // for.
        Assert.True(box.Transform.Position.Y < stoppedAt.Y - 0.5f);
    }

    [Fact]
    public void Velocity_set_before_the_body_exists_is_kept_and_a_sleeping_body_wakes_on_request()
    {
        using var t = new TestWorld();
        GameObject ball;
        using (t.World.BeginBuild())
        {
            ball = t.World.CreateObject("ball", Vector3.Zero);
            ball.AddComponent<SphereCollider>();
            var rb = ball.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            // Set while the build scope is still open and read back after it closes, so the value
            // has to be held by the component and handed to the body. At 4 m/s the ball is near z
            // = 4 after a second.
            rb.Velocity = new Vector3(0f, 0f, 4f);
        }

        Assert.Equal(new Vector3(0f, 0f, 4f), ball.Body().Velocity);
        t.Host.RunSeconds(1f);
        Assert.InRange(ball.Transform.Position.Z, 3.9f, 4.1f);

        ball.Body().Velocity = Vector3.Zero;
        // Sleep sets in only after some time at rest, so the test waits for it, up to 300 frames,
        // instead of assuming a delay.
        Assert.True(t.Host.RunUntil(() => ball.Body().IsSleeping, 300));
        ball.Body().WakeUp();
        t.Host.RunFrame();
        Assert.False(ball.Body().IsSleeping);
    }

    [Fact]
    public void Copies_of_a_template_get_bodies_of_their_own_with_its_settings_and_a_reused_copy_starts_afresh()
    {
        using var t = new TestWorld();
        var template = t.World.CreateObject("ball", Vector3.Zero);
        // Switched off before its components are added, so the template itself never takes part in
        // the simulation; the copies are switched on one by one below.
        template.SetActive(false);
        var sphere = template.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        var templateBody = template.AddComponent<Rigidbody>();
        templateBody.Mass = 3f;
        templateBody.UseGravity = false;

        var first = t.World.Instantiate(template, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var second = t.World.Instantiate(template, new Vector3(4f, 5f, 0f), Quaternion.Identity);
        first.SetActive(true);
        second.SetActive(true);
        first.Body().Velocity = new Vector3(0f, 0f, 2f);
        t.Host.RunSeconds(1f);

        Assert.Equal(3f, second.Body().Mass);
        Assert.Equal(0.25f, second.GetComponent<SphereCollider>()!.Radius);
        Assert.InRange(first.Transform.Position.Z, 1.9f, 2.1f);
        Assert.Equal(new Vector3(4f, 5f, 0f), second.Transform.Position);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
        // The ray runs down through the first copy's starting point and the template at the
        // origin. A miss means that the copy's collider moved along with it and that the template
        // has none in the world.
        Assert.False(t.World.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 20f));

        // Pool reuse: switched off, moved, switched on again, it starts at rest where it was put.
        first.SetActive(false);
        first.Transform.Position = new Vector3(-4f, 5f, 0f);
        first.SetActive(true);
        // The 2 m/s from before must be gone, or the reused copy would drift from its new place.
        Assert.Equal(Vector3.Zero, first.Body().Velocity);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(new Vector3(-4f, 5f, 0f), first.Transform.Position);
        Assert.True(t.World.Physics.Raycast(new Vector3(-4f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(first, hit.GameObject);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_switched_off_is_met_and_found_by_nothing_and_comes_back_at_the_size_it_was_given_meanwhile(bool builtOff)
    {
        using var t = new TestWorld();
        t.Ground();
        var ball = t.World.CreateObject("ball", new Vector3(0f, 3f, 0f));
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        ball.AddComponent<Rigidbody>().UseGravity = false;
        // One case is switched off before any frame has run, the other after its body has been
        // simulated; both must behave alike from here on.
        if (builtOff)
        {
            ball.SetActive(false);
        }
        else
        {
            t.Host.RunFrames(5);
            ball.SetActive(false);
        }

        // Off: a box dropped through where it hangs falls to the ground, and no ray finds it.
        var box = t.DynamicBox("box", new Vector3(0f, 5f, 0f));
        Assert.True(t.Host.RunUntil(() => box.Body().IsSleeping, 600));
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        // A ball still present would be met first, at y = 3.5, above the box on the ground.
        Assert.True(t.World.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var below, 20f));
        Assert.Same(box, below.GameObject);

        // Grown while off, it comes back with the new radius, up where it was put.
        box.SetActive(false);
        sphere.Radius = 1.5f;
        ball.SetActive(true);
        t.Host.RunFrame();
        Assert.True(t.World.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(ball, hit.GameObject);
        // Centre 3 plus the new radius 1.5 is 4.5; the old radius would give 3.5.
        Assert.InRange(hit.Point.Y, 4.45f, 4.55f);
    }

    /// <summary>
    /// The default tolerance is far below 0.005, the smallest velocity expected above, so a force
    /// that was never applied cannot pass as near enough.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
