using Lightfinger.Platform.Animation;

namespace Lightfinger.Platform.Content.Animations;

/// <summary>A loaded animation file: a clip or a controller (null when broken) and every error found in it.</summary>
public sealed record ContentAnimation(string Name, object? Asset, IReadOnlyList<ContentError> Errors)
{
    public bool IsValid => Asset is not null && Errors.Count == 0;
}

/// <summary>
/// The animation files of a content folder (animations/**.json), each parsed and built once and cached
/// by name ("animations/officer/walk"). A file says what it is with <c>"kind": "clip"</c> or
/// <c>"kind": "controller"</c>. Loading never throws. Main thread only.
/// </summary>
internal sealed class AnimationAssets(ContentLibrary library)
{
    public const string Folder = "animations";

    private readonly Dictionary<string, ContentAnimation?> _cache = new(StringComparer.Ordinal);

    public static bool IsAnimationPath(string name) => name.StartsWith(Folder + "/", StringComparison.Ordinal);

    /// <summary>The file <paramref name="name"/>, or null when there is no such file.</summary>
    public ContentAnimation? Load(string name)
    {
        if (_cache.TryGetValue(name, out var cached))
        {
            return cached;
        }

        _cache[name] = null;
        var errors = new List<ContentError>();
        var file = library.Label(name);
        object? asset = null;
        try
        {
            if (library.RefuseOutside(name + ".json", file) is { } outside)
            {
                errors.Add(outside);
            }
            else if (library.Files.Read(name + ".json") is { } bytes)
            {
                asset = Build(name, bytes, file, errors);
            }
            else
            {
                return null;
            }
        }
        catch (Exception ex)
        {
            errors.Add(new ContentError(file, 1, "", "", "expected loadable content, found the loader failed: " + ex.GetBaseException().Message));
        }

        var loaded = new ContentAnimation(name, errors.Count == 0 ? asset : null, errors.OrderBy(e => e.Line).ToList());
        _cache[name] = loaded;
        return loaded;
    }

    /// <summary>Whether a content name may be loaded (reported where it is written when not); see <see cref="ContentLibrary.IsInside"/>.</summary>
    public bool IsInside(string name, ContentValueReader reader, ValueSite site, int line) => library.IsInside(name, reader, site, line);

    /// <summary>The clip a controller names: the clip, null for a broken one (noted as left out), or missing.</summary>
    public ClipLookup Clip(string name)
    {
        var loaded = Load(name);
        if (loaded is null)
        {
            return new ClipLookup(null, true);
        }

        NoteLeftOut(loaded);
        return loaded.Asset is AnimationClip clip ? new ClipLookup(clip, false) : new ClipLookup(null, loaded.Asset is not null);
    }

    /// <summary>A broken file that loaded content refers to: its references read as null; the runtime logs its errors.</summary>
    public void NoteLeftOut(ContentAnimation loaded)
    {
        if (!loaded.IsValid)
        {
            library.NoteLeftOut(loaded.Name, loaded.Errors);
        }
    }

    private object? Build(string name, byte[] bytes, string file, List<ContentError> errors)
    {
        var root = ContentJson.Parse(bytes, file, errors);
        if (root is null)
        {
            return null;
        }

        var values = new ContentValueReader(file, errors);
        if (root.Kind != ContentNodeKind.Object)
        {
            values.Fail(AnimationNodes.Site(""), root, "an animation file: an object with \"kind\"");
            return null;
        }

        var kind = root.Get("kind");
        switch (kind?.Text)
        {
            case "clip" when kind.Kind == ContentNodeKind.String:
                return new ClipFileReader(values, library.Registry).Read(name, root);
            case "controller" when kind.Kind == ContentNodeKind.String:
                _cache[name] = null;
                return new ControllerFileReader(values, Clip, IsInside).Read(name, root);
            default:
                values.Fail(AnimationNodes.Site("kind"), kind ?? root, "\"clip\" or \"controller\"");
                return null;
        }
    }
}
