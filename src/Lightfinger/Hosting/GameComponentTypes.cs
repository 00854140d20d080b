using Lightfinger.Game.Core;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Hosting;

/// <summary>The component types content may name: the platform's and the game's, and no others.</summary>
internal static class GameComponentTypes
{
    private static readonly Lazy<ComponentTypeRegistry> Shared = new(() => new ComponentTypeRegistry(typeof(Component),
        [typeof(Component).Assembly, typeof(GameManager).Assembly]));

    /// <summary>Built on first use; throws <see cref="ComponentTypeConflictException"/> when two types share a name.</summary>
    public static ComponentTypeRegistry Registry => Shared.Value;

    /// <summary>The registry, or null with the conflict printed as a start-up error.</summary>
    public static ComponentTypeRegistry? TryGet()
    {
        try
        {
            return Registry;
        }
        catch (ComponentTypeConflictException e)
        {
            Console.Error.WriteLine($"lightfinger: {e.Message}");
            return null;
        }
    }
}
