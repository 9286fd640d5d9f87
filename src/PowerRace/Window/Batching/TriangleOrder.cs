using System.Numerics;

namespace PowerRace.Desktop.Window.Batching;

/// <summary>
/// The order a bake's triangles are drawn in: nearest plane first for an eye before the patch. A patch is one draw,
/// so without this its faces go in build order, a building's walls before the windows on them, the ground before
/// the track on it, and the software rasteriser shades each of those pixels twice. Drawn nearest first, what lies
/// behind fails the depth test before it is shaded. Keys are whole millimetres and ties keep build order, so two
/// faces in one plane still overlap as they did.
/// </summary>
internal sealed class TriangleOrder
{
    /// <summary>The key of a triangle that faces away from the eye or has no area: after every other.</summary>
    public const int FacingAway = int.MaxValue;

    private long[] _entries = [];
    private int _count;

    /// <summary>How many triangles have been added since <see cref="Clear"/>.</summary>
    public int Count => _count;

    /// <summary>
    /// How far <paramref name="eye"/> lies in front of the plane of the triangle <paramref name="a"/>,
    /// <paramref name="b"/>, <paramref name="c"/> (wound so that (b − a) × (c − a) points out of its front), in whole
    /// millimetres; <see cref="FacingAway"/> when it is behind the plane or the triangle has no area. Among faces
    /// that turn towards an eye, one whose plane is nearer can hide one whose plane is farther, never the other way.
    /// </summary>
    public static int Key(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        var cross = Vector3.Cross(b - a, c - a);
        var length = cross.Length();
        if (!(length > 0f) || !float.IsFinite(length))
        {
            return FacingAway;
        }

        var distance = Vector3.Dot(cross / length, eye - a);
        if (!(distance >= 0f))
        {
            return FacingAway;
        }

        // Past about two thousand kilometres every face ranks the same; nothing in a level is that far.
        return (int)MathF.Min(MathF.Round(distance * 1000f), FacingAway - 1);
    }

    public void Clear() => _count = 0;

    /// <summary>Adds the next triangle (numbered in the order added) with its <see cref="Key"/>.</summary>
    public void Add(int key)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, Math.Max(256, _entries.Length * 2));
        }

        // The key in the high half and the number in the low half: one plain sort orders by key, then build order.
        _entries[_count] = ((long)key << 32) | (uint)_count;
        _count++;
    }

    /// <summary>Sorts what was added; <see cref="TriangleAt"/> then gives the triangles nearest first.</summary>
    public void Sort() => _entries.AsSpan(0, _count).Sort();

    /// <summary>The number (in the order added) of the triangle drawn <paramref name="position"/>th.</summary>
    public int TriangleAt(int position) => (int)(uint)_entries[position];
}
