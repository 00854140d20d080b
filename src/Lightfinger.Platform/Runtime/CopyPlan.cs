using System.Collections.Concurrent;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Runtime;

/// <summary>
/// How a template copy treats each authored value of one type, decided once from the declared types: values that
/// cannot change are shared, references to objects and components are remapped to the copies, and everything else
/// (lists, arrays, plain records, values typed as a base) is copied by looking at the value itself. Plans are made
/// when content loads (<see cref="Prepare"/>), so the first copy of a type costs what every later one does. Any thread.
/// </summary>
internal sealed class CopyPlan
{
    private static readonly ConcurrentDictionary<Type, CopyPlan> s_plans = new();
    private static readonly ConcurrentDictionary<Type, bool> s_immutable = new();

    private CopyPlan(Type type)
    {
        var members = AuthoredMembers.Of(type);
        Steps = new CopyStep[members.Count];
        for (int i = 0; i < members.Count; i++)
        {
            Steps[i] = new CopyStep(members[i], KindOf(members[i].Type));
        }
    }

    public CopyStep[] Steps { get; }

    public static CopyPlan Of(Type type) => s_plans.GetOrAdd(type, static t => new CopyPlan(t));

    /// <summary>Makes the plans of every component type under <paramref name="root"/> and of the records their values hold.</summary>
    public static void Prepare(GameObject root)
    {
        var seen = new HashSet<Type>();
        PrepareTree(root, seen);
    }

    /// <summary>Whether values of <paramref name="type"/> can be shared between copies: primitives, enums, strings and structs of only those.</summary>
    public static bool IsImmutable(Type type) => s_immutable.GetOrAdd(type, static t => ComputeImmutable(t, 0));

    private static void PrepareTree(GameObject obj, HashSet<Type> seen)
    {
        foreach (var c in obj.Components)
        {
            PrepareType(c.GetType(), seen);
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            PrepareTree(obj.Transform.GetChild(i).GameObject, seen);
        }
    }

    private static void PrepareType(Type type, HashSet<Type> seen)
    {
        if (!seen.Add(type))
        {
            return;
        }

        foreach (var step in Of(type).Steps)
        {
            if (step.Kind == CopyKind.ByValue && RecordTypeIn(step.Member.Type) is { } record)
            {
                PrepareType(record, seen);
            }
        }
    }

    /// <summary>The plain record type a declared type holds (itself, or the element of a list or array), if any.</summary>
    private static Type? RecordTypeIn(Type declared)
    {
        var t = declared.IsArray ? declared.GetElementType()!
            : declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>) ? declared.GetGenericArguments()[0]
            : declared;
        if (KindOf(t) != CopyKind.ByValue || t.IsAbstract || t.IsInterface || t == typeof(object) || typeof(Delegate).IsAssignableFrom(t))
        {
            return null;
        }

        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null ? t : null;
    }

    private static CopyKind KindOf(Type declared)
    {
        if (IsImmutable(declared))
        {
            return CopyKind.Shared;
        }

        return typeof(GameObject).IsAssignableFrom(declared) || typeof(Transform).IsAssignableFrom(declared) || typeof(Component).IsAssignableFrom(declared)
            ? CopyKind.Remapped
            : CopyKind.ByValue;
    }

    private static bool ComputeImmutable(Type t, int depth)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal))
        {
            return true;
        }

        if (!t.IsValueType || depth > 4)
        {
            return false;
        }

        foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            if (!ComputeImmutable(f.FieldType, depth + 1))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>What a copy does with one authored value.</summary>
internal enum CopyKind
{
    /// <summary>Shared as it is (it cannot change).</summary>
    Shared,

    /// <summary>A reference to an object or component: the copy's, when it was copied too.</summary>
    Remapped,

    /// <summary>Copied by what the value turns out to be.</summary>
    ByValue,
}

internal readonly record struct CopyStep(AuthoredMember Member, CopyKind Kind);
