using System.Numerics;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Heroes;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Powers;

/// <summary>The laser run on a hero standing still before what it detects: pose, beams, sweep, cut.</summary>
public class LaserPowerTests
{
    private const float SlabFront = 8f;

    // Detection fires in frame 1; the beams come on 0.2 s later and go out 0.75 s after that, with the cut.
    private static readonly List<int> Steps = [.. Timeline.StepFrames(0.2f, 0.75f).Select(f => f + 1)];

    private static int BeamOn => Steps[1];

    private static int BeamOff => Steps[2];

    [Fact]
    public void The_pose_rises_at_once_the_beams_show_after_a_fifth_of_a_second_and_go_out_with_the_cut_after_three_quarters()
    {
        GameObject? slab = null;
        using var s = new LaserScene(t => slab = t.Slab(SlabFront));
        var line = new Timeline()
            .Watch("pose", () => s.Parts?.Animator.GetBool("m_laser") == true)
            .Watch("beam", () => s.Hero?.laser!.ActiveSelf == true)
            .Watch("on", () => s.Hero?.laserActivated == true)
            .Watch("glow", () => s.Hero?.laserEyeParticle!.IsPlaying == true)
            .Watch("sparks", () => s.Hero?.laserHitParticle!.IsPlaying == true)
            .Watch("cut", () => slab?.Layer == 0)
            .Run(s.Host.RunFrame, BeamOff + 30);

        Assert.Equal([Steps[0]], line.FramesOf("pose", true));
        Assert.Equal([BeamOn], line.FramesOf("beam", true));
        Assert.Equal([BeamOn], line.FramesOf("on", true));
        Assert.Equal([BeamOn], line.FramesOf("glow", true));
        Assert.Equal([BeamOn + 1], line.FramesOf("sparks", true));
        foreach (var name in new[] { "pose", "beam", "on", "glow", "sparks" })
        {
            Assert.Equal(BeamOff, line.FramesOf(name, false).Last());
        }

        Assert.Equal([BeamOff], line.FramesOf("cut", true));
        Assert.Single(s.Pieces);
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 10)]
    [InlineData(true, 30)]
    [InlineData(false, 30)]
    public void Each_sweep_writes_both_beam_ends_and_the_sparks_along_its_path(bool vertical, int sweepFrames)
    {
        GameObject box = null!;
        using var s = new LaserScene(t =>
        {
            box = t.Box(SlabFront, new Vector3(6f, 4f, 1f), cuttable: false);
            t.Hero.verticleCut = vertical;
        });
        s.Host.RunFrames(BeamOn + sweepFrames);

        // Frame BeamOn only switched the beams on; each later frame drew and then moved the end point.
        var drawn = sweepFrames - 1;
        var t = drawn / 60f;
        var end = vertical ? new Vector3(0f, -1.8f * t, 0f) : new Vector3(-1f + (3f * t), -0.5f + (0.75f * t), 0f);
        var dz = SlabFront - s.Eyes.Z;
        AssertNear.Equal(new Vector3(end.X + 0.1f, end.Y, dz), s.Hero.laserLines[0].GetPosition(1), 1e-3f);
        AssertNear.Equal(new Vector3(end.X - 0.1f, end.Y, dz), s.Hero.laserLines[1].GetPosition(1), 1e-3f);
        var sparks = s.Hero.laserHitParticle!;
        AssertNear.Equal(new Vector3(s.Eyes.X + end.X, s.Eyes.Y + end.Y, SlabFront), sparks.Transform.Position, 1e-3f);
        Assert.True(sparks.IsPlaying);
        AssertNear.Equal(sparks.Transform.Position - s.Eyes, s.Hero.laserDir, 1e-3f);

        // The beams are drawn where they are written: from the eyes along world axes.
        AssertNear.Equal(s.Eyes + new Vector3(end.X + 0.1f, end.Y, dz), s.Hero.laserLines[0].GetWorldPosition(1), 1e-3f);

        // A box that is not cuttable is only lit: the sweep stays as it was and nothing is cut.
        s.Host.RunFrames(BeamOff - BeamOn - sweepFrames + 5);
        Assert.Equal(vertical, s.Hero.verticleCut);
        Assert.Equal(LaserScene.ObstacleLayer, box.Layer);
        Assert.Empty(s.Pieces);
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.5f, true)]
    [InlineData(1f, false)]
    public void A_cuttable_slab_without_a_contract_gets_the_rising_sweep_and_the_tilted_cut_under_the_last_hit(float scaleX, bool startVertical)
    {
        GameObject slab = null!;
        using var s = new LaserScene(t =>
        {
            slab = t.Slab(SlabFront);
            slab.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
            t.Hero.verticleCut = startVertical;
        });
        s.Host.RunFrames(BeamOn);
        Assert.False(s.Hero.verticleCut);

        s.Host.RunFrames(BeamOff - BeamOn);
        var piece = Assert.Single(s.Pieces);
        var point = new Vector3(s.Eyes.X, s.Eyes.Y - TiltedCutDrop, SlabFront);
        // The normal is scaled up front and the slicer carries it by rotation alone, so on any scale the
        // cut shows the sweep's slope of 0.25.
        var normal = Vector3.Normalize(s.Hero.cutNormal);
        Assert.All(LaserScene.WorldVertices(slab), v => Assert.True(Vector3.Dot(v - point, normal) <= 1e-3f));
        Assert.All(LaserScene.WorldVertices(piece), v => Assert.True(Vector3.Dot(v - point, normal) >= -1e-3f));
        Assert.Contains(LaserScene.WorldVertices(piece), v => v.Y > 2.3f);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_gang_gets_the_downward_sweep_and_its_sliceable_form_is_cut_through_its_origin_along_x()
    {
        EnemyGang gang = null!;
        using var s = new LaserScene(t =>
        {
            var place = t.World.CreateObject("Gang 1", new Vector3(0f, 0f, SlabFront + 0.5f));
            gang = CuttableObstacles.Gang(place.Transform, new PowerRace.Game.Content.Prefabs.CharacterPrefabs(), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), LaserScene.ObstacleLayer);
            t.Hero.verticleCut = false;
        });
        s.Host.RunFrames(BeamOn);
        Assert.True(s.Hero.verticleCut);
        Assert.True(s.Hero.laserLines[0].GetPosition(1).X > 0f);

        s.Host.RunFrames(BeamOff - BeamOn);
        var form = gang.newPart!;
        Assert.True(form.ActiveSelf);
        Assert.False(gang.oldPart!.ActiveInHierarchy);
        Assert.False(gang.GameObject.ActiveSelf);
        var x = form.Transform.Position.X;
        Assert.All(LaserScene.WorldVertices(form), v => Assert.True(v.X <= x + 1e-3f));
        Assert.All(LaserScene.WorldVertices(Assert.Single(s.Pieces)), v => Assert.True(v.X >= x - 1e-3f));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_vertical_sweep_that_ends_on_a_slab_without_a_contract_slices_the_slab_through_its_origin()
    {
        GameObject slab = null!;

        // A low kerb trips detection while the eye ray passes over it and the slab is still out of reach;
        // by the end of the run the hero has come close enough for the eye ray to strike the slab.
        using var s = new LaserScene(
            t =>
            {
                t.Box(13f, new Vector3(2f, 0.6f, 0.5f), cuttable: false, name: "kerb");
                slab = t.Slab(17f);
            },
            speed: 5f);
        s.Host.RunFrames(BeamOn);
        Assert.True(s.Hero.verticleCut);

        s.Host.RunFrames(BeamOff - BeamOn);
        Assert.All(LaserScene.WorldVertices(slab), v => Assert.True(v.X <= 1e-3f));
        Assert.All(LaserScene.WorldVertices(Assert.Single(s.Pieces)), v => Assert.True(v.X >= -1e-3f));
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(20, false)]
    [InlineData(50, false)]
    [InlineData(57, false)]
    [InlineData(50, true)]
    public void A_power_change_during_the_pose_or_the_beams_stops_the_run_so_no_beam_and_no_cut_follows(int switchFrame, bool secondRun)
    {
        // Frame 5 is in the pose, before the beams; 50 and 57 are in the beams' last 0.4 s, so the body changes
        // only after the run would have ended and tested it. A second run started on frame 3 overlaps the first.
        GameObject slab = null!;
        using var s = new LaserScene(t => slab = t.Slab(SlabFront));
        s.Host.RunFrames(2);
        if (secondRun)
        {
            s.Hero.Fire();
        }

        s.Host.RunFrames(switchFrame - 3);
        Assert.True(s.Parts.Animator.GetBool("m_laser"));
        Assert.Equal(switchFrame > BeamOn, s.Hero.laserActivated);

        s.Hero.Select((int)StartPower.Rock);
        Assert.False(s.Hero.laserActivated);
        Assert.False(s.Hero.laser!.ActiveSelf);
        Assert.False(s.Parts.Animator.GetBool("m_laser"));

        var line = new Timeline()
            .Watch("beam", () => s.Hero.laser!.ActiveSelf || s.Hero.laserActivated)
            .Watch("pose", () => s.Parts.Animator.GetBool("m_laser"))
            .Run(s.Host.RunFrame, BeamOff - switchFrame + 30);

        Assert.Empty(line.FramesOf("beam", true));
        Assert.Empty(line.FramesOf("pose", true));
        Assert.NotEqual(0, slab.Layer);
        Assert.Empty(s.Pieces);
        Assert.Equal((int)StartPower.Rock, s.Hero.currentBody);
        Assert.Empty(s.Errors);
    }
}
