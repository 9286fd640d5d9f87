namespace PowerRace.Platform.Animation;

/// <summary>
/// A designer-drawn function of one float: keys joined by cubic Hermite segments. Before the first key and
/// after the last the curve holds their values; an empty curve is 0 everywhere. A component's curve is
/// copied with it when its object is instantiated.
/// </summary>
public sealed class AnimationCurve : IDeepCopy
{
    private readonly List<Keyframe> _keys = [];
    private float[] _in = [];
    private float[] _out = [];
    private bool _dirty;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys)
        {
            Insert(k);
        }
    }

    public AnimationCurve(IEnumerable<Keyframe> keys)
        : this([.. keys])
    {
    }

    public int Length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A copy of the keys, in time order.</summary>
    public Keyframe[] Keys => [.. _keys];

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart, TangentMode.Linear), new Keyframe(timeEnd, valueEnd, TangentMode.Linear));

    /// <summary>An S-curve that leaves and arrives flat.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value, 0f, 0f), new Keyframe(timeEnd, value, 0f, 0f));

    /// <summary>Adds a key, keeping time order (after any key at the same time); returns its index.</summary>
    public int AddKey(Keyframe key) => Insert(key);

    public int AddKey(float time, float value) => Insert(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        _keys.RemoveAt(index);
        _dirty = true;
    }

    public float Evaluate(float time)
    {
        var n = _keys.Count;
        if (n == 0)
        {
            return 0f;
        }

        if (float.IsNaN(time))
        {
            return float.NaN;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        if (time >= _keys[n - 1].Time)
        {
            return _keys[n - 1].Value;
        }

        if (_dirty)
        {
            RecomputeTangents();
        }

        // The segment [i, i + 1] with keys[i].Time <= time < keys[i + 1].Time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = _keys[lo];
        var b = _keys[hi];
        var span = b.Time - a.Time;
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * span * _out[lo]) + (h01 * b.Value) + (h11 * span * _in[hi]);
    }

    public object DeepCopy(Func<object?, object?> remap) => new AnimationCurve([.. _keys]);

    private int Insert(Keyframe key)
    {
        var i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > key.Time)
        {
            i--;
        }

        _keys.Insert(i, key);
        _dirty = true;
        return i;
    }

    private void RecomputeTangents()
    {
        var n = _keys.Count;
        if (_in.Length != n)
        {
            _in = new float[n];
            _out = new float[n];
        }

        for (var i = 0; i < n; i++)
        {
            var k = _keys[i];
            var before = i > 0 ? Slope(_keys[i - 1], k) : float.NaN;
            var after = i < n - 1 ? Slope(k, _keys[i + 1]) : float.NaN;
            switch (k.Mode)
            {
                case TangentMode.Free:
                    _in[i] = k.InTangent;
                    _out[i] = k.OutTangent;
                    break;
                case TangentMode.Linear:
                    _in[i] = float.IsNaN(before) ? 0f : before;
                    _out[i] = float.IsNaN(after) ? 0f : after;
                    break;
                default:
                    var t = SmoothTangent(i);
                    _in[i] = t;
                    _out[i] = t;
                    break;
            }
        }

        _dirty = false;
    }

    private float SmoothTangent(int i)
    {
        if (i == 0 || i == _keys.Count - 1)
        {
            return 0f;
        }

        var prev = _keys[i - 1];
        var k = _keys[i];
        var next = _keys[i + 1];

        // A peak or dip stays flat so the curve never passes beyond the key's value.
        if ((k.Value - prev.Value) * (next.Value - k.Value) <= 0f)
        {
            return 0f;
        }

        var span = next.Time - prev.Time;
        var slope = span > 0f ? (next.Value - prev.Value) / span : 0f;

        // Fritsch–Carlson: no steeper than three times the gentler neighbouring segment keeps each segment monotonic.
        var limit = 3f * MathF.Min(MathF.Abs(Slope(prev, k)), MathF.Abs(Slope(k, next)));
        return Math.Clamp(slope, -limit, limit);
    }

    /// <summary>Slope between two keys; 0 for keys at the same time (a step).</summary>
    private static float Slope(Keyframe a, Keyframe b)
    {
        var span = b.Time - a.Time;
        return span > 0f ? (b.Value - a.Value) / span : 0f;
    }
}
