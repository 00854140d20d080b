using System.Reflection;

namespace Lightfinger.Platform.Content;

/// <summary>
/// Maps simple type names ("LevelController", "BoxCollider") to the concrete types deriving from a
/// component base type in a set of assemblies. Built once by reflection; read-only afterwards.
/// A name declared by two types is ambiguous and resolves to nothing.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    public ComponentTypeRegistry(Type baseType, IEnumerable<Assembly> assemblies)
    {
        BaseType = baseType;
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (!type.IsAbstract && !type.ContainsGenericParameters && baseType.IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
                {
                    if (!_byName.TryGetValue(type.Name, out var list))
                    {
                        _byName[type.Name] = list = [];
                    }

                    list.Add(type);
                }
            }
        }
    }

    private static readonly Lazy<ComponentTypeRegistry> LazyDefault = new(() =>
        new ComponentTypeRegistry(typeof(Objects.Component), AssembliesSeeing(typeof(Objects.Component).Assembly)));

    /// <summary>The component types of the platform and of every loaded assembly that references it (the game's), built on first use.</summary>
    public static ComponentTypeRegistry Default => LazyDefault.Value;

    /// <summary>The base type every registered type derives from.</summary>
    public Type BaseType { get; }

    /// <summary>
    /// Resolves <paramref name="name"/>; on failure <paramref name="problem"/> says what was expected
    /// (unknown name, or the full names sharing an ambiguous one).
    /// </summary>
    public bool TryResolve(string name, out Type type, out string problem)
    {
        type = typeof(object);
        if (!_byName.TryGetValue(name, out var list))
        {
            problem = $"expected a component type, found unknown type \"{name}\"";
            return false;
        }

        if (list.Count > 1)
        {
            problem = $"expected one component type, found \"{name}\" ambiguous between {string.Join(", ", list.Select(t => t.FullName))}";
            return false;
        }

        type = list[0];
        problem = "";
        return true;
    }

    /// <summary>
    /// The assemblies loaded in this process that are <paramref name="platform"/> or reference it,
    /// plus the assemblies those reference that do too (so the game assembly is found before any of
    /// its types has been touched).
    /// </summary>
    public static IReadOnlyList<Assembly> AssembliesSeeing(Assembly platform)
    {
        var name = platform.GetName().Name;
        bool Sees(Assembly a) => a == platform || a.GetReferencedAssemblies().Any(r => r.Name == name);
        var found = new List<Assembly> { platform };
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic || !Sees(a))
            {
                continue;
            }

            found.Add(a);
            foreach (var r in a.GetReferencedAssemblies())
            {
                var loaded = TryLoad(r);
                if (loaded is not null && Sees(loaded))
                {
                    found.Add(loaded);
                }
            }
        }

        return found.Distinct().ToList();
    }

    private static Assembly? TryLoad(AssemblyName name)
    {
        try
        {
            return Assembly.Load(name);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
