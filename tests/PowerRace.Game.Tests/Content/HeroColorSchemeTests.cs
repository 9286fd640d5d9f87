/*
 * Builds the player and the rival with the same start power and checks that the vertex colours of
 * the body for that power have none in common. A second theory checks the recolouring itself,
 * HeroColors.Paint, against known hex colours.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Content;

/// <summary>The rival wears a colour scheme of its own on every body, not only its trim.</summary>
public class HeroColorSchemeTests
{
    [Theory]
    [InlineData(SuperPowers.StartPower.Laser)]
    [InlineData(SuperPowers.StartPower.Rock)]
    [InlineData(SuperPowers.StartPower.Ice)]
    [InlineData(SuperPowers.StartPower.Lava)]
    [InlineData(SuperPowers.StartPower.Flash)]
    public void Every_body_of_the_rival_shares_no_colour_with_the_players_but_the_trims_differ_only(SuperPowers.StartPower power)
    {
        using var world = new World(new WorldOptions { Seed = 5 });
        var player = BodyColors(HeroPrefab.Build(world, "Player", HeroColors.Player, power, Vector3.Zero, footstepSplashes: false), power);
        var rival = BodyColors(HeroPrefab.Build(world, "Rival", HeroColors.Rival, power, Vector3.Zero, footstepSplashes: false), power);

        Assert.Empty(player.Intersect(rival));
        Assert.Contains(HeroColors.Player.Trim, player);
        Assert.Contains(HeroColors.Rival.Trim, rival);
    }

    /// <summary>
    /// The turn is in degrees: 0xC0392B has a hue near 6, and -90 brings it to about 276, giving
    /// 0x832BC0 with the same highest and lowest channel. Grey has no hue to turn, so only the
    /// shade acts and 0x80 halves to 0x40.
    /// </summary>
    [Theory]
    [InlineData(0xC0392Bu, -90f, 1f, 0x832BC0u)]
    [InlineData(0x808080u, -90f, 0.5f, 0x404040u)]
    [InlineData(0xFF0000u, 120f, 1f, 0x00FF00u)]
    [InlineData(0x123456u, 0f, 1f, 0x123456u)]
    public void Paint_turns_the_hue_and_shades_the_brightness(uint from, float turn, float shade, uint expected)
    {
        var scheme = HeroColors.Player with { HueTurn = turn, Shade = shade };

        var painted = scheme.Paint(Rgb(from) with { W = 0.4f });

        var want = Rgb(expected);
        Assert.Equal(0.4f, painted.W);
        // Allows about two and a half steps of an 8-bit channel for rounding, while alpha above
        // must pass through unchanged.
        Assert.True(Vector3.Distance(new Vector3(want.X, want.Y, want.Z), new Vector3(painted.X, painted.Y, painted.Z)) < 0.01f, $"{painted} for {want}");
    }

    /// <summary>
    /// The power's number is used as the index into Bodies.
    /// </summary>
    private static HashSet<Vector4> BodyColors(HeroParts hero, SuperPowers.StartPower power) =>
        [.. hero.Bodies[(int)power].GetComponentsInChildren<MeshFilter>(includeInactive: true).SelectMany(f => f.SharedMesh!.Colors)];

    private static Vector4 Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);
}
