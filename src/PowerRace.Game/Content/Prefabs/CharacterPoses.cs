/*
 * Looks up, by exact state name, a function that computes a whole figure's pose for the moment
 * described by a PoseContext. Callers fetch one pose through TryGet or Get, or take a fresh
 * PoseTable from Create and set their own entries in that copy. The functions keep no state
 * between calls, so the same delegates can serve many figures at once. Cycle supplies the phase of
 * repeating motions and Pass the progress of those that play through, and weights made from these
 * scale the joint angles. Angles are in degrees: positive Lean tips forward, positive Swing brings
 * a limb up in front, negative Spread draws it inward, and +z is ahead.
 */
using System.Collections.Frozen;
using System.Numerics;

using PowerRace.Platform.Animation;
using static PowerRace.Platform.Animation.HumanoidMotion;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The game's poses, by animation state name, so the figures show what each state is doing; built from the
/// engine's motion primitives. Repeating motions follow the clip's loop when it has one, so footfall events
/// meet the feet. Every figure's rig gets this table (or one made from it).
/// </summary>
public static class CharacterPoses
{
    /// <summary>
    /// Keys must match the state names letter for letter, "sheild" included: a respelled or
    /// differently cased key is not found, and Get then quietly returns the at-ease pose. The
    /// indexer syntax lets a repeated key overwrite the earlier one without an error.
    /// </summary>
    private static readonly FrozenDictionary<string, PoseFunction> Table = new Dictionary<string, PoseFunction>(StringComparer.Ordinal)
    {
        ["idle"] = AtEase,
        ["run"] = Run,
        ["walk"] = Walk,
        ["fastRun"] = FastRun,
        ["laser"] = Laser,
        ["headbutt"] = Headbutt,
        ["throw"] = Throw,
        ["smash"] = Smash,
        ["hulkSmash"] = HulkSmash,
        ["victory"] = Victory,
        ["hitIdle"] = HitIdle,
        ["sheild"] = Shield,
        ["death"] = Death,
        ["shoot"] = Shoot,
        ["toStand"] = ToStand,
        ["crouch"] = Crouch,
        ["crowd1"] = CrowdJump,
        ["crowd2"] = CrowdClap,
        ["jump"] = Jump,
        ["punch"] = Punch,
        ["hit"] = Hit,
        ["pick"] = Pick,
        ["dash"] = Dash,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The pose of states without one of their own: the rig's own, standing at ease.</summary>
    public static PoseFunction Default { get; } = AtEase;

    /// <summary>
    /// The names come in the frozen dictionary's own order, which need not be the order written
    /// above.
    /// </summary>
    public static IReadOnlyCollection<string> StateNames => Table.Keys;

    /// <summary>
    /// Tells a state with no entry apart from one that stands at ease on purpose, which Get cannot:
    /// Get("idle") and Get of an unknown name both return AtEase. A null name throws in either
    /// method.
    /// </summary>
    public static bool TryGet(string stateName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PoseFunction? pose) =>
        Table.TryGetValue(stateName, out pose);

    /// <summary>The pose for <paramref name="stateName"/>, or <see cref="Default"/>.</summary>
    public static PoseFunction Get(string stateName) => Table.GetValueOrDefault(stateName, Default);

    /// <summary>A new table holding every pose of the game, for a rig's <see cref="HumanoidRig.customPoses"/>.</summary>
    public static PoseTable Create()
    {
        // Built anew on each call, so replacing a pose in one rig's table leaves other rigs and
        // the shared Table as they were.
        var table = new PoseTable();
        foreach (var (name, pose) in Table)
        {
            table.Set(name, pose);
        }

        return table;
    }

    /// <summary>
    /// Laser uses the same 0.66 cycle, so the stride keeps its tempo when a running figure starts
    /// to fire.
    /// </summary>
    private static HumanoidPose Run(in PoseContext c) => Gait(c.Cycle(0.66f), legs: 35f, arms: 40f, lean: 10f, bob: 0.05f);

    private static HumanoidPose Walk(in PoseContext c) => Gait(c.Cycle(1.1f), legs: 22f, arms: 18f, lean: 2f, bob: 0.02f);

    private static HumanoidPose FastRun(in PoseContext c)
    {
        var pose = Gait(c.Cycle(0.32f), legs: 65f, arms: 70f, lean: 30f, bob: 0.07f);
        // Only Spread is replaced; "with" keeps the swing Gait worked out, where a new LimbPose
        // would stop the arms pumping.
        pose.LeftArm = pose.LeftArm with { Spread = 12f };
        pose.RightArm = pose.RightArm with { Spread = 12f };
        return pose;
    }

    private static HumanoidPose Laser(in PoseContext c)
    {
        // Running on while the eyes fire: legs keep their stride, arms hang, head held level to the front.
        var pose = Gait(c.Cycle(0.66f), legs: 28f, arms: 0f, lean: 6f, bob: 0.03f);
        // Cancels the 6 degrees of lean given to Gait, so the two numbers have to change together.
        pose.Head = new SpinePose(Lean: -6f);
        pose.LeftArm = new LimbPose(Spread: 4f);
        pose.RightArm = new LimbPose(Spread: 4f);
        return pose;
    }

    private static HumanoidPose Headbutt(in PoseContext c)
    {
        // Two overlapping weights shape the move: back (0 to 0.45) draws the body away, strike
        // (0.35 to 0.95) drives it forward. With back at 1 and strike at 0 the torso leans -15 and
        // the hips sit 0.05 behind; with strike at 1 and back at 0 they reach 40 and 0.25 ahead.
        // The overlap avoids a stop at neutral in between.
        var u = c.Pass(0.9f);
        var back = Bump(u, 0f, 0.3f, 0.45f);
        var strike = Bump(u, 0.35f, 0.6f, 0.95f);
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, -0.05f * strike, (0.25f * strike) - (0.05f * back)),
            Torso = new SpinePose(Lean: (40f * strike) - (15f * back)),
            Head = new SpinePose(Lean: (30f * strike) - (20f * back)),
            LeftArm = new LimbPose(Swing: -35f * strike, Spread: 15f),
            RightArm = new LimbPose(Swing: -35f * strike, Spread: 15f),
            LeftLeg = new LimbPose(Swing: 25f * strike),
            RightLeg = new LimbPose(Swing: -20f * strike),
        };
    }

    private static HumanoidPose Throw(in PoseContext c)
    {
        // Overhand: the right arm winds up over the front to behind the head, then comes over the top.
        var u = c.Pass(0.8f);
        // The three stretches must meet where they join or the arm jumps: the first ends at 210,
        // the second runs from 210 down to 210 - 150 = 60, and the third starts from 60 and
        // returns to 0. Changing one of these angles means changing its neighbour too.
        float swing;
        if (u < 0.4f)
        {
            swing = 210f * Smooth(u / 0.4f);
        }
        else if (u < 0.6f)
        {
            swing = 210f - (150f * Smooth((u - 0.4f) / 0.2f));
        }
        else
        {
            swing = 60f * (1f - Smooth((u - 0.6f) / 0.4f));
        }

        // These weights turn the torso 25 one way and then 20 the other, while the head turns 20
        // and 15 against it, so the face stays within about 5 degrees of straight ahead.
        var windUp = Bump(u, 0f, 0.4f, 0.55f);
        var release = Bump(u, 0.4f, 0.6f, 1f);
        return new HumanoidPose
        {
            Torso = new SpinePose(Lean: (15f * release) - (5f * windUp), Turn: (25f * windUp) - (20f * release)),
            Head = new SpinePose(Turn: (-20f * windUp) + (15f * release)),
            RightArm = new LimbPose(Swing: swing, Spread: 15f),
            LeftArm = new LimbPose(Swing: 40f * windUp, Spread: 20f),
            LeftLeg = new LimbPose(Swing: 15f * release),
            RightLeg = new LimbPose(Swing: -15f * release),
        };
    }

    private static HumanoidPose Smash(in PoseContext c) => Slam(c.Pass(1.2f), c.HipHeight, depth: 0.2f);

    private static HumanoidPose HulkSmash(in PoseContext c)
    {
        var u = c.Pass(1.5f);
        var pose = Slam(u, c.HipHeight, depth: 0.3f);
        // Added to the offset rather than assigned, so the leap of up to 0.5 comes on top of the
        // hip movement Slam has already set.
        pose.HipsOffset += new Vector3(0f, 0.5f * Bump(u, 0.1f, 0.35f, 0.55f), 0f);
        return pose;
    }

    private static HumanoidPose Victory(in PoseContext c)
    {
        var wave = Wave(c.Cycle(0.8f));
        // The absolute value gives two bounces per wave and keeps the hips from sinking below
        // standing height. The arms take the signed wave instead, so they sway together to one
        // side: at wave 1 the spreads are 162 and 138.
        var bounce = MathF.Abs(wave);
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, 0.05f * bounce, 0f),
            Torso = new SpinePose(Lean: -5f),
            Head = new SpinePose(Lean: -15f),
            LeftArm = new LimbPose(Swing: 15f, Spread: 150f + (12f * wave)),
            RightArm = new LimbPose(Swing: 15f, Spread: 150f - (12f * wave)),
            LeftLeg = new LimbPose(Spread: 6f),
            RightLeg = new LimbPose(Spread: 6f),
        };
    }

    private static HumanoidPose HitIdle(in PoseContext c)
    {
        // Dazed: swaying, head hanging.
        var p = c.Cycle(1.6f);
        // The phase shifts make the parts move out of step: the head's tilt is a fifth of a cycle
        // off the torso's, and the arms are half a cycle apart, so they swing in opposite
        // directions.
        return new HumanoidPose
        {
            Hips = new SpinePose(Tilt: 3f * Wave(p)),
            Torso = new SpinePose(Lean: -8f, Tilt: 6f * Wave(p)),
            Head = new SpinePose(Lean: 18f, Tilt: 10f * Wave(p + 0.2f)),
            LeftArm = new LimbPose(Swing: 5f * Wave(p + 0.5f), Spread: 15f),
            RightArm = new LimbPose(Swing: 5f * Wave(p), Spread: 15f),
        };
    }

    private static HumanoidPose Shield(in PoseContext c)
    {
        // Forearms crossed in front of the face, braced.
        var brace = Wave(c.Cycle(0.5f));
        // Only the torso moves, between about 8.5 and 11.5 degrees of lean; the rest of the guard
        // is held fixed.
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, -0.06f, 0f),
            Torso = new SpinePose(Lean: 10f + (1.5f * brace)),
            Head = new SpinePose(Lean: 15f),
            LeftArm = new LimbPose(Swing: 80f, Spread: -32f),
            RightArm = new LimbPose(Swing: 84f, Spread: -30f),
            LeftLeg = new LimbPose(Swing: 12f, Spread: 6f),
            RightLeg = new LimbPose(Swing: -12f, Spread: 6f),
        };
    }

    private static HumanoidPose Death(in PoseContext c)
    {
        // Falls backwards and lies on its back.
        var e = Smooth(c.Pass(1.2f));
        // Every term is scaled by e, so the fall starts from the plain stance. The drop depends on
        // the figure's own hip height and leaves the hips 0.15 up at the end: with a HipHeight of
        // 0.95 they go down 0.8.
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, -(c.HipHeight - 0.15f) * e, -0.4f * e),
            Hips = new SpinePose(Lean: -90f * e),
            Head = new SpinePose(Lean: -20f * e),
            LeftArm = new LimbPose(Swing: 20f * e, Spread: 70f * e),
            RightArm = new LimbPose(Swing: 20f * e, Spread: 70f * e),
            LeftLeg = new LimbPose(Swing: 10f * e, Spread: 10f * e),
            RightLeg = new LimbPose(Swing: 25f * e, Spread: 8f * e),
        };
    }

    private static HumanoidPose Shoot(in PoseContext c)
    {
        // Aiming ahead with both hands; the right kicks up as each shot goes off.
        var kick = MathF.Exp(-8f * c.Pass(0.6f));
        // The kick is strongest at the very start and dies away: the right arm's swing is 100 at
        // progress 0, about 87 at a quarter and practically 85 at the end, ready for the next
        // shot.
        return new HumanoidPose
        {
            Torso = new SpinePose(Lean: 3f - (4f * kick), Turn: -10f),
            Head = new SpinePose(Turn: 8f),
            RightArm = new LimbPose(Swing: 85f + (15f * kick), Spread: -8f),
            LeftArm = new LimbPose(Swing: 80f + (10f * kick), Spread: -22f),
            LeftLeg = new LimbPose(Swing: 12f),
            RightLeg = new LimbPose(Swing: -8f),
        };
    }

    /// <summary>
    /// Kneel's last argument runs from 1 down to 0, so this begins in exactly the pose Crouch holds
    /// and the change from "crouch" to "toStand" shows no jump.
    /// </summary>
    private static HumanoidPose ToStand(in PoseContext c) => Kneel(c.HipHeight, 1f - Smooth(c.Pass(1f)));

    private static HumanoidPose Crouch(in PoseContext c) => Kneel(c.HipHeight, 1f);

    private static HumanoidPose CrowdJump(in PoseContext c)
    {
        var p = c.Cycle(0.6f);
        // Cutting off the negative half of the wave keeps the figure on the ground between hops,
        // unlike the double bounce in Victory.
        var hop = MathF.Max(0f, Wave(p));
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, 0.12f * hop, 0f),
            Head = new SpinePose(Lean: -10f),
            LeftArm = new LimbPose(Swing: 10f, Spread: 140f + (25f * hop)),
            RightArm = new LimbPose(Swing: 10f, Spread: 140f + (25f * hop)),
            LeftLeg = new LimbPose(Swing: 8f * hop),
            RightLeg = new LimbPose(Swing: 8f * hop),
        };
    }

    private static HumanoidPose CrowdClap(in PoseContext c)
    {
        var p = c.Cycle(1f);
        // Two claps to each sway of the body. The factor has to stay a whole number, or the hands
        // would jump when the cycle starts over.
        var clap = Wave(2f * p);
        return new HumanoidPose
        {
            Torso = new SpinePose(Tilt: 5f * Wave(p)),
            Head = new SpinePose(Lean: 8f * clap, Tilt: -4f * Wave(p)),
            LeftArm = new LimbPose(Swing: 75f, Spread: 5f - (25f * clap)),
            RightArm = new LimbPose(Swing: 75f, Spread: 5f - (25f * clap)),
        };
    }

    private static HumanoidPose Jump(in PoseContext c)
    {
        var u = c.Pass(0.8f);
        var crouch = Bump(u, 0f, 0.15f, 0.3f);
        var air = Bump(u, 0.2f, 0.5f, 0.9f);
        // The hips only dip, in proportion to the figure's size; this pose adds no height of its
        // own. In the air the legs swing by 55 and 35, so they are not side by side.
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, -0.15f * c.HipHeight * crouch, 0f),
            Torso = new SpinePose(Lean: (20f * crouch) + (5f * air)),
            LeftArm = new LimbPose(Swing: (-40f * crouch) + (150f * air), Spread: 15f),
            RightArm = new LimbPose(Swing: (-40f * crouch) + (150f * air), Spread: 15f),
            LeftLeg = new LimbPose(Swing: (30f * crouch) + (55f * air)),
            RightLeg = new LimbPose(Swing: (30f * crouch) + (35f * air)),
        };
    }

    private static HumanoidPose Punch(in PoseContext c)
    {
        var u = c.Pass(1f);
        var jab = Bump(u, 0.25f, 0.4f, 0.7f);
        // The arms have a guard that does not depend on jab, so they are already raised, 30 and
        // 60, before the blow. At full jab the right arm reaches 30 + 60 = 90, straight ahead,
        // while the left stays put.
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, 0f, 0.1f * jab),
            Torso = new SpinePose(Lean: 10f * jab, Turn: -25f * jab),
            Head = new SpinePose(Turn: 15f * jab),
            RightArm = new LimbPose(Swing: 30f + (60f * jab), Spread: -5f),
            LeftArm = new LimbPose(Swing: 60f, Spread: -20f),
            LeftLeg = new LimbPose(Swing: 15f),
            RightLeg = new LimbPose(Swing: -15f),
        };
    }

    private static HumanoidPose Hit(in PoseContext c)
    {
        // The peak at 0.15 of the pass makes the figure snap back quickly and recover slowly over
        // the remainder.
        var recoil = Bump(c.Pass(0.6f), 0f, 0.15f, 1f);
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, 0f, -0.1f * recoil),
            Torso = new SpinePose(Lean: -25f * recoil),
            Head = new SpinePose(Lean: -30f * recoil),
            LeftArm = new LimbPose(Swing: 25f * recoil, Spread: 40f * recoil),
            RightArm = new LimbPose(Swing: 25f * recoil, Spread: 40f * recoil),
            LeftLeg = new LimbPose(Swing: 15f * recoil),
        };
    }

    private static HumanoidPose Pick(in PoseContext c)
    {
        // Stoops, grips, and lifts the load overhead.
        var u = c.Pass(1.6f);
        var stoop = Bump(u, 0f, 0.25f, 0.5f);
        // The argument leaves 0..1 at both ends (-0.75 at u = 0, 1.75 at u = 1), so this relies on
        // Smooth holding its value there.
        var lift = Smooth((u - 0.3f) / 0.4f);
        // The (1 - stoop) factor hands the arms over from reaching down to lifting: at full stoop
        // they swing 60 whatever the lift, and once upright 170. Without it the two could add up
        // to as much as 230.
        return new HumanoidPose
        {
            HipsOffset = new Vector3(0f, -0.25f * c.HipHeight * stoop, 0f),
            Torso = new SpinePose(Lean: 40f * stoop),
            LeftArm = new LimbPose(Swing: (60f * stoop) + (170f * lift * (1f - stoop)), Spread: 10f),
            RightArm = new LimbPose(Swing: (60f * stoop) + (170f * lift * (1f - stoop)), Spread: 10f),
            LeftLeg = new LimbPose(Swing: 50f * stoop),
            RightLeg = new LimbPose(Swing: 50f * stoop),
        };
    }

    private static HumanoidPose Dash(in PoseContext c)
    {
        // Running with the load held overhead.
        var pose = Gait(c.Cycle(0.4f), legs: 55f, arms: 0f, lean: 15f, bob: 0.06f);
        // The same 170 at which Pick ends, so the load stays overhead when the figure starts to
        // run. Gait gets arms: 0 because both arms are replaced here.
        pose.LeftArm = new LimbPose(Swing: 170f, Spread: 12f);
        pose.RightArm = new LimbPose(Swing: 170f, Spread: 12f);
        return pose;
    }
}
