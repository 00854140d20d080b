using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Content;

/// <summary>
/// An authored call: operation <see cref="Operation"/> of the <see cref="ComponentType"/> component on
/// <see cref="Target"/>, with an optional argument (a button's click, an animation event). Written in
/// content as <c>{ "target": "/UI/Play", "component": "MenuController", "operation": "Play", "argument": 2 }</c>;
/// the loader checks it. Copies made by instantiating a template resolve again on first use.
/// </summary>
public sealed class EventBinding
{
    private BindableOperation? _operation;
    private Component? _component;

    /// <summary>The object whose component is called.</summary>
    public GameObject? Target { get; set; }

    /// <summary>Simple type name of the component on <see cref="Target"/>.</summary>
    public string ComponentType { get; set; } = "";

    /// <summary>Name of a public method marked <see cref="BindableAttribute"/>.</summary>
    public string Operation { get; set; } = "";

    /// <summary>The argument as written (invariant text), or null for an operation without one.</summary>
    public string? Argument { get; set; }

    /// <summary>
    /// Calls the operation. Never throws: a missing target, component or operation, or an exception
    /// thrown by the operation, is logged as an error to <paramref name="log"/> (the caller's runtime's). Allocates
    /// nothing once resolved.
    /// </summary>
    public void Invoke(ILog log)
    {
        try
        {
            if (!Target.IsAlive())
            {
                Fail(log, "its target object is missing or destroyed");
                return;
            }

            if (_component is null || _component.IsDestroyed || _component.GameObject != Target)
            {
                _component = FindComponent(Target!, ComponentType);
                if (_component is null)
                {
                    Fail(log, $"{Target!.Name} has no {ComponentType}");
                    return;
                }
            }

            if (_operation is null || _operation.ComponentType != _component.GetType())
            {
                _operation = BindableOperation.Resolve(_component.GetType(), Operation, Argument, out var problem);
                if (_operation is null)
                {
                    Fail(log, problem);
                    return;
                }
            }

            _operation.Invoke(_component);
        }
        catch (Exception e)
        {
            Fail(log, "it threw " + e.GetBaseException());
        }
    }

    /// <summary>
    /// Resolves the component and operation now, so the first call allocates nothing; what cannot be resolved yet is
    /// left to <see cref="Invoke"/>, which logs it when called. Never throws, logs nothing.
    /// </summary>
    public void Prepare()
    {
        if (!Target.IsAlive() || (_component is { IsDestroyed: false } resolved && resolved.GameObject == Target && _operation?.ComponentType == resolved.GetType()))
        {
            return;
        }

        _component = FindComponent(Target!, ComponentType);
        if (_component is not null && (_operation is null || _operation.ComponentType != _component.GetType()))
        {
            _operation = BindableOperation.Resolve(_component.GetType(), Operation, Argument, out _);
        }
    }

    /// <summary>The loader hands over what it resolved while checking the binding.</summary>
    internal void Prime(BindableOperation operation) => _operation = operation;

    internal static Component? FindComponent(GameObject target, string typeName)
    {
        // Indexed: an enumerator over the read-only list would be made on the heap at every resolution.
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == typeName && !c.IsDestroyed)
                {
                    return c;
                }
            }
        }

        return null;
    }

    private void Fail(ILog log, string why)
    {
        log.Write(LogLevel.Error, $"Event binding {Target?.Name ?? "?"}/{ComponentType}.{Operation} not called: {why}");
    }

    public override string ToString() => $"{Target?.GetPath() ?? "?"}/{ComponentType}.{Operation}({Argument})";
}

/// <summary>An authored list of <see cref="EventBinding"/>s, invoked in order; written in content as a JSON list of bindings.</summary>
public sealed class EventBindingList
{
    public List<EventBinding> Bindings { get; set; } = [];

    public int Count => Bindings.Count;

    /// <summary>Resolves every binding now (see <see cref="EventBinding.Prepare"/>), so the first call allocates nothing.</summary>
    public void Prepare()
    {
        for (var i = 0; i < Bindings.Count; i++)
        {
            Bindings[i].Prepare();
        }
    }

    /// <summary>Invokes every binding in order; never throws (each failure is logged to <paramref name="log"/>).</summary>
    public void Invoke(ILog log)
    {
        for (var i = 0; i < Bindings.Count; i++)
        {
            Bindings[i].Invoke(log);
        }
    }
}
