using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Services;

namespace Lightfinger.Game.Core;

/// <summary>
/// Base of the game's managers: one current instance per concrete type, found among the loaded scenes
/// when nobody has registered one, created as a temporary object as a last resort, initialised once per
/// type (<see cref="Init"/>), with later duplicates removed. The type's statics live in the running
/// game, so two games in one process never share an instance.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>, new()
{
    /// <summary>The current instance, found or created on demand; never a destroyed one.</summary>
    public static T? instance
    {
        get
        {
            var s = State;
            if (s.m_Instance.IsAlive())
            {
                return s.m_Instance;
            }

            var runtime = GameStatics.Runtime;
            s.m_Instance = runtime.Scenes.FindActive<T>();
            if (!s.m_Instance.IsAlive())
            {
                runtime.Log.Warning("No instance of " + typeof(T).Name + ", a temporary one is created.");
                s.isTemporaryInstance = true;
                var holder = runtime.CreateObject("Temp Instance of " + typeof(T).Name);
                s.m_Instance = holder.AddComponent<T>();
                if (!s.m_Instance.IsAlive())
                {
                    runtime.Log.Error("Problem during the creation of " + typeof(T).Name);
                    s.m_Instance = null;
                }
            }

            if (!s._isInitialized && s.m_Instance is not null)
            {
                s._isInitialized = true;
                s.m_Instance.Init();
            }

            return s.m_Instance;
        }
    }

    /// <summary>The current instance if one is loaded, else null: unlike <see cref="instance"/>, never creates one.</summary>
    public static T? loadedInstance =>
        State.m_Instance.IsAlive() || GameStatics.Runtime.Scenes.FindActive<T>().IsAlive() ? instance : null;

    /// <summary>Whether the lookup ever had to create a temporary instance of this type.</summary>
    public static bool isTemporaryInstance => State.isTemporaryInstance;

    /// <summary>Whether the instance's object is marked to survive scene loads when it wakes.</summary>
    protected static bool persistOnSceneLoad
    {
        get => State.persistOnSceneLoad;
        set => State.persistOnSceneLoad = value;
    }

    private static SingletonState State => GameStatics.Get<SingletonState>();

    /// <summary>
    /// Makes the type's state in the running game now, for a subclass whose wake step replaces the base's: the first
    /// lookup, in play, then only reads it.
    /// </summary>
    protected static void PrepareState() => _ = State;

    /// <summary>The once-per-type initialisation. Does nothing here.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Registers this component as the instance, or removes it as a duplicate.</summary>
    protected override void OnWake()
    {
        var s = State;
        if (!s.m_Instance.IsAlive())
        {
            s.m_Instance = (T)this;
        }
        else if (s.m_Instance != this)
        {
            Runtime.Log.Error("Another instance of " + GetType().Name + " is already exist! Destroying self...");
            DestroyImmediate();
            return;
        }

        if (s._isInitialized)
        {
            return;
        }

        s._isInitialized = true;
        s.m_Instance.Init();
        if (s.persistOnSceneLoad)
        {
            Runtime.Scenes.DontDestroyOnLoad(GameObject);
        }
    }

    /// <summary>The base's quit step: the instance is forgotten.</summary>
    protected override void OnQuit() => State.m_Instance = null;

    private sealed class SingletonState
    {
        public T? m_Instance;
        public bool isTemporaryInstance;
        public bool persistOnSceneLoad = true;
        public bool _isInitialized;
    }
}
