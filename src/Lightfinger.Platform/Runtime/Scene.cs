using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Runtime;

/// <summary>A loaded scene: its root objects, in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(GameRuntime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameRuntime Runtime { get; }

    public string Name { get; }

    /// <summary>Position in the build list; -1 for the scene of objects that survive loads.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>The same list, for engine loops that must not allocate an enumerator.</summary>
    internal List<GameObject> RootList => _roots;

    /// <summary>Creates a root object in this scene.</summary>
    public GameObject CreateObject(string name) => new(name, Runtime, this);

    internal void AddRoot(GameObject gameObject)
    {
        if (!_roots.Contains(gameObject))
        {
            _roots.Add(gameObject);
        }
    }

    internal void RemoveRoot(GameObject gameObject) => _roots.Remove(gameObject);

    internal int RootIndexOf(GameObject gameObject) => _roots.IndexOf(gameObject);
}

/// <summary>
/// Builds a scene's objects: by code now, from content files through the loader. Called once per load,
/// inside a build batch, so components wake only after the whole scene exists.
/// </summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>Creates the scene's objects in <paramref name="scene"/>.</summary>
    void Populate(Scene scene);
}

/// <summary>A scene built by a delegate.</summary>
public sealed class CodeSceneSource(string name, Action<Scene> populate) : ISceneSource
{
    public string Name { get; } = name;

    public void Populate(Scene scene) => populate(scene);
}
