using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Content;

/// <summary>
/// The root objects a file's paths start from: "/Level1/Key" finds root "Level1" by the name it is
/// written with in that file (a template instance keeps its template's scope even when renamed).
/// </summary>
internal sealed class ReferenceScope
{
    private readonly Dictionary<string, GameObject> _roots = new(StringComparer.Ordinal);

    public void AddRoot(string writtenName, GameObject root) => _roots.TryAdd(writtenName, root);

    /// <summary>The object at <paramref name="path"/>, or null with what went missing.</summary>
    public GameObject? Find(string path, out string missing)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        missing = "";
        if (parts.Length == 0 || !_roots.TryGetValue(parts[0], out var current))
        {
            missing = parts.Length == 0 ? "an empty path" : $"no root object \"{(parts.Length == 0 ? "" : parts[0])}\"";
            return null;
        }

        for (var i = 1; i < parts.Length; i++)
        {
            var next = current.Transform.Find(parts[i]);
            if (next is null)
            {
                missing = $"no \"{parts[i]}\" under {current.GetPath()}";
                return null;
            }

            current = next.GameObject;
        }

        return current;
    }
}

/// <summary>A written reference waiting for the whole file to exist.</summary>
internal sealed record PendingReference(ContentValueReader Reader, ReferenceScope Scope, ValueSite Site, string Path, Type Type, Action<object?> Assign);

/// <summary>Finds the template a reference names; see <see cref="ContentReferences.ResolveAll"/>.</summary>
internal delegate bool ResolveTemplate(PendingReference reference, out GameObject? root);

/// <summary>Collects the references of one build and resolves them once every object exists.</summary>
internal sealed class ContentReferences
{
    private readonly List<PendingReference> _pending = [];

    public static bool IsReference(Type type) =>
        type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    public void Add(PendingReference reference) => _pending.Add(reference);

    /// <summary>
    /// Resolves every pending reference; each that finds nothing is one error. A path without a
    /// leading '/' names a template file; <paramref name="resolveTemplate"/> returns false after
    /// reporting a problem, or true with the template root (null for a broken template left out).
    /// </summary>
    public void ResolveAll(ResolveTemplate resolveTemplate)
    {
        foreach (var r in _pending)
        {
            GameObject? obj;
            if (!r.Path.StartsWith('/'))
            {
                if (!resolveTemplate(r, out obj) || obj is null)
                {
                    continue;
                }
            }
            else if ((obj = r.Scope.Find(r.Path, out var missing)) is null)
            {
                r.Reader.Error(r.Site, r.Site.Line, $"expected a path to an object in this file, found \"{r.Path}\" ({missing})");
                continue;
            }

            object? value = r.Type == typeof(GameObject) ? obj
                : r.Type == typeof(Transform) ? obj.Transform
                : obj.GetComponent(r.Type);
            if (value is null)
            {
                r.Reader.Error(r.Site, r.Site.Line, $"expected an object with a {r.Type.Name}, found \"{r.Path}\" without one");
                continue;
            }

            try
            {
                r.Assign(value);
            }
            catch (Exception e)
            {
                r.Reader.Error(r.Site, r.Site.Line, $"expected a reference the field accepts, found it refused: {e.GetBaseException().Message}");
            }
        }

        _pending.Clear();
    }
}
