using System.Reflection;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.UI;

/// <summary>
/// An authored call a button makes when clicked: the public parameterless operation
/// <see cref="Operation"/> of the component named <see cref="ComponentType"/> on <see cref="Target"/>.
/// Resolved on first use; failures are logged, never thrown.
/// </summary>
public sealed class ClickBinding
{
    private Component? _component;
    private Action? _call;

    public GameObject? Target { get; set; }

    /// <summary>Simple type name of the component (a base type's name also matches).</summary>
    public string ComponentType { get; set; } = "";

    public string Operation { get; set; } = "";

    public void Invoke(ILog log)
    {
        try
        {
            if (!Target.IsAlive())
            {
                log.Write(LogLevel.Error, $"Click binding {ComponentType}.{Operation} not called: its target is missing");
                return;
            }

            if (_call is null || _component is null || _component.IsDestroyed || _component.GameObject != Target)
            {
                _component = Find(Target!, ComponentType);
                var method = _component?.GetType().GetMethod(Operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
                if (_component is null || method is null || method.ReturnType != typeof(void))
                {
                    log.Write(LogLevel.Error, $"Click binding {Target!.Name}/{ComponentType}.{Operation} not called: no such component or operation");
                    _call = null;
                    return;
                }

                _call = method.CreateDelegate<Action>(_component);
            }

            _call();
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, $"Click binding {Target?.Name}/{ComponentType}.{Operation} threw {e.GetBaseException()}");
        }
    }

    private static Component? Find(GameObject target, string typeName)
    {
        foreach (var c in target.Components)
        {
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
}
