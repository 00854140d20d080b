using System.Reflection;
using Lightfinger.Game.Presentation;

namespace Lightfinger.Hosting;

/// <summary>The names of the sounds the game's code plays (the constants of <see cref="Sounds"/>), each of which content must have a recipe for.</summary>
internal static class GameSounds
{
    public static IReadOnlyList<string> Names { get; } =
        typeof(Sounds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToArray();
}
