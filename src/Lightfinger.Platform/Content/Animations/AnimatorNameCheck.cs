using System.Reflection;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Content.Animations;

/// <summary>
/// Checks the animator names a component's code uses (<see cref="SetsAnimatorParameterAttribute"/>,
/// <see cref="ReadsAnimatorStateAttribute"/>) against the controller of the animator it drives: each parameter there
/// with the kind the code sets, each state in one of its layers. Each problem is one error of the controller file,
/// reported once however many characters share the controller.
/// </summary>
internal sealed class AnimatorNameCheck(Func<string, string> fileLabel)
{
    private static readonly Dictionary<Type, (SetsAnimatorParameterAttribute[] Parameters, ReadsAnimatorStateAttribute[] States)> Uses = [];

    private readonly HashSet<(AnimatorController, string)> _reported = [];
    private readonly List<Component> _components = [];

    /// <summary>Adds to <paramref name="errors"/> every name that a component in <paramref name="root"/>'s tree uses and its controller lacks.</summary>
    public void Check(GameObject root, string owner, List<ContentError> errors)
    {
        _components.Clear();
        root.GetComponentsInChildren(_components, includeInactive: true);
        foreach (var component in _components)
        {
            var (parameters, states) = UsesOf(component.GetType());
            foreach (var p in parameters)
            {
                if (ControllerOf(component, p.Field) is not { } controller)
                {
                    continue;
                }

                var found = controller.Parameters.FirstOrDefault(x => x.Name == p.Name);
                if (found?.Type != p.Type && _reported.Add((controller, "p:" + p.Name)))
                {
                    errors.Add(new ContentError(fileLabel(controller.Name), 1, "", "parameters",
                        $"expected a {Kind(p.Type)} parameter \"{p.Name}\" that {component.GetType().Name} sets (on {component.GameObject.GetPath()} of {owner}), "
                        + (found is null ? "found none" : $"found a {Kind(found.Type)}")));
                }
            }

            foreach (var s in states)
            {
                if (ControllerOf(component, s.Field) is { } controller
                    && !controller.Layers.Any(l => l.States.Any(x => x.Name == s.Name)) && _reported.Add((controller, "s:" + s.Name)))
                {
                    errors.Add(new ContentError(fileLabel(controller.Name), 1, "", "layers",
                        $"expected a state \"{s.Name}\" that {component.GetType().Name} waits for (on {component.GameObject.GetPath()} of {owner}), found none"));
                }
            }
        }
    }

    private static string Kind(AnimatorParameterType type) => type.ToString().ToLowerInvariant();

    private static (SetsAnimatorParameterAttribute[], ReadsAnimatorStateAttribute[]) UsesOf(Type type)
    {
        lock (Uses)
        {
            if (!Uses.TryGetValue(type, out var uses))
            {
                uses = ([.. type.GetCustomAttributes<SetsAnimatorParameterAttribute>()], [.. type.GetCustomAttributes<ReadsAnimatorStateAttribute>()]);
                Uses[type] = uses;
            }

            return uses;
        }
    }

    private static AnimatorController? ControllerOf(Component component, string? field)
    {
        var holder = field is null
            ? component
            : component.GetType().GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(component) as Component;
        var animator = holder as Animator ?? holder?.GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        return animator?.Controller;
    }
}
