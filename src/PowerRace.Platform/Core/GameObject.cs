using System.Diagnostics.CodeAnalysis;

namespace PowerRace.Platform;

/// <summary>
/// A node of the scene graph: a name, a tag, a physics layer, a transform and its components.
/// Activity is hierarchical: an object is active in the hierarchy when it and all its parents are active.
/// </summary>
public sealed class GameObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new(4);
    private int _layer;

    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _destroyed;

    /// <summary>Where the object stands among its world's objects in the order they were made.</summary>
    internal long _registration;
    internal bool _destroyRequested;
    internal bool _persistent;
    internal int _sceneIndex;

    /// <summary>Creates an active root object in <paramref name="world"/>'s current scene.</summary>
    public GameObject(World world, string name = "GameObject")
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Name = name;
        Transform = new Transform { GameObject = this };
        _components.Add(Transform);
        _activeInHierarchy = true;
        world.Register(this);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = DefaultTag;

    public Transform Transform { get; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A physics layer is 0 to 31.");
            }

            if (_layer != value)
            {
                _layer = value;
                World.Physics.LayerChanged(this);
                Transform.WakeWatcher();
            }
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Whether this object lives on across scene loads.</summary>
    public bool SurvivesSceneLoads => Transform.Root.GameObject._persistent;

    /// <summary>False once destroyed. Prefer the <c>IsAlive()</c> extension, which also handles null.</summary>
    public bool IsDestroyed => _destroyed;

    internal List<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Activating an active object does nothing; deactivating runs <c>OnDisable</c> and ends its routines.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed)
        {
            return;
        }

        _activeSelf = value;
        World.RefreshActivity(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        if (_destroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        }

        component.GameObject = this;
        _components.Add(component);
        World.OnComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c._destroyed && c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Appends this object's components of type <typeparamref name="T"/> to <paramref name="results"/> without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in _components)
        {
            if (!c._destroyed && c is T t)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Searches this object, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            if (child.GameObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Searches this object, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if ((includeInactive || go._activeInHierarchy) && go.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public override string ToString() => Name;
}
