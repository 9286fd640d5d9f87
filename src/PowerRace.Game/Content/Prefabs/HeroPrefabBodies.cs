/*
 * Turns a power and a hero's colour scheme into a rigged figure whose parts are drawn as combined
 * boxes, stones, spikes and other simple shapes. Build notes the power and hands Dress to the rig
 * builder as its callback; Dress asks the shared HeroLooks for the part's mesh, and a miss there
 * runs MakePart, which lets the power's own method fill a piece list and then merges it. Power and
 * part reach MakePart through fields, so an instance dresses one part at a time. Colours are put
 * through the scheme as pieces are added, and a piece's glow flag picks its sub-mesh, which Dress
 * matches with a material.
 */
using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The five body models of one hero. Each body is a figure of its own, with its own proportions and its own
/// rig that follows the hero's shared animator, so hiding a body's root hides all of it. A part's look is one
/// mesh in two sub-meshes, lit and glowing, coloured through its vertices; every body is painted in the hero's colour
/// scheme and wears its trim colour on belt and boots, so the player and the rival differ whatever they wear.
/// </summary>
internal sealed class HeroPrefabBodies
{
    /// <summary>
    /// Also the fallback in Proportions, matching the default case in MakePart, so a power with no
    /// case of its own gets both the laser build and the laser look.
    /// </summary>
    private static readonly HumanoidProportions LaserBuild = HumanoidProportions.Default;

    /// <summary>
    /// The bodies differ in build but share the one eye anchor of HeroPrefab, 1.75 above the feet.
    /// Hip height, torso length, the 0.04 that CharacterPrefabs adds below the head, and half the
    /// head size should therefore keep adding up to about that: here 0.85 + 0.7 + 0.04 + 0.16 =
    /// 1.75. A change to one number needs another to make up for it, or the beams leave the face.
    /// </summary>
    private static readonly HumanoidProportions RockBuild = new()
    {
        HipHeight = 0.85f, LegLength = 0.83f, TorsoLength = 0.7f, ShoulderWidth = 0.78f, HipWidth = 0.38f,
        ArmLength = 0.66f, HeadSize = 0.32f, LimbThickness = 0.24f, TorsoDepth = 0.42f,
    };

    /// <summary>
    /// Head middle at 0.92 + 0.64 + 0.04 + 0.14 = 1.74, close to the eye anchor.
    /// </summary>
    private static readonly HumanoidProportions IceBuild = new()
    {
        HipHeight = 0.92f, LegLength = 0.9f, TorsoLength = 0.64f, ShoulderWidth = 0.52f, HipWidth = 0.26f,
        ArmLength = 0.62f, HeadSize = 0.28f, LimbThickness = 0.15f, TorsoDepth = 0.26f,
    };

    /// <summary>
    /// Head middle at 0.88 + 0.68 + 0.04 + 0.15 = 1.75, level with the eye anchor.
    /// </summary>
    private static readonly HumanoidProportions LavaBuild = new()
    {
        HipHeight = 0.88f, LegLength = 0.86f, TorsoLength = 0.68f, ShoulderWidth = 0.62f, HipWidth = 0.32f,
        ArmLength = 0.64f, HeadSize = 0.3f, LimbThickness = 0.19f, TorsoDepth = 0.32f,
    };

    /// <summary>
    /// The thinnest limbs of the four custom builds on the longest legs; the shorter torso and
    /// smaller head bring the head's middle back to 0.95 + 0.62 + 0.04 + 0.13 = 1.74.
    /// </summary>
    private static readonly HumanoidProportions FlashBuild = new()
    {
        HipHeight = 0.95f, LegLength = 0.93f, TorsoLength = 0.62f, ShoulderWidth = 0.44f, HipWidth = 0.22f,
        ArmLength = 0.62f, HeadSize = 0.26f, LimbThickness = 0.11f, TorsoDepth = 0.2f,
    };

    /// <summary>
    /// Colours live in the mesh vertices, so these two materials serve all five bodies. They belong
    /// to this instance, while the meshes are shared through HeroLooks.
    /// </summary>
    private readonly Material _lit = new("hero", Material.StandardShader);
    private readonly Material _glow = new("hero glow", Material.UnlitShader);
    private readonly HeroLooks _looks;
    /// <summary>
    /// Scratch list that MakePart refills for each mesh it makes.
    /// </summary>
    private readonly List<MeshPart> _pieces = [];
    private readonly HeroColors _colors;
    /// <summary>
    /// Kept as one delegate, since passing the method itself to PartMesh would create a new one for
    /// each part, even when the mesh is already there.
    /// </summary>
    private readonly Func<Mesh> _makePart;
    /// <summary>
    /// The power being dressed and, below it, the part: the arguments of MakePart, which can take
    /// none as a Func&lt;Mesh&gt;. They hold good just for the Build and Dress calls that set them.
    /// </summary>
    private SuperPowers.StartPower _dressing;
    private HumanoidPartVisual _part;

    public HeroPrefabBodies(HeroColors colors, HeroLooks looks)
    {
        _colors = colors;
        _looks = looks;
        _makePart = MakePart;
    }

    /// <summary>The figure proportions of one power's body.</summary>
    public static HumanoidProportions Proportions(SuperPowers.StartPower power) => power switch
    {
        SuperPowers.StartPower.Rock => RockBuild,
        SuperPowers.StartPower.Ice => IceBuild,
        SuperPowers.StartPower.Lava => LavaBuild,
        SuperPowers.StartPower.Flash => FlashBuild,
        _ => LaserBuild,
    };

    /// <summary>Builds the body of <paramref name="power"/> under <paramref name="rig"/>, active.</summary>
    public GameObject Build(Transform rig, SuperPowers.StartPower power)
    {
        var root = rig.GameObject.World.CreateObject($"{power}Body", rig);
        // Must come before the rig is built: Dress reads it for the mesh key and MakePart for the
        // choice of look.
        _dressing = power;
        var figure = HumanoidRigBuilder.Build(root, Proportions(power), Dress);
        // The shared table has an entry for the "sprint" state, which HeroPrefabAnimation adds to
        // the standard poses, so the figure has a pose when the hero's animator enters it.
        figure.customPoses = _looks.Poses;
        return root;
    }

    private void Dress(HumanoidPartVisual v)
    {
        // Set before PartMesh, which may call MakePart at once. The mesh key holds the colours,
        // power, part, size and centre, which is all that the look methods draw from; a look that
        // came to depend on anything else would need it in the key, or heroes would share a wrong
        // mesh.
        _part = v;
        var mesh = _looks.PartMesh(_colors, _dressing, v, _makePart);
        v.Object.AddComponent<MeshFilter>().SharedMesh = mesh;
        // The order follows the sub-mesh numbers given in Box and Placed: 0 is lit, 1 glows. A
        // part without glowing pieces, such as a belt, gets the lit material alone.
        v.Object.AddComponent<MeshRenderer>().SharedMaterials = mesh.SubMeshCount > 1 ? [_lit, _glow] : [_lit];
    }

    private Mesh MakePart()
    {
        var v = _part;
        // Without this, the pieces of the part made before would be merged into this one.
        _pieces.Clear();
        switch (_dressing)
        {
            case SuperPowers.StartPower.Rock:
                Rock(v);
                break;
            case SuperPowers.StartPower.Ice:
                Ice(v);
                break;
            case SuperPowers.StartPower.Lava:
                Lava(v);
                break;
            case SuperPowers.StartPower.Flash:
                Flash(v);
                break;
            default:
                Laser(v);
                break;
        }

        // Named after power and part, for example "Rock Torso".
        return MeshBuilder.Combine(_pieces, $"{_dressing} {v.Part}");
    }

    /// <summary>Red suit with gold trim, a gold visor over glowing red eyes, and a cape.</summary>
    private void Laser(HumanoidPartVisual v)
    {
        // Colours here are those before the scheme: Box, Stone and Placed run them through
        // Painted, so a look method must not paint them itself.
        var red = Rgb(0xC0392B);
        var gold = Rgb(0xF1C40F);
        // Positions are relative to the part's joint. The torso rises from its joint, so s.Y is
        // its top; arms and legs hang from theirs, so -s.Y is their end. The head's details are
        // placed from c instead.
        var (s, c) = (v.Size, v.Center);
        switch (v.Part)
        {
            case HumanoidPart.Hips:
                Belt(v);
                // The belt's front lies 0.01 of the depth beyond the hips, while the buckle
                // reaches 0.02 units beyond, so it shows.
                Box(new Vector3(0.1f, 0.08f, 0.02f), new Vector3(0f, 0f, (s.Z / 2f) + 0.01f), gold);
                break;
            case HumanoidPart.Torso:
                Box(s, c, red);
                Box(new Vector3(s.X * 0.45f, s.Y * 0.22f, 0.02f), new Vector3(0f, s.Y * 0.68f, (s.Z / 2f) + 0.01f), gold);
                Box(new Vector3(0.14f, 0.06f, s.Z * 0.9f), new Vector3(s.X / 2f, s.Y - 0.03f, 0f), gold);
                Box(new Vector3(0.14f, 0.06f, s.Z * 0.9f), new Vector3(-s.X / 2f, s.Y - 0.03f, 0f), gold);
                // Its top is level with the shoulders, and the added 0.4 puts its hem at s.Y -
                // (s.Y + 0.4) = -0.4, below the torso's joint whatever the torso's length. It
                // hangs 0.015 clear of the back.
                var cape = s.Y + 0.4f;
                Box(new Vector3(s.X * 0.95f, cape, 0.03f), new Vector3(0f, s.Y - (cape / 2f), (-s.Z / 2f) - 0.03f), _colors.Trim);
                break;
            case HumanoidPart.Head:
                Box(s, c, red);
                Box(new Vector3(s.X * 1.04f, s.Y * 0.26f, 0.03f), c + new Vector3(0f, 0.02f, (s.Z / 2f) + 0.005f), gold);
                // One glowing strip serves for both eyes. It reaches 0.035 beyond the face and the
                // visor 0.02, so it shows in front of the gold.
                Box(new Vector3(s.X * 0.8f, s.Y * 0.1f, 0.02f), c + new Vector3(0f, 0.02f, (s.Z / 2f) + 0.025f), Rgb(0xFF3B30), glow: true);
                break;
            case HumanoidPart.LeftArm or HumanoidPart.RightArm:
                Box(s, c, red);
                // Half the cuff's height above the arm's end, so the two finish level.
                Box(new Vector3(s.X * 1.3f, 0.15f, s.Z * 1.3f), new Vector3(0f, -s.Y + 0.075f, 0f), gold);
                break;
            // Hips, torso, head and arms are handled above, which leaves the two legs.
            default:
                Box(s, c, red);
                Boots(v);
                break;
        }
    }

    /// <summary>Broad grey stone, boulders on the shoulders, fists and knees, amber eyes under a heavy brow.</summary>
    private void Rock(HumanoidPartVisual v)
    {
        var grey = Rgb(0x8A8D8F);
        var light = Rgb(0xA6ACAF);
        var dark = Rgb(0x5F6A6A);
        var (s, c) = (v.Size, v.Center);
        switch (v.Part)
        {
            case HumanoidPart.Hips:
                Box(s * 1.05f, c, dark);
                Belt(v);
                break;
            case HumanoidPart.Torso:
                Box(s, c, grey);
                // Stone takes a radius: 0.55 of the torso's depth makes a boulder 1.1 times as
                // deep as the torso, which bulges out at front and back.
                Stone(s.Z * 0.55f, new Vector3(s.X / 2f, s.Y * 0.92f, 0f), light);
                Stone(s.Z * 0.55f, new Vector3(-s.X / 2f, s.Y * 0.92f, 0f), light);
                Stone(s.Y * 0.3f, new Vector3(0.05f, s.Y * 0.6f, s.Z * 0.3f), dark);
                Stone(s.Y * 0.32f, new Vector3(0f, s.Y * 0.55f, -s.Z * 0.35f), grey);
                break;
            case HumanoidPart.Head:
                Stone(s.X * 0.62f, c, grey);
                Box(new Vector3(s.X * 0.95f, 0.05f, 0.1f), c + new Vector3(0f, 0.05f, s.Z * 0.42f), dark);
                Eyes(c + new Vector3(0f, 0f, s.Z * 0.5f), 0.065f, new Vector3(0.06f, 0.03f, 0.02f), Rgb(0xF5B041));
                break;
            case HumanoidPart.LeftArm or HumanoidPart.RightArm:
                Box(s, c, grey);
                Stone(s.X * 0.7f, new Vector3(0f, -s.Y * 0.5f, 0f), light);
                // A radius of 0.9 arm widths, centred just above the arm's end, makes a fist that
                // hangs below the arm box.
                Stone(s.X * 0.9f, new Vector3(0f, -s.Y + 0.02f, 0f), dark);
                break;
            default:
                Box(s, c, grey);
                Stone(s.X * 0.6f, new Vector3(0f, -s.Y * 0.45f, 0.03f), light);
                Boots(v);
                break;
        }
    }

    /// <summary>Pale blue with ice crystals on the shoulders, back, crown and forearms, and a glowing core.</summary>
    private void Ice(HumanoidPartVisual v)
    {
        var pale = Rgb(0xAED6F1);
        var frost = Rgb(0xD6EAF8);
        var deep = Rgb(0x5DADE2);
        var shine = Rgb(0xE8F8FF);
        var (s, c) = (v.Size, v.Center);
        switch (v.Part)
        {
            case HumanoidPart.Hips:
                Belt(v);
                break;
            case HumanoidPart.Torso:
                Box(s, c, pale);
                // A square turned by an eighth of a circle, so it stands on a corner and spans
                // about 0.31 of the torso's width. It starts 0.002 in front of the chest, so the
                // two faces do not flicker through each other.
                Placed(MeshBuilder.Box(new Vector3(s.X * 0.22f, s.X * 0.22f, 0.02f)), new Vector3(0f, s.Y * 0.62f, (s.Z / 2f) + 0.012f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), shine, glow: true);
                // A negative turn about the forward axis leans a spike towards +x, a positive one
                // towards -x, so the shoulder spikes lean outwards.
                Crystal(0.06f, 0.3f, new Vector3(s.X * 0.42f, s.Y + 0.1f, -0.02f), Vector3.UnitZ, -0.35f, deep);
                Crystal(0.06f, 0.3f, new Vector3(-s.X * 0.42f, s.Y + 0.1f, -0.02f), Vector3.UnitZ, 0.35f, deep);
                // Three spikes down the back: the middle one is 0.26 long at 0.7 of the torso's
                // height, its neighbours 0.2 long at 0.55. The turn of -1.1 about the x axis tips
                // them backwards, away from the running direction.
                for (var i = -1; i <= 1; i++)
                {
                    Crystal(0.05f, 0.26f - (0.06f * MathF.Abs(i)), new Vector3(i * 0.1f, s.Y * (0.7f - (0.15f * MathF.Abs(i))), (-s.Z / 2f) - 0.06f),
                        Vector3.UnitX, -1.1f, frost);
                }

                break;
            case HumanoidPart.Head:
                Box(s, c, frost);
                for (var i = -1; i <= 1; i++)
                {
                    // The turn of -0.3 * i fans the crown: the middle spike is upright and 0.2
                    // high, the outer two are 0.15 high and lean away from it.
                    Crystal(0.045f, 0.2f - (0.05f * MathF.Abs(i)), c + new Vector3(i * 0.08f, (s.Y / 2f) + 0.08f, 0f), Vector3.UnitZ, -0.3f * i, deep);
                }

                Eyes(c + new Vector3(0f, 0.01f, (s.Z / 2f) + 0.01f), 0.06f, new Vector3(0.05f, 0.03f, 0.02f), Rgb(0x7FDBFF));
                break;
            case HumanoidPart.LeftArm or HumanoidPart.RightArm:
                Box(s, c, pale);
                // The left arm is on the -x side. The sign mirrors both the spike's place and its
                // lean, so it points away from the body on either arm.
                var outward = v.Part == HumanoidPart.LeftArm ? -1f : 1f;
                Crystal(0.05f, 0.22f, new Vector3(outward * s.X * 0.6f, -s.Y * 0.62f, 0f), Vector3.UnitZ, -outward * 0.9f, deep);
                Box(new Vector3(s.X * 1.15f, 0.12f, s.Z * 1.15f), new Vector3(0f, -s.Y + 0.06f, 0f), frost);
                break;
            default:
                Box(s, c, pale);
                Boots(v);
                break;
        }
    }

    /// <summary>Dark cooled rock with glowing orange cracks, eyes and molten fists.</summary>
    private void Lava(HumanoidPartVisual v)
    {
        var crust = Rgb(0x2E2420);
        var ash = Rgb(0x463029);
        var molten = Rgb(0xFF6A00);
        var bright = Rgb(0xFFA53D);
        var (s, c) = (v.Size, v.Center);
        // Cracks are 0.01 thick, so at this depth they run from 0.001 to 0.011 in front of the
        // surface: clear of the crust, yet close to it.
        var front = (s.Z / 2f) + 0.006f;
        switch (v.Part)
        {
            case HumanoidPart.Hips:
                Box(s * 1.03f, c, crust);
                Belt(v);
                break;
            case HumanoidPart.Torso:
                Box(s, c, crust);
                // The opposite turns of this crack and the next lean their upper ends towards the
                // middle of the chest.
                Crack(new Vector3(0.03f, s.Y * 0.55f, 0.01f), new Vector3(0.07f, s.Y * 0.55f, front), 0.45f, molten);
                Crack(new Vector3(0.03f, s.Y * 0.45f, 0.01f), new Vector3(-0.08f, s.Y * 0.45f, front), -0.4f, molten);
                Crack(new Vector3(s.X * 0.6f, 0.025f, 0.01f), new Vector3(0f, s.Y * 0.28f, front), 0.1f, molten);
                Box(new Vector3(0.12f, 0.12f, 0.012f), new Vector3(0f, s.Y * 0.68f, front), bright, glow: true);
                Box(new Vector3(0.14f, 0.08f, s.Z * 0.8f), new Vector3(s.X / 2f, s.Y - 0.04f, 0f), ash);
                Box(new Vector3(0.14f, 0.08f, s.Z * 0.8f), new Vector3(-s.X / 2f, s.Y - 0.04f, 0f), ash);
                break;
            case HumanoidPart.Head:
                Box(s, c, crust);
                Eyes(c + new Vector3(0f, 0.01f, (s.Z / 2f) + 0.01f), 0.07f, new Vector3(0.07f, 0.035f, 0.02f), bright);
                Crack(new Vector3(0.025f, s.Y * 0.5f, 0.01f), c + new Vector3(0.05f, s.Y * 0.2f, front), 0.5f, molten);
                break;
            case HumanoidPart.LeftArm or HumanoidPart.RightArm:
                Box(s, c, crust);
                Crack(new Vector3(0.02f, s.Y * 0.4f, 0.01f), new Vector3(0f, -s.Y * 0.4f, front), 0.2f, molten);
                Box(new Vector3(s.X * 1.2f, 0.14f, s.Z * 1.2f), new Vector3(0f, -s.Y + 0.07f, 0f), molten, glow: true);
                break;
            default:
                Box(s, c, crust);
                Box(new Vector3(s.X * 1.1f, 0.03f, s.Z * 1.1f), new Vector3(0f, -s.Y * 0.45f, 0f), molten, glow: true);
                Boots(v);
                break;
        }
    }

    /// <summary>A lean yellow runner with a red lightning bolt on a white disc and white wings at the temples.</summary>
    private void Flash(HumanoidPartVisual v)
    {
        var yellow = Rgb(0xF7DC2F);
        var red = Rgb(0xC0392B);
        var white = Rgb(0xFDFEFE);
        var (s, c) = (v.Size, v.Center);
        switch (v.Part)
        {
            case HumanoidPart.Hips:
                Belt(v);
                break;
            case HumanoidPart.Torso:
                Box(s, c, yellow);
                var front = (s.Z / 2f) + 0.006f;
                // The cylinder's axis is upright, as the flat ground ring in HeroPrefab shows, so
                // a quarter turn about x makes the disc face forwards.
                Placed(MeshBuilder.Cylinder(0.1f, 0.01f, 16), new Vector3(0f, s.Y * 0.62f, front), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), white);
                // The bolt is two strokes leaning the same way, joined by a bar, each 0.008 in
                // front of the disc's middle so that it shows on the white. Crack glows by
                // default, so glow is turned off to keep the bolt lit like the suit.
                Crack(new Vector3(0.035f, 0.13f, 0.01f), new Vector3(0.025f, s.Y * 0.7f, front + 0.008f), -0.5f, red, glow: false);
                Crack(new Vector3(0.1f, 0.03f, 0.01f), new Vector3(0f, s.Y * 0.62f, front + 0.008f), 0f, red, glow: false);
                Crack(new Vector3(0.035f, 0.13f, 0.01f), new Vector3(-0.025f, s.Y * 0.54f, front + 0.008f), -0.5f, red, glow: false);
                break;
            case HumanoidPart.Head:
                Box(s, c, yellow);
                Placed(MeshBuilder.Wedge(new Vector3(0.02f, 0.1f, 0.14f)), c + new Vector3((s.X / 2f) + 0.01f, 0.03f, -0.02f), Quaternion.Identity, white);
                Placed(MeshBuilder.Wedge(new Vector3(0.02f, 0.1f, 0.14f)), c + new Vector3((-s.X / 2f) - 0.01f, 0.03f, -0.02f), Quaternion.Identity, white);
                Eyes(c + new Vector3(0f, 0.015f, (s.Z / 2f) + 0.01f), 0.055f, new Vector3(0.05f, 0.025f, 0.02f), white);
                break;
            case HumanoidPart.LeftArm or HumanoidPart.RightArm:
                Box(s, c, yellow);
                Box(new Vector3(s.X * 1.3f, 0.13f, s.Z * 1.3f), new Vector3(0f, -s.Y + 0.065f, 0f), red);
                break;
            default:
                Box(s, c, yellow);
                Boots(v);
                break;
        }
    }

    /// <summary>
    /// The hips box grown by 2 percent rather than a narrow band, so a body that adds no hips box
    /// of its own still has hips.
    /// </summary>
    private void Belt(HumanoidPartVisual v) => Box(v.Size * 1.02f, v.Center, _colors.Trim);

    private void Boots(HumanoidPartVisual v)
    {
        var s = v.Size;
        // Covers the lowest 28 percent of the leg: the centre is 0.14 of its length above the end,
        // so the sole is level with it. The shift of 0.02 forwards gives the boot a toe.
        Box(new Vector3(s.X * 1.3f, s.Y * 0.28f, s.Z * 1.35f), new Vector3(0f, -s.Y + (s.Y * 0.14f), 0.02f), _colors.Trim);
    }

    /// <summary>
    /// The distance is measured from the middle to each eye, so 0.065 sets the eyes 0.13 apart.
    /// </summary>
    private void Eyes(Vector3 centre, float apart, Vector3 size, Vector4 color)
    {
        Box(size, centre + new Vector3(apart, 0f, 0f), color, glow: true);
        Box(size, centre - new Vector3(apart, 0f, 0f), color, glow: true);
    }

    private void Box(Vector3 size, Vector3 at, Vector4 color, bool glow = false) =>
        _pieces.Add(MeshPart.At(MeshBuilder.Box(size), at, Painted(color), glow ? 1 : 0));

    /// <summary>
    /// Stones have no glow choice; a glowing one would need the sub-mesh passed on as Box does.
    /// </summary>
    private void Stone(float radius, Vector3 at, Vector4 color) =>
        _pieces.Add(MeshPart.At(MeshBuilder.IcoSphere(radius, 0), at, Painted(color)));

    /// <summary>A body colour in the hero's scheme; the trim stays as it is, so it reads the same on every body.</summary>
    private Vector4 Painted(Vector4 color) => color == _colors.Trim ? color : _colors.Paint(color);

    /// <summary>A seam, glowing unless told otherwise: a thin box turned <paramref name="turn"/> radians about the forward axis.</summary>
    private void Crack(Vector3 size, Vector3 at, float turn, Vector4 color, bool glow = true) =>
        Placed(MeshBuilder.Box(size), at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn), color, glow);

    /// <summary>A five-sided spike standing on <paramref name="at"/>, tipped <paramref name="tip"/> radians about <paramref name="axis"/>.</summary>
    private void Crystal(float radius, float height, Vector3 at, Vector3 axis, float tip, Vector4 color) =>
        Placed(MeshBuilder.Cone(radius, height, 5), at, Quaternion.CreateFromAxisAngle(axis, tip), color);

    /// <summary>
    /// The route for turned shapes and ready-made meshes; Crack and Crystal end here, so their
    /// colours are painted once, at this point.
    /// </summary>
    private void Placed(Mesh mesh, Vector3 at, Quaternion rotation, Vector4 color, bool glow = false) =>
        _pieces.Add(MeshPart.Placed(mesh, at, rotation, Vector3.One, Painted(color), glow ? 1 : 0));
}
