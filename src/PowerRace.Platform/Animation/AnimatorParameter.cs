namespace PowerRace.Platform.Animation;

/// <summary>A bool parameter declared on a controller; animators keep their own value of it.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, bool defaultValue, int index)
    {
        Name = name;
        Id = Animator.StringToHash(name);
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int Id { get; }

    public bool DefaultValue { get; }

    internal int Index { get; }

    public override string ToString() => Name;
}
