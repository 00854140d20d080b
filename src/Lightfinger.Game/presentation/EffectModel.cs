using Lightfinger.Platform.Objects;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// One effect: in <see cref="EffectsManager.effectModels"/> a type and its template, in a pool a type
/// and one live instance.
/// </summary>
public sealed class EffectModel
{
    public EffectType effectType;

    /// <summary>The template (authored list) or the instance (pool entry).</summary>
    public GameObject? obj;

    /// <summary>Pool entries only: the instance's first behaviour component, or none.</summary>
    [NotAuthored]
    public Component? effectController;
}
