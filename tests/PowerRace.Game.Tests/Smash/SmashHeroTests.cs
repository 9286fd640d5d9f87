/*
 * Runs the smash hero's detection, its pick, gang and wall smashes and its end jump against
 * hand-built obstacles and ragdolls. Started runs the first frame, in which the hero takes its
 * measurements; a test then calls Detect or starts a routine and steps the host with RunUntil. The
 * condition given to RunUntil doubles as a sampler that notes times and positions on each frame
 * until the routine or the event is over. Times are differences of the world clock, so they are
 * compared with tolerances counted in frames.
 */
using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Tests.Smash;

/// <summary>The smash hero's detection, its three smashes and its end of level, on hand-built parts.</summary>
public class SmashHeroTests
{
    /// <summary>
    /// The length of one host frame in seconds, used as the unit for time and distance tolerances.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Near faces at 2.5 and 1.2 lie within the reach of 3; the one at 3.5 lies just outside it.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(1.2f, true)]
    [InlineData(3.5f, false)]
    public void The_detection_box_reaches_three_units_ahead_with_the_default_distance(float nearFace, bool detected)
    {
        using var s = new SmashHeroScene().Started();
        var box = s.BoxAhead(nearFace);

        s.Hero.Detect();

        Assert.Equal(new Vector3(1.8f, 1f, 1f), s.Hero.DetectionHalfExtents);
        Assert.Equal(detected ? 1 : 0, s.Hero.Calls);
        // A hit takes away the permission to run, while a miss leaves it and the detected obstacle
        // untouched.
        Assert.Equal(!detected, s.Hero.MayRun);
        Assert.Equal(detected ? box.Transform : null, s.Hero.DetectedObstacle);
    }

    [Fact]
    public void A_hit_stops_the_run_and_idles_before_the_callback_runs_and_other_layers_are_not_seen()
    {
        using var s = new SmashHeroScene().Started();
        // This box is nearer than the one added below, so a detection that ignored the layer mask
        // would find it first.
        s.BoxAhead(1.5f, layer: 0);
        s.Hero.Detect();
        Assert.Equal(0, s.Hero.Calls);

        s.BoxAhead(2f);
        s.Hero.Detect();

        Assert.Equal(1, s.Hero.Calls);
        // Both values were recorded inside the callback, so they show the hero had already stopped
        // and idled when it ran.
        Assert.False(s.Hero.CanMoveAtCall);
        Assert.Equal("idle", s.Hero.StateAtCall);
        Assert.Equal(2f, s.Hero.DetectedPoint.Z, 0.05f);
    }

    [Fact]
    public void The_box_and_the_landing_point_are_fixed_before_the_first_frame()
    {
        // Started is not used here, because the distance has to be set before the first frame.
        // Later changes to the distance and the platform must have no effect.
        using var s = new SmashHeroScene(platformZ: 40f);
        s.Hero.detectionDistance = 4f;
        s.Host.RunFrame();
        s.Hero.detectionDistance = 8f;
        s.Hero.endPlatform!.Position = new Vector3(0f, 0f, 90f);

        // The half depth is 2 for the distance of 4 set before the frame; the later 8 would have
        // made it larger.
        Assert.Equal(new Vector3(1.8f, 1f, 2f), s.Hero.DetectionHalfExtents);
        Assert.Equal(new Vector3(0f, 1.55f, 40f), s.Hero.EndJumpLanding);
    }

    [Fact]
    public void The_pick_smash_from_z_40_dashes_to_the_first_frame_at_or_past_50_showing_the_block_only_meanwhile()
    {
        using var s = new SmashHeroScene(heroAt: new Vector3(0f, 0f, 40f)).Started();
        var block = s.Hero.stoneBlock!;
        var start = s.Now;
        // The routine runs up to its first wait inside this call, so the change of bodies can be
        // checked without running a frame.
        var routine = s.Hero.StartCoroutine(s.Hero.Pick());
        Assert.False(s.Hero.normalBody!.ActiveSelf);
        Assert.True(s.Hero.strongBody!.ActiveSelf);

        float? shownAt = null;
        float? movedAt = null;
        var zs = new List<float>();
        Assert.True(s.Host.RunUntil(() =>
        {
            var z = s.Hero.Transform.Position.Z;
            zs.Add(z);
            // The assignment keeps the first time that is not null, so later frames cannot
            // overwrite the moment the block appeared.
            shownAt ??= block.ActiveSelf ? s.Now - start : null;
            movedAt ??= z > 40f ? s.Now - start : null;
            // The routine hides the block as it ends, so the block is only required to show while
            // the routine still runs.
            if (z > 40f && routine.IsRunning)
            {
                Assert.True(block.ActiveSelf);
            }

            return !routine.IsRunning;
        }, 600));

        // A 1.6 s "pick" clip: the block shows after 0.8 s and the dash begins 0.8 s later.
        Assert.Equal(0.8f, shownAt!.Value, Frame * 1.5f);
        Assert.Equal(1.6f, movedAt!.Value, Frame * 1.5f);
        // Each step is one frame's move; the last one is the first to reach 50.
        var steps = zs.Distinct().ToList();
        // The hero stands still for many frames, and Distinct folds those repeats into one. The
        // last entry is then where the dash stopped and the one before it the last place short of
        // 50.
        Assert.True(steps[^1] >= 50f, $"stopped at {steps[^1]}");
        Assert.True(steps[^2] < 50f, $"went on from {steps[^2]}");
        Assert.Equal(steps[^1], s.Hero.Transform.Position.Z);
        Assert.False(block.ActiveSelf);
        Assert.Equal("run", s.Hero.Anim.GetCurrentStateName());
    }

    [Fact]
    public void Without_a_pick_clip_the_waits_are_zero_and_each_resumes_on_the_next_frame()
    {
        using var s = new SmashHeroScene(heroAt: new Vector3(0f, 0f, 40f), pickLength: null).Started();
        Assert.Equal(0f, s.Hero.PickTime);
        s.Hero.StartCoroutine(s.Hero.Pick());
        // A wait of zero still gives up the rest of the current frame, so the block is not yet
        // showing when the call returns.
        Assert.False(s.Hero.stoneBlock!.ActiveSelf);

        s.Host.RunFrame();
        Assert.True(s.Hero.stoneBlock.ActiveSelf);
        Assert.Equal(40f, s.Hero.Transform.Position.Z);

        // The first frame ended the wait before the block; this one ends the wait before the dash.
        s.Host.RunFrame();
        Assert.True(s.Hero.Transform.Position.Z > 40f);
    }

    [Fact]
    public void The_gang_smash_punches_each_member_with_waits_from_the_punch_clip_and_walks_only_up_to_members_0_and_2()
    {
        using var s = new SmashHeroScene().Started();
        var gang = s.World.CreateObject("Gang").Transform;
        // Two pairs: members 0 and 1 stand around z = 5, members 2 and 3 around z = 8. The hero
        // walks up to the first of each pair and reaches the second by turning.
        Ragdoll[] members =
        [
            s.Member(gang, new Vector3(-0.7f, 0f, 5f)),
            s.Member(gang, new Vector3(0.7f, 0f, 5.4f)),
            s.Member(gang, new Vector3(-0.6f, 0f, 8f)),
            s.Member(gang, new Vector3(0.6f, 0f, 8.4f)),
        ];
        var hitAt = new float?[4];
        var downAt = new float?[4];
        var zAtHit = new float[4];
        var routine = s.Hero.StartCoroutine(s.Hero.Gang(gang));

        Assert.True(s.Host.RunUntil(() =>
        {
            for (var i = 0; i < members.Length; i++)
            {
                // Notes only the first frame in the hit state, together with where the hero stood
                // at that moment.
                if (hitAt[i] is null && members[i].Anim!.GetCurrentStateName() == "hit")
                {
                    hitAt[i] = s.Now;
                    zAtHit[i] = s.Hero.Transform.Position.Z;
                }

                downAt[i] ??= members[i].IsRagdoll ? s.Now : null;
            }

            return !routine.IsRunning;
        }, 1200));

        // A 2.05 s "punch" clip: "hit" 0.8 s into each punch, the fall 0.5 s after it.
        for (var i = 0; i < members.Length; i++)
        {
            Assert.Equal(0.5f, downAt[i]!.Value - hitAt[i]!.Value, Frame * 1.5f);
        }

        // The next punch starts as the previous member falls, so 0.8 s separate that fall from the
        // next hit. The gap between members 1 and 2 is not checked because it includes a walk.
        Assert.Equal(0.8f, hitAt[1]!.Value - downAt[0]!.Value, Frame * 1.5f);
        Assert.Equal(0.8f, hitAt[3]!.Value - downAt[2]!.Value, Frame * 1.5f);

        // Stopped 1 unit short of members 0 and 2 (within a frame's step); turned only for 1 and 3.
        Assert.InRange(zAtHit[0], 4f, 4f + (5f * Frame));
        // Compared exactly: turning towards a neighbour must not shift the hero at all.
        Assert.Equal(zAtHit[0], zAtHit[1]);
        Assert.InRange(zAtHit[2], 7f, 7f + (5f * Frame));
        Assert.Equal(zAtHit[2], zAtHit[3]);
        // After turning to the side members the hero must face straight ahead again before running
        // on.
        Assert.Equal(Quaternion.Identity, s.Hero.Transform.Rotation);
        Assert.Equal("run", s.Hero.Anim.GetCurrentStateName());
    }

    [Fact]
    public void A_gang_member_behind_the_hero_is_not_walked_to_but_faced_and_punched()
    {
        using var s = new SmashHeroScene().Started();
        var gang = s.World.CreateObject("Gang").Transform;
        s.Member(gang, new Vector3(0f, 0f, 5f));
        s.Member(gang, new Vector3(0.7f, 0f, 5.2f));
        // The hero stops at about z = 4 for the first member, so this one at z = 2 is behind it.
        // It has index 2, which the hero would otherwise walk to.
        var behind = s.Member(gang, new Vector3(-1.5f, 0f, 2f));
        s.Member(gang, new Vector3(0.7f, 0f, 5.6f));
        var routine = s.Hero.StartCoroutine(s.Hero.Gang(gang));

        var zAtThirdHit = 0f;
        Assert.True(s.Host.RunUntil(() =>
        {
            // Zero stands for not yet recorded, which works because the hero is already near z = 4
            // by the time this member is hit.
            if (zAtThirdHit == 0f && behind.Anim!.GetCurrentStateName() == "hit")
            {
                zAtThirdHit = s.Hero.Transform.Position.Z;
            }

            return !routine.IsRunning;
        }, 1200));

        Assert.InRange(zAtThirdHit, 4f, 4f + (5f * Frame));
        Assert.Equal(zAtThirdHit, s.Hero.Transform.Position.Z);
        Assert.True(behind.IsRagdoll);
    }

    [Fact]
    public void The_wall_smash_frees_every_active_piece_and_moves_all_of_them_to_layer_0()
    {
        using var s = new SmashHeroScene().Started();
        var wall = s.World.CreateObject("Wall", new Vector3(0f, 0f, 2.2f));
        var bricks = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var brick = s.World.CreateObject($"Brick {i}", wall.Transform);
            // The bricks sit at x = -1, 0 and 1 with heights 0.5, 1.1 and 1.7. Their near faces
            // are at z = 1.95, within reach of the detection.
            brick.Transform.LocalPosition = new Vector3(i - 1f, 0.5f + (i * 0.6f), 0f);
            brick.Layer = SmashHeroScene.ObstacleLayer;
            brick.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.5f, 0.5f);
            var body = brick.AddComponent<Rigidbody>();
            // The bricks begin kinematic and without gravity, so both flags have to be changed by
            // the smash.
            body.IsKinematic = true;
            body.UseGravity = false;
            bricks.Add(body);
        }

        // Has a collider but no body, so moving it to layer 0 is all that can be checked on it.
        var mortar = s.World.CreateObject("Mortar", wall.Transform);
        mortar.Layer = SmashHeroScene.ObstacleLayer;
        mortar.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.1f, 0.4f);
        var hidden = s.World.CreateObject("Hidden", wall.Transform);
        hidden.Layer = SmashHeroScene.ObstacleLayer;
        hidden.AddComponent<BoxCollider>();
        // An inactive piece is passed over and must keep its obstacle layer.
        hidden.SetActive(false);

        // Detection comes first because the wall routine is given no wall: the detected piece's
        // parent is what leads to it.
        s.Hero.Detect();
        Assert.Equal(wall.Transform, s.Hero.DetectedObstacle!.Parent);
        Assert.False(s.Hero.MayRun);
        var routine = s.Hero.StartCoroutine(s.Hero.Wall());
        Assert.True(s.Host.RunUntil(() => !routine.IsRunning, 120));
        Assert.True(s.Hero.MayRun);

        Assert.All(bricks, b => Assert.False(b.IsKinematic));
        Assert.All(bricks, b => Assert.True(b.UseGravity));
        Assert.All(bricks, b => Assert.Equal(0, b.GameObject.Layer));
        Assert.Equal(0, mortar.Layer);
        Assert.Equal(SmashHeroScene.ObstacleLayer, hidden.Layer);
        Assert.Equal(1, s.Hero.Calls);
    }

    [Fact]
    public void The_end_jump_freezes_in_the_air_lands_on_the_platform_and_knocks_each_end_member_over_with_a_vertical_part_of_1()
    {
        using var s = new SmashHeroScene(platformZ: 30f).Started();
        // Moved after the first frame, ten units short of the platform, so the jump has a distance
        // to cover.
        s.Hero.Transform.Position = new Vector3(0f, 0f, 20f);
        // The members differ in height by 0, 3 and -1 from the end gang, so a push that kept the
        // true vertical part would not give 1 for each.
        var members = new[]
        {
            s.Member(s.EndGang, s.EndGang.Position + new Vector3(-2f, 0f, 0f)),
            s.Member(s.EndGang, s.EndGang.Position + new Vector3(1f, 3f, 2f)),
            s.Member(s.EndGang, s.EndGang.Position + new Vector3(0.5f, -1f, 5f)),
        };
        var start = s.Now;
        s.Hero.EndLevel();

        var frozenAt = new List<float>();
        var velocities = new Vector3?[members.Length];
        var positions = new Vector3[members.Length];
        Assert.True(s.Host.RunUntil(() =>
        {
            // A speed of zero means the animator is holding its pose; the first and last such
            // times mark the freeze, about 0.5 s to 1 s after the start.
            if (s.Hero.Anim.Speed == 0f)
            {
                frozenAt.Add(s.Now - start);
            }

            for (var i = 0; i < members.Length; i++)
            {
                if (velocities[i] is null && members[i].IsRagdoll)
                {
                    // Read on the first frame as a ragdoll, because gravity and contacts change
                    // the velocity on later ones.
                    velocities[i] = members[i].Parts[0].Velocity;
                    positions[i] = members[i].Transform.Position;
                }
            }

            return Array.TrueForAll(velocities, v => v is not null);
        }, 400));

        Assert.InRange(frozenAt[0], 0.5f - Frame, 0.5f + (1.5f * Frame));
        Assert.InRange(frozenAt[^1], 1f - (1.5f * Frame), 1f + Frame);
        Assert.Equal(new Vector3(0f, 1.55f, 30f), s.Hero.Transform.Position);
        for (var i = 0; i < members.Length; i++)
        {
            // Each part's velocity changes by 20 × direction ÷ its mass of 4.
            var direction = velocities[i]!.Value / (20f / 4f);
            Assert.Equal(1f, direction.Y, 1e-4f);
            // The direction is normalised with its height included and only then gets a vertical
            // part of 1. Member 0 is (-2, 0, 3) from the hero, length about 3.61, so the push is
            // about (-0.55, 1, 0.83) and the velocity five times that.
            var away = Vector3.Normalize(positions[i] - s.Hero.Transform.Position);
            Assert.Equal(away.X, direction.X, 1e-3f);
            Assert.Equal(away.Z, direction.Z, 1e-3f);
        }

        Assert.True(s.Hero.shockwave!.IsPlaying);
    }
}
