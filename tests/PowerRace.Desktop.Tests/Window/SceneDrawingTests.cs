/*
 * Each test has a helper process draw a named scene into a PNG, then builds the scene of that name
 * again without a window and uses that second world to find the pixels to look at. Draw does both
 * and returns the picture, the world and the helper's text output. The tests judge single pixels
 * or pixel counts with broad colour rules, and some read the number of batched objects out of the
 * text. Pixel positions assume a picture of 1280 by 720, which Draw asserts before a test reads
 * any. The folder and the worlds belong to the test instance and are released in Dispose, so a
 * test must not dispose the world it gets.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using PowerRace.Desktop.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>
/// Draws small scenes in the real window (a child process under a virtual X screen) and reads the
/// screenshot back: where things land, which way round the world is, lighting, the melt, beams,
/// particles, UI fills and tints, and that merged scenery follows its objects.
/// </summary>
public sealed class SceneDrawingTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Draw adds each world here before returning it; this is a list because one test may draw
    /// several scenes, as the fog test does.
    /// </summary>
    private readonly List<World> _worlds = [];

    public void Dispose()
    {
        _worlds.ForEach(w => w.Dispose());
        _folder.Dispose();
    }

    [WindowFact]
    public void Seen_from_behind_along_plus_z_plus_x_is_on_the_right_and_things_land_where_the_camera_says()
    {
        var (shot, world, _) = Draw("axes");

        // OnScreen gives the pixel at which the headless world's camera sees a point, so the
        // expected places follow the scene instead of being written down here.
        var red = TestScenes.OnScreen(world, TestScenes.RedBox);
        var blue = TestScenes.OnScreen(world, TestScenes.BlueBox);
        // 640 is half the picture's width. Checking the projection first tells a wrong camera
        // apart from wrong drawing, which the pixel checks below would catch.
        Assert.True(red.X > 640f && blue.X < 640f, $"projection: red {red}, blue {blue}");
        Assert.True(IsReddish(shot[red.X, red.Y]), $"at the red box's place {red}: {shot[red.X, red.Y]}");
        Assert.True(IsBluish(shot[blue.X, blue.Y]), $"at the blue box's place {blue}: {shot[blue.X, blue.Y]}");

        // Mirrored, each box would show at the other's place.
        var mirroredRed = new Vector2(1280f - red.X, red.Y);
        Assert.False(IsReddish(shot[mirroredRed.X, mirroredRed.Y]), $"red at its mirror image {mirroredRed}");

        // Far things are small and near the horizon: seen from the wrong side, the far box would loom large.
        var far = shot.At(world, TestScenes.FarBox);
        var aboveFar = shot.At(world, TestScenes.FarBox + new Vector3(0f, 1.5f, 0f));
        Assert.True(IsGreenish(far), $"the far box: {far}");
        Assert.False(IsGreenish(aboveFar), $"above the far box: {aboveFar}");
    }

    [WindowFact]
    public void The_sun_lights_tops_more_than_faces_towards_the_camera()
    {
        var (shot, world, _) = Draw("axes");

        // The red box is 1.5 wide: probe its top, its front (towards the camera) and, on the blue box, its +x side.
        var top = shot.At(world, TestScenes.RedBox + new Vector3(0f, 0.75f, -0.3f));
        // The offset of −0.75 in z is half the box's width, which puts the probe on the face
        // nearest the camera; the top probe sits 0.75 up and a little towards the camera for the
        // same reason.
        var front = shot.At(world, TestScenes.RedBox + new Vector3(0f, 0f, -0.75f));
        Assert.True(top.R > front.R + 20, $"top {top} should be brighter than front {front}");
        Assert.True(front.R > 60, $"the front is lit, not black: {front}");
    }

    [WindowFact]
    public void A_melting_surface_slumps_to_the_origin_and_glows_while_an_inactive_one_stands()
    {
        var (shot, world, _) = Draw("melt");

        // Both boxes are probed at the same offset, high on the front face, so the melt is what
        // makes the two answers differ.
        var solidUpper = shot.At(world, TestScenes.SolidBox + new Vector3(0f, 0.6f, -0.75f));
        var meltedUpper = shot.At(world, TestScenes.MeltedBox + new Vector3(0f, 0.6f, -0.75f));
        Assert.True(IsBluish(solidUpper), $"the inactive box stands: {solidUpper}");
        Assert.False(IsBluish(meltedUpper), $"the melted box no longer reaches up there: {meltedUpper}");

        // Only the height is replaced: the probe keeps the melted box's x and z and drops to just
        // above zero, where the slumped surface should lie.
        var puddle = TestScenes.OnScreen(world, TestScenes.MeltedBox with { Y = 0.05f });
        // The search area is about 240 by 80 pixels round the puddle. Orange means strong red with
        // green well below it but above 60, and blue lowest: (255, 140, 30) counts, while a plain
        // red (200, 50, 40) fails on green.
        var glowing = shot.Count((int)puddle.X - 120, (int)puddle.Y - 40, (int)puddle.X + 120, (int)puddle.Y + 40,
            c => c.R > 180 && c.G > 60 && c.G < c.R - 40 && c.B < c.G);
        Assert.True(glowing > 200, $"an orange-hot puddle at {puddle}: {glowing} pixels");
    }

    [WindowFact]
    public void Beams_particles_sprites_fills_and_disabled_tints_are_drawn()
    {
        var (shot, world, _) = Draw("effects");

        var beam = shot.At(world, TestScenes.BeamMiddle);
        Assert.True(beam.R > 200 && beam.G > 170 && beam.B < 180, $"beam core {beam}");

        var sparks = shot.At(world, TestScenes.Sparks);
        Assert.True(sparks.R > 150 && sparks.B < 90 && sparks.R > sparks.G, $"sparks {sparks}");

        // Half a radial fill from the top, clockwise: the right half shows, the left does not.
        var cooldown = Rect(world, "Cooldown");
        var right = shot[cooldown.Center.X + 50f, cooldown.Center.Y];
        var left = shot[cooldown.Center.X - 50f, cooldown.Center.Y];
        // A pixel 30 to the left of the element serves as the background sample, so the empty half
        // is compared with what really lies around it and not with a fixed colour.
        var beside = shot[cooldown.X - 30f, cooldown.Center.Y];
        Assert.True(right.R > 220 && right.G > 220 && right.B > 220, $"filled half {right}");
        Assert.True(Math.Abs(left.R - beside.R) < 12 && Math.Abs(left.B - beside.B) < 12, $"empty half {left} shows the background {beside}");

        // A sprite, three quarters shown from the left: its red half, half its blue half, then nothing.
        var picture = Rect(world, "Picture");
        // Maps a fraction of the element's width to a pixel at mid-height. With the fill ending at
        // 0.75 and the colours meeting at 0.5, 0.125 falls in red, 0.625 in the middle of the
        // visible blue and 0.9 past the end.
        var at = (float f) => shot[picture.X + (picture.Width * f), picture.Center.Y];
        Assert.True(IsReddish(at(0.125f)), $"sprite's red half {at(0.125f)}");
        Assert.True(IsReddish(at(0.02f)), $"the far edge does not bleed into the near one: {at(0.02f)}");
        Assert.True(IsBluish(at(0.625f)), $"sprite's blue half {at(0.625f)}");
        var past = at(0.9f);
        Assert.False(IsBluish(past) || IsReddish(past), $"past the fill {past}");

        var enabled = shot[Rect(world, "Enabled").Center.X, Rect(world, "Enabled").Center.Y];
        var disabled = shot[Rect(world, "Disabled").Center.X, Rect(world, "Disabled").Center.Y];
        Assert.True(enabled.G > 180, $"enabled button {enabled}");
        // The tint is measured against the enabled button, so the check asks for a visible
        // difference of more than 40 in green and not for one exact shade.
        Assert.True(disabled.G < enabled.G - 40, $"disabled {disabled} is tinted against enabled {enabled}");

        var label = Rect(world, "Label");
        // Counting white pixels shows that text was drawn inside the label's rectangle; it does
        // not check which letters they are.
        var letters = shot.Count((int)label.X, (int)label.Y, (int)(label.X + label.Width), (int)(label.Y + label.Height),
            c => c.R > 220 && c.G > 220 && c.B > 220);
        Assert.True(letters > 300, $"the label's letters: {letters} white pixels");
    }

    [WindowFact]
    public void Merged_scenery_follows_its_objects_when_they_move_vanish_or_change_colour()
    {
        var (shot, world, output) = Draw("batch");

        // Before the change every still object was drawn from a batch (ground and five boxes); after it, the two untouched ones.
        Assert.Equal(6, BatchedOnFrame(output, TestScenes.ChangeFrame - 1));
        // The count must fall as well as the picture change: a changed object still drawn from its
        // old batch would leave a copy at its old place, which the probes below look for.
        Assert.Equal(2, BatchedOnFrame(output, TestScenes.ChangeFrame + 29));
        Assert.True(IsBluish(shot.At(world, TestScenes.StillBox)), $"the untouched box, still batched: {shot.At(world, TestScenes.StillBox)}");

        Assert.False(IsReddish(shot.At(world, TestScenes.MoverFrom)), "the moved box left no copy behind");
        Assert.True(IsReddish(shot.At(world, TestScenes.MoverTo)), $"the moved box at its new place: {shot.At(world, TestScenes.MoverTo)}");
        var gone = shot.At(world, TestScenes.Vanishing);
        Assert.False(gone.G > 150 && gone.R < 100, $"the deactivated box is gone: {gone}");
        var recoloured = shot.At(world, TestScenes.Recoloured);
        Assert.True(recoloured.R > 120 && recoloured.G > 100 && recoloured.B < 80, $"the recoloured box is yellow: {recoloured}");
        var childOld = shot.At(world, TestScenes.ChildFrom);
        // The child's expected place is its old one plus the parent's shift, so a renderer that
        // noticed only an object's own changes would fail here.
        var childNew = shot.At(world, TestScenes.ChildFrom + TestScenes.ParentShift);
        Assert.False(IsWhite(childOld), $"the child moved with its parent: old place {childOld}");
        Assert.True(IsWhite(childNew), $"the child at its parent's new place: {childNew}");
    }

    [WindowFact]
    public void Renderers_switched_off_or_destroyed_vanish_while_ones_added_late_or_switched_on_appear()
    {
        var (shot, world, _) = Draw("renderers");

        // This scene reuses the place names of the batching scene for other roles: MoverFrom holds
        // the box switched off, Vanishing the one destroyed, Recoloured the one given a renderer
        // late, and StillBox the one switched on.
        Assert.False(IsReddish(shot.At(world, TestScenes.MoverFrom)), $"the switched-off box is gone: {shot.At(world, TestScenes.MoverFrom)}");
        var destroyed = shot.At(world, TestScenes.Vanishing);
        Assert.False(destroyed.G > 150 && destroyed.R < 100, $"the destroyed box is gone: {destroyed}");
        Assert.True(IsBluish(shot.At(world, TestScenes.Recoloured)), $"the renderer given to an older object: {shot.At(world, TestScenes.Recoloured)}");
        var switchedOn = shot.At(world, TestScenes.StillBox);
        Assert.True(switchedOn.R > 120 && switchedOn.G > 100 && switchedOn.B < 80, $"the switched-on box is yellow: {switchedOn}");
    }

    [WindowFact]
    public void Blocks_of_an_endless_strip_are_never_merged_and_show_where_the_strip_moved_them()
    {
        var (shot, world, output) = Draw("strip");

        // Still for a hundred frames, the blocks are still not baked: only the ground is.
        Assert.Equal(1, BatchedOnFrame(output, TestScenes.ChangeFrame - 1));
        Assert.Equal(1, BatchedOnFrame(output, TestScenes.ChangeFrame + 29));
        // Confirms in the headless world that the strip really moved the block, so the red pixel
        // checked next is looked for where the object stands.
        Assert.Equal(TestScenes.StripBlockTo, world.Objects.First(o => o.Name == "Block 0").Transform.Position);
        Assert.True(IsReddish(shot.At(world, TestScenes.StripBlockTo)), $"the recycled block at the front: {shot.At(world, TestScenes.StripBlockTo)}");
    }

    [WindowFact]
    public void Batched_opaque_surfaces_hide_what_lies_behind_whatever_their_order_and_see_through_ones_still_blend_over_them()
    {
        var (shot, world, output) = Draw("glass");

        // Ground, red box, blue box and wall come from batches; the pane is drawn on its own, blended.
        Assert.Equal(4, BatchedOnFrame(output, 99));
        var throughGlass = shot.At(world, TestScenes.BehindGlass);
        // Both halves matter: red must lead, so the box shows, and green must exceed 70, so the
        // pane has paled it. (180, 110, 110) passes; an uncovered red such as (200, 30, 30) fails
        // on green.
        Assert.True(throughGlass.R > throughGlass.G + 30 && throughGlass.G > 70, $"the red box seen through the half see-through pane: {throughGlass}");
        var besideGlass = shot.At(world, TestScenes.BehindGlass + new Vector3(0f, 3f, 0f));
        // A pale sky can satisfy IsWhite too, hence the second condition: (215, 225, 235) is white
        // by that rule but its red is not above 240, so it passes as sky.
        Assert.False(IsWhite(besideGlass) && besideGlass.R > 240, $"above the pane the sky shows, not a white slab: {besideGlass}");
        Assert.True(IsBluish(shot.At(world, TestScenes.NearCover)), $"the near box in front of the wall: {shot.At(world, TestScenes.NearCover)}");
        Assert.True(IsGreenish(shot.At(world, TestScenes.FarWall + new Vector3(1.5f, 1f, 0f))), "the wall beside the near box");
    }

    [WindowFact]
    public void A_surface_nearer_than_the_fog_looks_the_same_whether_or_not_it_reaches_into_the_fog()
    {
        // Both scenes go through identical checks, and each message starts with the scene's name
        // to show which of them failed.
        foreach (var scene in (ReadOnlySpan<string>)["fog", "fog-batched"])
        {
            var (shot, world, _) = Draw(scene);

            // The two front faces face the same way at about the same distance, well short of the fog's start.
            var near = shot.At(world, TestScenes.NearFront);
            var longFront = shot.At(world, TestScenes.LongFront);
            Assert.True(IsReddish(near), $"{scene}: the near box {near}");
            // One step per channel is allowed for rounding. A larger gap would mean that fog had
            // leaked onto a surface lying in front of it.
            Assert.True(Math.Abs(near.R - longFront.R) <= 1 && Math.Abs(near.G - longFront.G) <= 1 && Math.Abs(near.B - longFront.B) <= 1, $"{scene}: near {near}, long {longFront}");

            // Deep in the fog the long box has all but taken the sky's colour.
            var far = shot.At(world, TestScenes.LongFarSide);
            // The near end must be more than twice as red as blue, so blue overtaking red at the
            // far end shows how much of the colour the fog has replaced.
            Assert.True(far.B > far.R, $"{scene}: the far end of the long box is still red: {far}");
        }
    }

    [WindowFact]
    public void Animated_figures_and_the_whole_kit_draw_together()
    {
        var (shot, _, _) = Draw("showcase");
        // A coarse check that something varied was drawn: an empty or flat frame has far fewer
        // colours. Nothing is probed by place.
        Assert.True(shot.DistinctColors() > 200, $"a full scene has many colours, not {shot.DistinctColors()}");
    }

    [WindowFact]
    public void Debris_about_to_hit_the_lens_is_left_out_while_the_same_piece_further_off_is_drawn()
    {
        var (shot, world, _) = Draw("debris");

        var lens = TestScenes.OnScreen(world, TestScenes.LensDebris);
        // The area is about 400 by 300 pixels round the piece's projected place, some 120,000 in
        // all, so fewer than 50 red ones means the piece was not drawn there.
        var reddish = shot.Count((int)lens.X - 200, (int)lens.Y - 150, (int)lens.X + 200, (int)lens.Y + 150, c => IsReddish(c));
        Assert.True(reddish < 50, $"the piece at the lens fills the view: {reddish} red pixels round {lens}");
        Assert.True(IsGreenish(shot.At(world, TestScenes.FarDebris)), $"the piece further off: {shot.At(world, TestScenes.FarDebris)}");
    }

    /// <summary>
    /// Red must be more than twice each other channel, which holds for lit and shaded faces alike:
    /// (200, 90, 60) passes, (200, 110, 60) does not. SkyTests uses this rule too.
    /// </summary>
    internal static bool IsReddish((int R, int G, int B) c) => c.R > 80 && c.R > 2 * c.G && c.R > 2 * c.B;

    /// <summary>
    /// Blue must lead red by more than 40 but green only by one, so (60, 110, 160) passes.
    /// </summary>
    internal static bool IsBluish((int R, int G, int B) c) => c.B > 80 && c.B > c.R + 40 && c.B > c.G;

    /// <summary>
    /// Green must lead both other channels by more than 40, which keeps yellow out: (200, 200, 60)
    /// fails because red equals green.
    /// </summary>
    private static bool IsGreenish((int R, int G, int B) c) => c.G > 80 && c.G > c.R + 40 && c.G > c.B + 40;

    /// <summary>
    /// Accepts greys above 150 as well, so a white face in shade still counts, as long as red and
    /// blue stay within 40 of each other.
    /// </summary>
    private static bool IsWhite((int R, int G, int B) c) => c.R > 150 && c.G > 150 && c.B > 150 && Math.Abs(c.R - c.B) < 40;

    /// <summary>
    /// Takes the first object of that name and throws if there is none or if it has no UiRect. The
    /// size passed in must match the picture's, or the rectangle would not line up with its pixels.
    /// </summary>
    private static ScreenRect Rect(World world, string name) =>
        world.Objects.First(o => o.Name == name).GetComponent<UiRect>()!.GetScreenRect(new Vector2(1280f, 720f));

    private static int BatchedOnFrame(string output, int frame)
    {
        // Matches a whole line such as "frame 99 batched 4 draws 7", which yields 4. The anchors
        // keep frame 9 from matching inside frame 99. A frame without a line yields −1, which
        // equals no real count, so the caller's assertion fails.
        var m = Regex.Match(output, $@"^frame {frame} batched (\d+) draws \d+$", RegexOptions.Multiline);
        return m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : -1;
    }

    private (Png Shot, World World, string Output) Draw(string scene)
    {
        var path = Path.Combine(_folder.Path, scene + ".png");
        var run = WindowProcess.RunHelper(DesktopTestProgram.SceneCommand, scene, path);
        // Checked before the picture is loaded, so a failed helper is reported with its own run
        // details and not as a missing file.
        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Png.Load(path);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        var world = TestScenes.Headless(scene);
        _worlds.Add(world);
        return (shot, world, run.Output);
    }
}
