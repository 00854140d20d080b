using System.Numerics;

namespace Lightfinger.Platform.Content;

/// <summary>
/// A parsed content file: a scene (several root objects) or a template (one root object). Field
/// values stay as <see cref="ContentNode"/>s until a build converts them against the real component
/// types. Immutable once parsed, so one cached document serves every build.
/// </summary>
internal sealed class ContentDocument(string file, bool isScene, IReadOnlyList<ObjectEntry> roots)
{
    public string File { get; } = file;

    public bool IsScene { get; } = isScene;

    public IReadOnlyList<ObjectEntry> Roots { get; } = roots;
}

/// <summary>One object as written: its own settings, components and children, or an instance of a template.</summary>
internal sealed class ObjectEntry
{
    public required string Name { get; init; }

    /// <summary>Hierarchy path within the file ("/Level1/Key").</summary>
    public required string Path { get; init; }

    public required int Line { get; init; }

    public bool? Active { get; init; }

    public int? Layer { get; init; }

    public Vector3? Position { get; init; }

    public Vector3? Rotation { get; init; }

    public Vector3? Scale { get; init; }

    public List<ComponentEntry> Components { get; } = [];

    public List<ObjectEntry> Children { get; } = [];

    /// <summary>The template this object instances ("effects/sparkle"), or null.</summary>
    public string? Instance { get; init; }

    public List<OverrideEntry> Overrides { get; } = [];
}

/// <summary>One component as written; <see cref="Fields"/> is the object node of its fields, or null.</summary>
internal sealed record ComponentEntry(Type Type, int Line, bool? Enabled, ContentNode? Fields);

/// <summary>
/// A change to an object inside a template instance: <see cref="Target"/> is the path below the
/// instance root ("" for the root); fields are written into its component of type <see cref="Component"/>,
/// the written parts of its local transform replace the template's, and <see cref="Children"/> are
/// added under it (clothes and props on a character's bones).
/// </summary>
internal sealed record OverrideEntry(string Target, int Line, Type? Component, bool? Active, ContentNode? Fields)
{
    public Vector3? Position { get; init; }

    public Vector3? Rotation { get; init; }

    public Vector3? Scale { get; init; }

    public List<ObjectEntry> Children { get; } = [];
}
