using System.Numerics;
using PowerRace.Platform.Animation;
using PowerRace.Game.Content.Scenes;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The low-poly look of each body part: a few tinted boxes (and cones for horns) combined into one mesh per
/// part, so a part is drawn with one call. Characters face +z; limbs hang along −y from their joint.
/// </summary>
internal static class CharacterMeshes
{
    private static readonly Vector4 Eyes = new(0.08f, 0.08f, 0.1f, 1f);
    private static readonly Vector4 Gunmetal = new(0.16f, 0.17f, 0.19f, 1f);

    /// <summary>
    /// Boxes whose biggest face is smaller than this, in square metres (eyes, buckles, straps, seams), are left
    /// out of a part's low-detail stand-in: from as far as it is drawn they would cover a pixel or two.
    /// </summary>
    public const float LowDetailMinFace = 0.012f;

    /// <summary>
    /// The mesh of <paramref name="part"/>, its box of <paramref name="size"/> centred at <paramref name="center"/>,
    /// with its low-detail stand-in for far away: the same big boxes without the small trims. A figure that is
    /// <paramref name="onlyLookedAt"/> (never cut, so its mesh is only ever drawn) also loses the faces hidden
    /// inside its own boxes; the stand-in, which is only drawn, always does. Its far form is its biggest box alone.
    /// </summary>
    public static Mesh Build(CharacterLook look, HumanoidPart part, Vector3 size, Vector3 center, bool onlyLookedAt = false)
    {
        var cube = MeshBuilder.Box(1f);
        var pieces = new List<MeshPart>();
        var bigPieces = new List<MeshPart>();
        var boxes = new List<(Vector3 Centre, Vector3 Size)>();
        var bigBoxes = new List<(Vector3 Centre, Vector3 Size)>();
        MeshPart? main = null;
        var mainVolume = 0f;

        void Box(Vector3 boxSize, Vector3 at, Vector4 color)
        {
            var piece = MeshPart.Placed(cube, at, Quaternion.Identity, boxSize, color);
            pieces.Add(piece);
            var volume = boxSize.X * boxSize.Y * boxSize.Z;
            if (volume > mainVolume)
            {
                main = piece;
                mainVolume = volume;
            }

            boxes.Add((at, boxSize));
            if (BiggestFace(boxSize) >= LowDetailMinFace)
            {
                bigPieces.Add(piece);
                bigBoxes.Add((at, boxSize));
            }
        }

        switch (part)
        {
            case HumanoidPart.Hips:
                Hips(look, size, center, Box);
                break;
            case HumanoidPart.Torso:
                Torso(look, size, center, Box);
                break;
            case HumanoidPart.Head:
                Head(look, size, center, Box, pieces);
                break;
            case HumanoidPart.LeftArm:
            case HumanoidPart.RightArm:
                Arm(look, size, center, part == HumanoidPart.RightArm, Box);
                break;
            case HumanoidPart.LeftLeg:
            case HumanoidPart.RightLeg:
                Leg(look, size, center, Box);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(part), part, "Unknown part.");
        }

        var name = $"{look.Kind} {part}";
        var mesh = MeshBuilder.Combine(pieces, name);
        if (onlyLookedAt)
        {
            mesh = HiddenFaces.TrimEnclosed(mesh, boxes, name);
        }

        if (bigPieces.Count > 0 && bigPieces.Count < pieces.Count)
        {
            mesh.LowDetail = HiddenFaces.TrimEnclosed(MeshBuilder.Combine(bigPieces, name + " far"), bigBoxes, name + " far");
        }

        // From much farther the part is its biggest box alone, in that box's colour.
        if (main is { } only && pieces.Count > 1)
        {
            mesh.FarForm = MeshBuilder.Combine([only], name + " far form");
        }

        return mesh;
    }

    private static float BiggestFace(Vector3 v) => MathF.Max(v.X * v.Y, MathF.Max(v.Y * v.Z, v.X * v.Z));

    private static void Hips(CharacterLook look, Vector3 s, Vector3 c, Action<Vector3, Vector3, Vector4> box)
    {
        box(s, c, look.Trousers);
        box(new Vector3(s.X * 1.04f, s.Y * 0.45f, s.Z * 1.06f), c + new Vector3(0f, s.Y * 0.3f, 0f), look.Trim);
        box(new Vector3(s.X * 0.18f, s.Y * 0.35f, 0.03f), c + new Vector3(0f, s.Y * 0.3f, (s.Z * 0.53f) + 0.01f), look.Accent);
    }

    private static void Torso(CharacterLook look, Vector3 s, Vector3 c, Action<Vector3, Vector3, Vector4> box)
    {
        box(s, c, look.Top);
        var top = c.Y + (s.Y / 2f);
        var front = c.Z + (s.Z / 2f);

        // The neck fills the gap up to the head.
        box(new Vector3(s.X * 0.3f, 0.08f * s.Y, s.Z * 0.45f), new Vector3(0f, top + (0.03f * s.Y), 0f), look.Skin);
        switch (look.Kind)
        {
            case FigureKind.Gang:
                // An open jacket over the shirt: two front panels and a collar.
                box(new Vector3(s.X * 0.34f, s.Y * 0.96f, 0.03f), new Vector3(-s.X * 0.33f, c.Y, front + 0.01f), look.Accent);
                box(new Vector3(s.X * 0.34f, s.Y * 0.96f, 0.03f), new Vector3(s.X * 0.33f, c.Y, front + 0.01f), look.Accent);
                box(new Vector3(s.X * 1.02f, s.Y * 0.1f, s.Z * 1.04f), new Vector3(0f, top - (s.Y * 0.05f), 0f), look.Accent);
                break;
            case FigureKind.Soldier:
                // Vest with two pouches.
                box(new Vector3(s.X * 1.08f, s.Y * 0.7f, s.Z * 1.14f), new Vector3(0f, c.Y - (s.Y * 0.1f), 0f), look.Accent);
                box(new Vector3(s.X * 0.3f, s.Y * 0.18f, 0.06f), new Vector3(-s.X * 0.25f, c.Y - (s.Y * 0.25f), front + 0.06f), look.Trim);
                box(new Vector3(s.X * 0.3f, s.Y * 0.18f, 0.06f), new Vector3(s.X * 0.25f, c.Y - (s.Y * 0.25f), front + 0.06f), look.Trim);
                break;
            case FigureKind.Boss:
                // Shoulder plates, a chest emblem and a cape hanging to the knees.
                var pad = new Vector3(s.X * 0.42f, s.Y * 0.2f, s.Z * 1.25f);
                box(pad, new Vector3(-s.X * 0.52f, top - (s.Y * 0.06f), 0f), look.Trim);
                box(pad, new Vector3(s.X * 0.52f, top - (s.Y * 0.06f), 0f), look.Trim);
                box(new Vector3(s.X * 0.36f, s.Y * 0.3f, 0.04f), new Vector3(0f, c.Y + (s.Y * 0.12f), front + 0.02f), look.Accent);
                box(new Vector3(s.X * 0.7f, s.Y * 0.12f, 0.045f), new Vector3(0f, c.Y - (s.Y * 0.22f), front + 0.02f), look.Trim);
                box(new Vector3(s.X * 1.1f, s.Y * 1.9f, 0.05f), new Vector3(0f, top - (s.Y * 0.95f), c.Z - (s.Z / 2f) - 0.05f), look.Accent);
                break;
        }
    }

    private static void Head(CharacterLook look, Vector3 s, Vector3 c, Action<Vector3, Vector3, Vector4> box, List<MeshPart> pieces)
    {
        box(s, c, look.Skin);
        var front = c.Z + (s.Z / 2f);
        var eye = new Vector3(s.X * 0.16f, s.Y * 0.1f, 0.02f);
        box(eye, new Vector3(-s.X * 0.22f, c.Y + (s.Y * 0.08f), front + 0.005f), Eyes);
        box(eye, new Vector3(s.X * 0.22f, c.Y + (s.Y * 0.08f), front + 0.005f), Eyes);
        switch (look.Kind)
        {
            case FigureKind.Gang:
                box(new Vector3(s.X * 1.05f, s.Y * 0.24f, s.Z * 1.05f), c + new Vector3(0f, s.Y * 0.42f, -s.Z * 0.02f), look.Hair);
                box(new Vector3(s.X * 1.08f, s.Y * 0.14f, s.Z * 1.08f), c + new Vector3(0f, s.Y * 0.25f, 0f), look.Accent);
                box(new Vector3(s.X * 0.14f, s.Y * 0.3f, 0.03f), c + new Vector3(s.X * 0.2f, s.Y * 0.05f, -(s.Z * 0.55f)), look.Accent);
                break;
            case FigureKind.Soldier:
                box(new Vector3(s.X * 1.2f, s.Y * 0.42f, s.Z * 1.2f), c + new Vector3(0f, s.Y * 0.36f, 0f), look.Trim);
                box(new Vector3(s.X * 1.22f, s.Y * 0.06f, s.Z * 0.3f), c + new Vector3(0f, s.Y * 0.16f, s.Z * 0.55f), look.Trim);
                box(new Vector3(s.X * 0.7f, s.Y * 0.08f, 0.02f), c + new Vector3(0f, -s.Y * 0.2f, s.Z * 0.5f), look.Hair);
                break;
            case FigureKind.Boss:
                // A visor across the eyes and two horns swept outward.
                box(new Vector3(s.X * 1.04f, s.Y * 0.22f, 0.05f), c + new Vector3(0f, s.Y * 0.1f, s.Z * 0.5f), look.Trim);
                box(new Vector3(s.X * 1.06f, s.Y * 0.3f, s.Z * 1.06f), c + new Vector3(0f, s.Y * 0.38f, 0f), look.Hair);
                var horn = MeshBuilder.Cone(s.X * 0.12f, s.Y * 0.7f, 8);
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.6f);
                    pieces.Add(MeshPart.Placed(horn, c + new Vector3(side * s.X * 0.55f, s.Y * 0.55f, 0f), tilt, Vector3.One, look.Accent));
                }

                break;
        }
    }

    private static void Arm(CharacterLook look, Vector3 s, Vector3 c, bool right, Action<Vector3, Vector3, Vector4> box)
    {
        var length = s.Y;
        var tip = c.Y - (length / 2f);
        box(new Vector3(s.X * 1.08f, length * 0.55f, s.Z * 1.08f), new Vector3(0f, tip + (length * 0.725f), 0f), look.Top);
        var hands = look.Kind == FigureKind.Gang ? look.Skin : look.Trim;
        switch (look.Kind)
        {
            case FigureKind.Boss:
                // Armoured forearms ending in big fists.
                box(new Vector3(s.X * 1.15f, length * 0.47f, s.Z * 1.15f), new Vector3(0f, tip + (length * 0.235f), 0f), look.Trim);
                box(new Vector3(s.X * 1.45f, s.X * 1.3f, s.Z * 1.45f), new Vector3(0f, tip - (s.X * 0.35f), 0f), look.Accent);
                break;
            default:
                box(new Vector3(s.X * 0.9f, length * 0.47f, s.Z * 0.9f), new Vector3(0f, tip + (length * 0.235f), 0f), look.Skin);
                box(new Vector3(s.X * 1.15f, s.X * 1.1f, s.Z * 1.15f), new Vector3(0f, tip - (s.X * 0.3f), 0f), hands);
                break;
        }

        if (right && look.Kind == FigureKind.Soldier)
        {
            // The rifle lies along the arm past the hand, so raising the arm to aim points it ahead.
            box(new Vector3(0.05f, 0.62f, 0.06f), new Vector3(0f, tip - 0.2f, s.Z * 0.55f), Gunmetal);
            box(new Vector3(0.07f, 0.18f, 0.1f), new Vector3(0f, tip + 0.05f, s.Z * 0.6f), look.Trousers);
            box(new Vector3(0.045f, 0.06f, 0.12f), new Vector3(0f, tip - 0.12f, s.Z * 0.9f), Gunmetal);
        }
    }

    private static void Leg(CharacterLook look, Vector3 s, Vector3 c, Action<Vector3, Vector3, Vector4> box)
    {
        var length = s.Y;
        var tip = c.Y - (length / 2f);
        box(s, c, look.Trousers);
        var shoeHeight = look.Kind == FigureKind.Gang ? s.X * 0.55f : s.X * 1.3f;
        box(new Vector3(s.X * 1.15f, shoeHeight, s.Z * 1.2f), new Vector3(0f, tip + (shoeHeight / 2f), 0f), look.Shoes);
        box(new Vector3(s.X * 1.1f, s.X * 0.5f, s.Z * 0.75f), new Vector3(0f, tip + (s.X * 0.25f), s.Z * 0.85f), look.Shoes);
        if (look.Kind == FigureKind.Boss)
        {
            box(new Vector3(s.X * 1.12f, length * 0.14f, s.Z * 1.12f), new Vector3(0f, c.Y, s.Z * 0.04f), look.Trim);
        }
    }
}
