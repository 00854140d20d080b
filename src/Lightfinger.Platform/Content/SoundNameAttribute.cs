namespace Lightfinger.Platform.Content;

/// <summary>
/// Marks an authored string that names a sound recipe ("ui_click" for <c>sounds/ui_click.json</c>): content
/// may write it empty (no sound), else it must name a recipe of the content folder, or it would play as silence.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SoundNameAttribute : Attribute
{
}
