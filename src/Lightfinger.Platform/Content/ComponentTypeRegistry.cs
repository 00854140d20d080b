using System.Reflection;

namespace Lightfinger.Platform.Content;

/// <summary>
/// Maps simple type names ("LevelController", "BoxCollider") to the concrete component types of the assemblies the
/// host names (the platform's and the game's). Only public top-level types with a parameterless constructor register:
/// nested and internal helpers can never be named by content. Built once; read-only afterwards.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers the public top-level concrete types deriving from <paramref name="baseType"/> in
    /// <paramref name="assemblies"/>.
    /// </summary>
    /// <exception cref="ComponentTypeConflictException">Two registered types share a simple name.</exception>
    public ComponentTypeRegistry(Type baseType, IEnumerable<Assembly> assemblies)
    {
        BaseType = baseType;
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var type in assembly.GetExportedTypes())
            {
                if (!type.IsPublic || type.IsAbstract || type.ContainsGenericParameters || !baseType.IsAssignableFrom(type)
                    || type.GetConstructor(Type.EmptyTypes) is null)
                {
                    continue;
                }

                if (_byName.TryGetValue(type.Name, out var other))
                {
                    throw new ComponentTypeConflictException(type.Name, other, type);
                }

                _byName[type.Name] = type;
            }
        }
    }

    /// <summary>The base type every registered type derives from.</summary>
    public Type BaseType { get; }

    /// <summary>The registered types, by simple name.</summary>
    public IReadOnlyDictionary<string, Type> Types => _byName;

    /// <summary>Resolves <paramref name="name"/>; on failure <paramref name="problem"/> says what was expected.</summary>
    public bool TryResolve(string name, out Type type, out string problem)
    {
        if (_byName.TryGetValue(name, out var found))
        {
            type = found;
            problem = "";
            return true;
        }

        type = typeof(object);
        problem = $"expected a component type, found unknown type \"{name}\"";
        return false;
    }
}

/// <summary>Two component types that content would name alike: a start-up error of the build, never of content.</summary>
public sealed class ComponentTypeConflictException(string name, Type first, Type second)
    : Exception($"component type name \"{name}\" is declared by both {first.FullName} ({first.Assembly.GetName().Name}) and {second.FullName} ({second.Assembly.GetName().Name})")
{
    /// <summary>The shared simple name.</summary>
    public string TypeName { get; } = name;
}
