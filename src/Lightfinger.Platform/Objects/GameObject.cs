using Lightfinger.Platform.Runtime;

namespace Lightfinger.Platform.Objects;

/// <summary>
/// A scene object: a name, an active flag, a layer, a <see cref="Transform"/> and a list of components.
/// Scene objects belong to a <see cref="Runtime"/> and one of its scenes and run their components'
/// callbacks; template objects (<see cref="CreateTemplate"/>) belong to no scene, never run anything,
/// and are copied into a scene by <see cref="GameRuntime.Instantiate"/>.
/// </summary>
public sealed class GameObject
{
    private static int s_templateIds;

    private readonly List<Component> _components = new();
    private Func<(GameObject? Root, IReadOnlyList<Content.ContentError> Errors)>? _load;
    private (GameObject? Root, IReadOnlyList<Content.ContentError> Errors)? _loaded;
    private bool _activeSelf = true;
    private int _layer;

    internal GameObject(string name, GameRuntime? runtime, Scene? scene)
    {
        Name = name;
        Runtime = runtime;
        Scene = scene;
        Id = runtime?.NextObjectId() ?? Interlocked.Decrement(ref s_templateIds);
        Transform = new Transform(this);
        scene?.AddRoot(this);
    }

    public string Name { get; set; }

    /// <summary>Identity number, unique among the objects of a runtime (templates have negative ones).</summary>
    public int Id { get; }

    /// <summary>Collision and trigger layer, 0 to 31 (values outside are clamped).</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public Transform Transform { get; }

    /// <summary>The running game, or null for a template object.</summary>
    public GameRuntime? Runtime { get; }

    /// <summary>The scene holding this object; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Runtime is null;

    /// <summary>True once the object has been destroyed; such a reference reads as missing.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, in a live scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsTemplate || IsDestroyed)
            {
                return false;
            }

            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list, for engine loops that must not allocate an enumerator.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>A new template root object, outside every scene.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, null);

    /// <summary>
    /// Whether this is an empty template standing in for a template file loaded when first used (named as the file,
    /// "levels/level_1"); <see cref="GameRuntime.LoadTemplate"/> gives the template it stands for.
    /// </summary>
    public bool IsStandIn => _load is not null;

    /// <summary>A stand-in whose template <paramref name="load"/> loads (once) with the file's errors.</summary>
    internal static GameObject CreateStandIn(string name, Func<(GameObject? Root, IReadOnlyList<Content.ContentError> Errors)> load) =>
        new(name, null, null) { _load = load };

    /// <summary>The stand-in's template and errors, loaded on the first call; <paramref name="firstTime"/> on that call only.</summary>
    internal (GameObject? Root, IReadOnlyList<Content.ContentError> Errors) LoadStoodFor(out bool firstTime)
    {
        lock (_load!)
        {
            firstTime = _loaded is null;
            _loaded ??= _load();
            return _loaded.Value;
        }
    }

    /// <summary>A new child object under this one (a template child for a template).</summary>
    public GameObject CreateChild(string name)
    {
        var child = new GameObject(name, Runtime, null);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>
    /// Sets the own active flag. Activating wakes and enables the components that become active;
    /// deactivating disables them.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// Adds a new component. On an active scene object it wakes and is enabled before this returns (inside a
    /// scene load or <see cref="GameRuntime.Instantiate"/>, when the whole batch is built); on a template it only
    /// holds authored values. Throws for a destroyed object.
    /// </summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component of <paramref name="type"/>, which needs a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        }

        return Attach((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Appends this object's components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends the components of the type on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The path of names from the scene root, "/Level/Door/Keyhole".</summary>
    public string GetPath()
    {
        var names = new Stack<string>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            names.Push(t.GameObject.Name);
        }

        return "/" + string.Join('/', names);
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal int SceneRootIndex() => Scene?.RootIndexOf(this) ?? 0;

    internal void OnParentChanged(Transform? parent)
    {
        if (IsTemplate)
        {
            return;
        }

        var newScene = parent?.GameObject.Scene ?? Scene;
        if (parent is null)
        {
            newScene?.AddRoot(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        if (newScene != Scene)
        {
            SetSceneRecursive(newScene);
        }
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        if (Runtime is null)
        {
            return;
        }

        bool isActive = ActiveInHierarchy;
        if (isActive != wasActive)
        {
            Runtime.Lifecycle.OnActiveChanged(this, isActive);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.SetSceneRecursive(scene);
        }
    }

    private Component Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}");
        }

        component.Attach(this);
        _components.Add(component);
        Runtime?.Lifecycle.OnComponentAdded(component);
        return component;
    }
}
