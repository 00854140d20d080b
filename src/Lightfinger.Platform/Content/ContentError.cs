using Lightfinger.Platform.Text;

namespace Lightfinger.Platform.Content;

/// <summary>
/// One problem found in a content file. <see cref="Path"/> is the object's hierarchy path with the
/// component type (e.g. "/Level1/Key/KeyInteractableObject"), <see cref="Field"/> the field
/// within it ("model.targetCount", "points[2]"); either may be empty when the problem is about
/// the file or the object itself.
/// </summary>
public sealed record ContentError(string File, int Line, string Path, string Field, string Message)
{
    private const int MaxEchoed = 1024;

    /// <summary>
    /// The one-line form: "content/levels/level_1.json:12: /Level1/Key/KeyInteractableObject.maxFXDist: expected a number, found "abc"".
    /// What it echoes of the file is escaped and cut short, so a crafted file cannot break the line or flood the terminal.
    /// </summary>
    public override string ToString()
    {
        var where = OutsideText.Clip(Field.Length == 0 ? Path : Path.Length == 0 ? Field : Path + "." + Field, MaxEchoed);
        var file = OutsideText.Clip(File, MaxEchoed);
        var message = OutsideText.Clip(Message, MaxEchoed);
        return where.Length == 0 ? $"{file}:{Line}: {message}" : $"{file}:{Line}: {where}: {message}";
    }
}
