namespace PowerRace.Platform.Animation;

/// <summary>
/// The asset an <see cref="Animator"/> runs: layers of states with their clips and transitions, and the
/// declared bool parameters. Build it once; every animator that uses it keeps its own playback state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> _layers = [];
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<int, AnimatorParameter> _parametersById = [];
    private readonly List<AnimationClip> _clips = [];
    private int _clipsVersion = -1;

    public AnimatorController(string name = "")
    {
        Name = name ?? "";
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Every clip the states play, each once, in the order the states were added (layer by layer).</summary>
    public IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            if (_clipsVersion != Version)
            {
                RebuildClipList();
            }

            return _clips;
        }
    }

    /// <summary>Grows with every change of layers, states or parameters, so animators can catch up.</summary>
    internal int Version { get; private set; }

    public AnimatorLayer AddLayer(string name = "Base Layer")
    {
        var layer = new AnimatorLayer(this, name ?? "", _layers.Count);
        _layers.Add(layer);
        Touch();
        return layer;
    }

    public AnimatorParameter AddBool(string name, bool defaultValue = false)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("A parameter needs a name.", nameof(name));
        }

        var id = Animator.StringToHash(name);
        if (_parametersById.TryGetValue(id, out var existing))
        {
            throw new ArgumentException(
                existing.Name == name
                    ? $"Controller '{Name}' already has a parameter '{name}'."
                    : $"Parameter '{name}' has the same id as '{existing.Name}'; rename one of them.",
                nameof(name));
        }

        var p = new AnimatorParameter(name, defaultValue, _parameters.Count);
        _parameters.Add(p);
        _parametersById.Add(id, p);
        Touch();
        return p;
    }

    public AnimatorParameter? FindParameter(string name) =>
        name is not null && _parametersById.TryGetValue(Animator.StringToHash(name), out var p) && p.Name == name ? p : null;

    public AnimatorParameter? FindParameter(int id) => _parametersById.GetValueOrDefault(id);

    /// <summary>The first layer's state of that name, or, failing that, the first found in a later layer.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var layer in _layers)
        {
            if (layer.FindState(name) is { } s)
            {
                return s;
            }
        }

        return null;
    }

    internal void Touch() => Version++;

    private void RebuildClipList()
    {
        _clips.Clear();
        foreach (var layer in _layers)
        {
            foreach (var state in layer.States)
            {
                if (state.Clip is { } clip && !_clips.Contains(clip))
                {
                    _clips.Add(clip);
                }
            }
        }

        _clipsVersion = Version;
    }

    public override string ToString() => Name;
}
