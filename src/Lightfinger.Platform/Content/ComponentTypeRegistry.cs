using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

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
    /// <paramref name="platform"/> and the assemblies that reference it: those loaded in this process
    /// and those next to the application (so the game assembly is found before any of its types has
    /// been touched).
    /// </summary>
    public static IReadOnlyList<Assembly> AssembliesSeeing(Assembly platform)
    {
        var name = platform.GetName().Name!;
        var found = new List<Assembly> { platform };
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == name))
            {
                found.Add(a);
            }
        }

        foreach (var file in FilesNextToApp())
        {
            if (ReferencesByName(file, name) && TryLoad(file) is { } loaded)
            {
                found.Add(loaded);
            }
        }

        return found.Distinct().ToList();
    }

    private static IEnumerable<string> FilesNextToApp()
    {
        try
        {
            return Directory.GetFiles(AppContext.BaseDirectory, "*.dll");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    // Reads only the metadata tables, so assemblies that do not see the platform are never loaded.
    private static bool ReferencesByName(string file, string name)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata)
            {
                return false;
            }

            var md = pe.GetMetadataReader();
            return md.AssemblyReferences.Any(h => md.GetString(md.GetAssemblyReference(h).Name) == name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            return false;
        }
    }

    private static Assembly? TryLoad(string file)
    {
        try
        {
            return Assembly.Load(AssemblyName.GetAssemblyName(file));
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
