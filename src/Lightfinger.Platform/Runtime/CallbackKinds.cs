using System.Collections.Concurrent;
using System.Reflection;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Runtime;

/// <summary>Which per-frame callbacks a component type overrides, found once per type.</summary>
[Flags]
internal enum CallbackKinds
{
    None = 0,
    PhysicsStep = 1,
    Update = 2,
    LateUpdate = 4,
    FirstFrame = 8,
    Quit = 16,
}

internal static class CallbackKindsOf
{
    private static readonly ConcurrentDictionary<Type, CallbackKinds> s_cache = new();

    public static CallbackKinds Get(Type type) => s_cache.GetOrAdd(type, Find);

    private static CallbackKinds Find(Type type)
    {
        var kinds = CallbackKinds.None;
        if (Overrides(type, "OnPhysicsStep"))
        {
            kinds |= CallbackKinds.PhysicsStep;
        }

        if (Overrides(type, "OnUpdate"))
        {
            kinds |= CallbackKinds.Update;
        }

        if (Overrides(type, "OnLateUpdate"))
        {
            kinds |= CallbackKinds.LateUpdate;
        }

        if (Overrides(type, "OnFirstFrame"))
        {
            kinds |= CallbackKinds.FirstFrame;
        }

        if (Overrides(type, "OnQuit"))
        {
            kinds |= CallbackKinds.Quit;
        }

        return kinds;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must lie in Component, so a same-named method declared with new does
        // not count, while an override inherited from an intermediate class does.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// An ordered list of components for one callback. Removal leaves a hole that is compacted later, so
/// adds and removes during iteration are safe and cost no allocation in steady state.
/// </summary>
internal sealed class CallbackList
{
    // Room for a busy level's components from the start: one enabled in play (an effect near an item) must not grow it.
    private readonly List<Component?> _items = new(512);
    private readonly Func<Component, int> _getSlot;
    private readonly Action<Component, int> _setSlot;
    private int _holes;

    public CallbackList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    /// <summary>
    /// Includes holes, so a walk up to this count must skip null entries.
    /// </summary>
    public int Count => _items.Count;

    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (_getSlot(c) >= 0)
        {
            return;
        }

        _setSlot(c, _items.Count);
        // A component removed and added again goes to the end and loses its earlier place.
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        int slot = _getSlot(c);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        _setSlot(c, -1);
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var c = _items[read];
            if (c is null)
            {
                continue;
            }

            // With A, hole, C the slot of C changes from 2 to 1, and the leftover third entry is
            // trimmed below.
            _setSlot(c, write);
            _items[write++] = c;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
