namespace Lightfinger.Platform.Content;

/// <summary>
/// One problem found in a content file. <see cref="Path"/> is the object's hierarchy path with the
/// component type (e.g. "/Level1/Key/KeyInteractableObject"), <see cref="Field"/> the field
/// within it ("model.targetCount", "points[2]"); either may be empty when the problem is about
/// the file or the object itself.
/// </summary>
public sealed record ContentError(string File, int Line, string Path, string Field, string Message)
{
    /// <summary>The one-line form: "content/levels/level_1.json:12: /Level1/Key/KeyInteractableObject.maxFXDist: expected a number, found "abc"".</summary>
    public override string ToString()
    {
        var where = Field.Length == 0 ? Path : Path.Length == 0 ? Field : Path + "." + Field;
        return where.Length == 0 ? $"{File}:{Line}: {Message}" : $"{File}:{Line}: {where}: {Message}";
    }
}
