/*
 * Turns a type, a method name and an optional argument text into a call that is ready to run.
 * Resolve looks in a shared cache and falls back to Find, which filters the methods by reflection
 * and has TryConvert turn the text into the parameter's type. The result holds an invoker and the
 * converted argument, so Invoke does no lookup or parsing. A failure yields a null operation and a
 * message for the content author.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Content;

/// <summary>
/// A resolved bindable operation: a public instance method marked <see cref="BindableAttribute"/>
/// with its argument already converted. Resolutions are cached per (type, operation, argument).
/// </summary>
internal sealed class BindableOperation
{
    /// <summary>
    /// Failures are kept as well as successes, so asking again for a bad binding returns the same
    /// message without another reflection pass.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, string?), (BindableOperation? Op, string Problem)> Cache = new();

    private readonly MethodInvoker _invoker;
    private readonly bool _takesArgument;
    private readonly object? _argument;

    private BindableOperation(Type componentType, MethodInfo method, object? argument)
    {
        ComponentType = componentType;
        _invoker = MethodInvoker.Create(method);
        // Find passes only methods with no parameter or one, so this flag is enough to pick the
        // matching invoker call.
        _takesArgument = method.GetParameters().Length == 1;
        _argument = argument;
    }

    public Type ComponentType { get; }

    /// <summary>
    /// Finds operation <paramref name="name"/> on <paramref name="type"/> taking no argument (when
    /// <paramref name="argument"/> is null) or one argument the text converts to.
    /// </summary>
    public static BindableOperation? Resolve(Type type, string name, string? argument, out string problem)
    {
        var (op, p) = Cache.GetOrAdd((type, name, argument), static key => Find(key.Item1, key.Item2, key.Item3));
        problem = p;
        return op;
    }

    /// <summary>Calls the operation on <paramref name="component"/>; exceptions reach the caller.</summary>
    public void Invoke(Component component)
    {
        if (_takesArgument)
        {
            _invoker.Invoke(component, _argument);
        }
        else
        {
            _invoker.Invoke(component);
        }
    }

    private static (BindableOperation?, string) Find(Type type, string name, string? argument)
    {
        // The search takes in non-public and static methods so that the message can tell a method
        // that exists but may not be bound from a name that does not exist.
        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)
            .Where(m => m.Name == name).ToList();
        var bindable = methods.Where(m => m.IsPublic && !m.IsStatic && !m.ContainsGenericParameters && m.IsDefined(typeof(BindableAttribute), true)).ToList();
        if (bindable.Count == 0)
        {
            var names = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => m.IsDefined(typeof(BindableAttribute), true)).Select(m => m.Name).Distinct().Order(StringComparer.Ordinal);
            var known = string.Join(", ", names);
            var found = methods.Count > 0 ? $"\"{name}\", which is not a public operation marked [Bindable]" : $"no operation \"{name}\"";
            return (null, $"expected a bindable operation of {type.Name} ({(known.Length > 0 ? known : "it has none")}), found {found}");
        }

        var problem = "";
        // The first overload that accepts the argument wins, in the order reflection lists them:
        // the text 3 fits an int parameter and a string one alike.
        foreach (var m in bindable)
        {
            var parameters = m.GetParameters();
            if (parameters.Length == 0 && argument is null)
            {
                return (new BindableOperation(type, m, null), "");
            }

            if (parameters.Length == 1 && argument is not null)
            {
                if (TryConvert(argument, parameters[0].ParameterType, out var value, out var expected))
                {
                    return (new BindableOperation(type, m, value), "");
                }

                // A later overload may still accept the text, so the loop goes on; if none does,
                // the message of the last failed conversion is returned.
                problem = $"expected {expected} as the argument of {type.Name}.{name}, found \"{argument}\"";
            }
        }

        // Still empty means that no overload had a fitting parameter count, for example an int
        // method bound without an argument: "expected an argument of type Int32 ..., found none".
        if (problem.Length == 0)
        {
            var takes = bindable[0].GetParameters() is { Length: 1 } ps ? "an argument of type " + ps[0].ParameterType.Name : "no argument";
            problem = $"expected {takes} for {type.Name}.{name}, found {(argument is null ? "none" : $"\"{argument}\"")}";
        }

        return (null, problem);
    }

    private static bool TryConvert(string text, Type type, out object? value, out string expected)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        // Worked out before parsing because Find needs it when conversion fails; an unsupported
        // type gets the last wording and leaves value null, which counts as failure.
        expected = type == typeof(int) ? "a whole number" : type == typeof(float) ? "a finite number"
            : type == typeof(bool) ? "true or false" : type == typeof(string) ? "a string"
            : type.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(type)) : $"a supported argument type (not {type.Name})";
        if (type == typeof(string))
        {
            value = text;
        }
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var i))
        {
            // Only a leading sign is allowed, so -3 converts while 3.0, a padded 3 or a number too
            // large for int does not.
            value = i;
        }
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f) && float.IsFinite(f))
        {
            // The finite check is needed because parsing also accepts NaN and infinity.
            value = f;
        }
        else if (type == typeof(bool) && text is "true" or "false")
        {
            value = text == "true";
        }
        else if (type.IsEnum && Enum.GetNames(type).Contains(text, StringComparer.Ordinal))
        {
            // The exact name is checked first because Enum.Parse alone would also take numbers and
            // comma-separated lists.
            value = Enum.Parse(type, text);
        }

        return value is not null;
    }
}
