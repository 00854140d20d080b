using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Runtime;

/// <summary>
/// Loads scenes by build index. A load replaces the loaded scenes: their objects are destroyed (with
/// their routines and delayed calls), except those marked by <see cref="DontDestroyOnLoad"/>. Loads run
/// at the end of a frame: <see cref="LoadScene"/> at the end of the current frame, a background load
/// (<see cref="LoadSceneAsync"/>) at the end of the next one. Main thread only.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private IReadOnlyList<ISceneSource> _buildList;
    private readonly List<Scene> _loaded = new();
    private SceneLoadOperation? _pending;

    internal SceneManager(GameRuntime runtime, IReadOnlyList<ISceneSource> buildList)
    {
        _runtime = runtime;
        _buildList = buildList;
        Persistent = new Scene(runtime, "DontDestroyOnLoad", -1);
    }

    /// <summary>The scenes loaded from the build list, in load order.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>The scene of objects that survive loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Where objects created without a parent go: the last loaded scene.</summary>
    public Scene ActiveScene => _loaded.Count > 0 ? _loaded[^1] : Persistent;

    /// <summary>Raised after every scene load, at once or in the background, once the new scene's objects have woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public int BuildCount => _buildList.Count;

    /// <summary>
    /// Replaces the scenes by build index with freshly loaded ones (content edited while the game runs). The loaded
    /// scenes play on as they were built; the next load of an index builds it from <paramref name="buildList"/>.
    /// </summary>
    public void ReplaceBuildList(IReadOnlyList<ISceneSource> buildList) => _buildList = buildList;

    /// <summary>Loads the scene at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(int buildIndex) => Request(buildIndex, framesToWait: 0);

    /// <summary>Loads the scene in the background; poll <see cref="SceneLoadOperation.IsDone"/> once per frame.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => Request(buildIndex, framesToWait: 1);

    /// <summary>Marks a root object (and its children) to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        var obj = root.GameObject;
        if (obj.Scene == Persistent || obj.IsTemplate)
        {
            return;
        }

        obj.Scene?.RemoveRoot(obj);
        obj.SetSceneRecursive(Persistent);
        Persistent.AddRoot(obj);
    }

    /// <summary>The first component of type <typeparamref name="T"/> that is enabled on an active object in any scene.</summary>
    public T? FindActive<T>()
        where T : class
    {
        foreach (var scene in _loaded)
        {
            var found = Find<T>(scene);
            if (found is not null)
            {
                return found;
            }
        }

        return Find<T>(Persistent);
    }

    /// <summary>Every scene holding objects: the loaded ones and the persistent one.</summary>
    public IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _loaded)
        {
            yield return s;
        }

        yield return Persistent;
    }

    internal void LoadNow(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)_buildList.Count)
        {
            _runtime.Log.Write(Services.LogLevel.Error, $"No scene with build index {buildIndex}.");
            return;
        }

        foreach (var scene in _loaded)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                _runtime.Lifecycle.DestroyObjectNow(root);
            }
        }

        _loaded.Clear();
        var source = _buildList[buildIndex];
        var next = new Scene(_runtime, source.Name, buildIndex);
        _loaded.Add(next);
        using (_runtime.Lifecycle.BeginBuild())
        {
            try
            {
                source.Populate(next);
            }
            catch (Exception ex)
            {
                _runtime.Log.Write(Services.LogLevel.Error, $"Building scene {source.Name} failed: {ex}");
            }
        }

        SceneLoaded?.Invoke(next);
    }

    /// <summary>Runs at the end of each frame: completes a due load.</summary>
    internal void EndFrame()
    {
        if (_pending is null)
        {
            return;
        }

        if (_pending.FramesToWait > 0)
        {
            _pending.FramesToWait--;
            return;
        }

        var op = _pending;
        _pending = null;
        LoadNow(op.BuildIndex);
        op.IsDone = true;
    }

    private SceneLoadOperation Request(int buildIndex, int framesToWait)
    {
        // A newer request replaces one not yet done.
        if (_pending is not null)
        {
            _pending.IsDone = true;
        }

        _pending = new SceneLoadOperation(buildIndex) { FramesToWait = framesToWait };
        return _pending;
    }

    private static T? Find<T>(Scene scene)
        where T : class
    {
        foreach (var root in scene.RootList)
        {
            var found = FindIn<T>(root);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static T? FindIn<T>(GameObject obj)
        where T : class
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        foreach (var c in obj.ComponentList)
        {
            if (c is T match && c.Enabled && !c.IsDestroyed)
            {
                return match;
            }
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindIn<T>(obj.Transform.GetChild(i).GameObject);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}

/// <summary>A requested scene load; <see cref="IsDone"/> turns true once the new scene is built.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    public int BuildIndex { get; }

    /// <summary>True once the scene is built (at the end of a frame), or once a newer request replaced this one.</summary>
    public bool IsDone { get; internal set; }

    internal int FramesToWait { get; set; }
}
