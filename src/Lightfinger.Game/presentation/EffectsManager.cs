using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Game.Core;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// Keeps ready-made instances of the visual effects, <see cref="effectPerType"/> per authored template,
/// built when it wakes, so that showing an effect needs no instantiation unless a pool is exhausted
/// (it then grows by one and never shrinks). An instance is free exactly when its object is not active
/// in the hierarchy; there is no other bookkeeping. One per game scene, reached through
/// <see cref="instance"/>; a second one removes its own object.
/// </summary>
public sealed class EffectsManager : Component
{
    /// <summary>Instances created per type when the pools are built.</summary>
    public int effectPerType = 3;

    /// <summary>The effect templates, one per type.</summary>
    public List<EffectModel> effectModels = new();

    /// <summary>The pools, built at wake.</summary>
    [NonSerialized]
    public Dictionary<EffectType, List<EffectModel>> spawnedEffects = new(EffectTypeComparer.Instance);

    /// <summary>The registered manager of the running game (possibly destroyed with its scene).</summary>
    public static EffectsManager? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    /// <summary>Reads <see cref="instance"/>.</summary>
    public static EffectsManager? Instance => instance;

    private static EffectsStatics S => GameStatics.Get<EffectsStatics>();

    /// <summary>Shows an effect of <paramref name="type"/> at a world position and Euler rotation (degrees), keeping the instance's parent.</summary>
    public void RequestEffect(EffectType type, Vector3 atPos, Vector3 rot) => Take(type, atPos, rot, reparent: false, null);

    /// <summary>As the three-argument form, then parents the instance to <paramref name="parent"/> if it is alive.</summary>
    public void RequestEffect(EffectType type, Vector3 atPos, Vector3 rot, Transform? parent) => Take(type, atPos, rot, reparent: true, parent);

    /// <summary>As <see cref="RequestEffect(EffectType, Vector3, Vector3, Transform?)"/>; returns the pool entry handed out, or null without a pool.</summary>
    public EffectModel? RequestEffectModel(EffectType type, Vector3 atPos, Vector3 rot, Transform? parent) =>
        Take(type, atPos, rot, reparent: true, parent);

    /// <summary>Switches the entry's instance off and puts it back under the manager, keeping its world pose.</summary>
    public void ReturnEffectToPool(EffectModel? currentEffectModel)
    {
        if (currentEffectModel is null || !currentEffectModel.obj.IsAlive())
        {
            return;
        }

        currentEffectModel.obj.SetActive(false);
        currentEffectModel.obj.Transform.SetParent(Transform, worldPositionStays: true);
    }

    /// <summary>Switches off every shown effect of <paramref name="type"/> within <paramref name="radius"/> of <paramref name="point"/> (a sleeper's "z" as he wakes).</summary>
    public void SwitchOffNear(EffectType type, Vector3 point, float radius)
    {
        if (!spawnedEffects.TryGetValue(type, out var pool))
        {
            return;
        }

        for (int i = 0; i < pool.Count; i++)
        {
            var obj = pool[i].obj;
            if (obj.IsAlive() && obj.ActiveInHierarchy && Vector3.Distance(obj.Transform.Position, point) <= radius)
            {
                ReturnEffectToPool(pool[i]);
            }
        }
    }

    protected override void OnWake()
    {
        var statics = S;
        if (statics.instance.IsAlive() && statics.instance != this)
        {
            Runtime.Destroy(GameObject);
            return;
        }

        statics.instance = this;
        BuildPools();
    }

    private void BuildPools()
    {
        spawnedEffects = new Dictionary<EffectType, List<EffectModel>>(EffectTypeComparer.Instance);
        foreach (var template in effectModels)
        {
            // A second template of a type is ignored: a pool grows from the first template of its type.
            if (template is null || !template.obj.IsAlive() || spawnedEffects.ContainsKey(template.effectType))
            {
                continue;
            }

            var pool = new List<EffectModel>(Math.Max(effectPerType, 0));
            for (int i = 0; i < effectPerType; i++)
            {
                pool.Add(Spawn(template));
            }

            spawnedEffects.Add(template.effectType, pool);
        }
    }

    private EffectModel? Take(EffectType type, Vector3 atPos, Vector3 rot, bool reparent, Transform? parent)
    {
        if (!spawnedEffects.TryGetValue(type, out var pool))
        {
            return null;
        }

        var taken = FindFree(pool) ?? Grow(type, pool);
        if (taken is null)
        {
            return null;
        }

        var obj = taken.obj!;
        obj.Transform.Position = atPos;
        obj.Transform.Rotation = Rotations.FromEuler(rot);
        if (reparent && parent.IsAlive())
        {
            obj.Transform.SetParent(parent, worldPositionStays: true);
        }

        obj.SetActive(true);
        return taken;
    }

    private static EffectModel? FindFree(List<EffectModel> pool)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            // A destroyed instance is not active either, but it can never be shown again.
            var obj = pool[i].obj;
            if (obj.IsAlive() && !obj.ActiveInHierarchy)
            {
                return pool[i];
            }
        }

        return null;
    }

    private EffectModel? Grow(EffectType type, List<EffectModel> pool)
    {
        foreach (var template in effectModels)
        {
            if (template is not null && template.effectType == type)
            {
                if (!template.obj.IsAlive())
                {
                    return null;
                }

                var entry = Spawn(template);
                pool.Add(entry);
                return entry;
            }
        }

        return null;
    }

    private EffectModel Spawn(EffectModel template)
    {
        var obj = Runtime.Instantiate(template.obj!, Transform);
        obj.SetActive(false);
        return new EffectModel { effectType = template.effectType, obj = obj, effectController = FirstBehaviour(obj) };
    }

    // The effect's "behaviour" is the first component on the instance's root object whose type is
    // declared in the game assembly; platform kinds such as renderers or particle systems are passed over.
    private static Component? FirstBehaviour(GameObject obj)
    {
        var gameAssembly = typeof(EffectsManager).Assembly;
        foreach (var c in obj.Components)
        {
            if (!c.IsDestroyed && c.GetType().Assembly == gameAssembly)
            {
                return c;
            }
        }

        return null;
    }

    private sealed class EffectsStatics
    {
        public EffectsManager? instance;
    }

    /// <summary>
    /// Compares effect types as the integers they are. The default comparer of an enum key boxes both values in the
    /// players' build (precompiled with the runtime as one composite image), once per effect shown.
    /// </summary>
    private sealed class EffectTypeComparer : IEqualityComparer<EffectType>
    {
        public static readonly EffectTypeComparer Instance = new();

        public bool Equals(EffectType x, EffectType y) => x == y;

        public int GetHashCode(EffectType type) => (int)type;
    }
}
