using System.Numerics;

namespace PowerRace.Platform.Rendering;

/// <summary>
/// A beam drawn through a list of points. Points are in this object's local space unless
/// <see cref="UseWorldSpace"/> is set; the width runs from <see cref="StartWidth"/> to <see cref="EndWidth"/>.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [Vector3.Zero, Vector3.UnitZ];
    private float _startWidth = 0.1f;
    private float _endWidth = 0.1f;

    public bool UseWorldSpace { get; set; }

    /// <summary>Beam colour, RGBA in 0..1, multiplied with the material colour.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public float StartWidth
    {
        get => _startWidth;
        set => _startWidth = CheckWidth(value);
    }

    public float EndWidth
    {
        get => _endWidth;
        set => _endWidth = CheckWidth(value);
    }

    /// <summary>The number of points. Growing keeps the existing points and adds zeros.</summary>
    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref _positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Replaces every point (and the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions) => _positions = positions.ToArray();

    /// <summary>Point <paramref name="index"/> in world space, where it is drawn.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_positions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {_positions.Length} line points.");
        }
    }

    private static float CheckWidth(float value) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A line width is finite and not negative.");
}
