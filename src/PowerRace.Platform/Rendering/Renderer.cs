namespace PowerRace.Platform.Rendering;

/// <summary>
/// Base of everything drawn with materials. <see cref="SharedMaterials"/> are the assets set when the
/// object is built and are never changed through the renderer; <see cref="Material"/> and
/// <see cref="Materials"/> make this renderer's own copies on first use. The copies are runtime state,
/// so an instantiated copy of the object starts again from the shared materials.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _sharedMaterials = [];

    [NonSerialized]
    private Material?[]? _own;

    /// <summary>Whether the renderer casts shadows, for renderers that draw them.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The number of material slots (one per sub-mesh).</summary>
    public int MaterialCount => _sharedMaterials.Length;

    /// <summary>The shared materials, one per slot (a copy of the list). Setting them drops this renderer's own copies.</summary>
    public Material?[] SharedMaterials
    {
        get => [.. _sharedMaterials];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sharedMaterials = [.. value];
            _own = null;
        }
    }

    /// <summary>The shared material of slot 0. Setting it drops this renderer's own copy of slot 0.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            EnsureSlots(1);
            _sharedMaterials[0] = value;
            if (_own is not null)
            {
                _own[0] = null;
            }
        }
    }

    /// <summary>
    /// This renderer's own material of slot 0, copied from the shared one the first time it is asked for
    /// (a fresh default material when the slot is empty). Setting it makes the given material this
    /// renderer's own, leaving the shared one alone.
    /// </summary>
    public Material Material
    {
        get => GetOwnMaterial(0);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EnsureSlots(1);
            _own ??= new Material?[_sharedMaterials.Length];
            _own[0] = value;
        }
    }

    /// <summary>This renderer's own copies of every slot (made on first use), as a new array.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[_sharedMaterials.Length];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = GetOwnMaterial(i);
            }

            return result;
        }
    }

    /// <summary>This renderer's own copy of slot <paramref name="index"/>, made on first use.</summary>
    public Material GetOwnMaterial(int index)
    {
        if (index == 0)
        {
            EnsureSlots(1);
        }

        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _sharedMaterials.Length);
        _own ??= new Material?[_sharedMaterials.Length];
        return _own[index] ??= _sharedMaterials[index] is { } shared ? new Material(shared) : new Material("default");
    }

    /// <summary>Whether this renderer has made (or been given) its own material for the slot.</summary>
    public bool HasOwnMaterial(int index) => _own is not null && (uint)index < (uint)_own.Length && _own[index] is not null;

    /// <summary>What slot <paramref name="index"/> draws with: this renderer's own material when it has one, else the shared one.</summary>
    public Material? GetDrawMaterial(int index)
    {
        if ((uint)index >= (uint)_sharedMaterials.Length)
        {
            return null;
        }

        return (_own is not null ? _own[index] : null) ?? _sharedMaterials[index];
    }

    private void EnsureSlots(int count)
    {
        if (_sharedMaterials.Length >= count)
        {
            return;
        }

        Array.Resize(ref _sharedMaterials, count);
        if (_own is not null)
        {
            Array.Resize(ref _own, count);
        }
    }
}
