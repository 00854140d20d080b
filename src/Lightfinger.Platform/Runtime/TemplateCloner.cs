using System.Collections;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Runtime;

/// <summary>
/// Deep-copies an object tree into a scene. Components are created fresh (their constructors set the
/// run-time state), then their authored values are copied: references into the copied tree are
/// remapped to the copies, references outside it are kept, and lists, arrays and plain records are
/// copied so that no two copies share mutable data.
/// </summary>
internal sealed class TemplateCloner
{
    /// <summary>
    /// Keyed by identity, so two sources that compare equal still get separate copies. Plain
    /// records join the objects and components here during the second pass.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Neither collection is cleared, so a second call on the same instance would write the first
    /// call's component values again.
    /// </summary>
    private readonly List<(Component Source, Component Copy)> _components = new();

    public GameObject Clone(GameObject source, Scene scene, Transform? parent)
    {
        var root = CopyObject(source, scene, parent);
        CopyAuthoredValues();
        return root;
    }

    /// <summary>Copies several roots as one tree, so references between them are remapped too.</summary>
    public void CloneAll(IReadOnlyList<GameObject> roots, Scene scene)
    {
        foreach (var root in roots)
        {
            CopyObject(root, scene, null);
        }

        CopyAuthoredValues();
    }

    private void CopyAuthoredValues()
    {
        foreach (var (from, to) in _components)
        {
            CopyMembers(CopyPlan.Of(from.GetType()), from, to);
        }
    }

    private void CopyMembers(CopyPlan plan, object from, object to)
    {
        foreach (var step in plan.Steps)
        {
            var value = step.Member.GetValue(from);
            switch (step.Kind)
            {
                case CopyKind.Shared:
                    break;
                case CopyKind.Remapped:
                    value = value is not null && _map.TryGetValue(value, out var mapped) ? mapped : value;
                    break;
                default:
                    value = CloneValue(value);
                    break;
            }

            step.Member.SetValue(to, value);
        }
    }

    private GameObject CopyObject(GameObject source, Scene scene, Transform? parent)
    {
        GameObject copy;
        if (parent is null)
        {
            copy = scene.CreateObject(source.Name);
        }
        else
        {
            copy = parent.GameObject.CreateChild(source.Name);
        }

        copy.Layer = source.Layer;
        var st = source.Transform;
        copy.Transform.LocalPosition = st.LocalPosition;
        copy.Transform.LocalRotation = st.LocalRotation;
        copy.Transform.LocalScale = st.LocalScale;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        _map[source] = copy;
        _map[st] = copy.Transform;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so a reference to it is kept as it is.
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = copy.AddComponent(c.GetType());
            cc.Enabled = c.Enabled;
            _map[c] = cc;
            _components.Add((c, cc));
        }

        for (int i = 0; i < st.ChildCount; i++)
        {
            CopyObject(st.GetChild(i).GameObject, scene, copy.Transform);
        }

        return copy;
    }

    private object? CloneValue(object? value)
    {
        if (value is null)
        {
            return null;
        }

        var type = value.GetType();
        if (CopyPlan.IsImmutable(type))
        {
            return value;
        }

        if (value is GameObject or Transform or Component)
        {
            return _map.TryGetValue(value, out var mapped) ? mapped : value;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CloneValue(array.GetValue(i)), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
            {
                copy.Add(CloneValue(item));
            }

            return copy;
        }

        if (value is Delegate)
        {
            return null;
        }

        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
        {
            // Not copyable as a record (no parameterless constructor): share it.
            return value;
        }

        // A plain record (class or struct with references): copy its authored members.
        if (!type.IsValueType && _map.TryGetValue(value, out var already))
        {
            return already;
        }

        var record = Activator.CreateInstance(type)!;
        if (!type.IsValueType)
        {
            _map[value] = record;
        }

        CopyMembers(CopyPlan.Of(type), value, record);
        return record;
    }
}
