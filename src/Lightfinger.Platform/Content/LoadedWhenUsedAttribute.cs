namespace Lightfinger.Platform.Content;

/// <summary>
/// Marks an authored object field whose template file is not loaded with the file that writes it: the field holds a
/// stand-in (<see cref="Objects.GameObject.IsStandIn"/>) until the game first needs the template
/// (<see cref="Runtime.GameRuntime.LoadTemplate"/>), which then loads and checks the file. A name that leads out of the
/// content folder, a scene or a file that is not there is still an error where it is written; a file that is there but
/// broken is left out of play when it is first needed. <c>validate</c> checks every file either way.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LoadedWhenUsedAttribute : Attribute
{
}
