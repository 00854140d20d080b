using System.Text.Json;
using Lightfinger.Platform.Content;

namespace Lightfinger.Hosting.Proofs;

/// <summary>
/// The campaign's levels in play order: the <c>levelObj</c> of each entry of <c>levelModels</c>, the level list of the
/// first scene of the project that has one (the game scene), as template paths such as <c>levels/level_1</c>.
/// </summary>
internal static class CampaignLevels
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The level templates of the campaign in <paramref name="files"/>; empty when no scene lists any.</summary>
    public static IReadOnlyList<string> Read(IContentFiles files, ContentProject project)
    {
        foreach (var scene in project.Scenes)
        {
            if (Read(files, scene + ".json") is { } levels)
                return levels;
        }

        return [];
    }

    private static List<string>? Read(IContentFiles files, string path)
    {
        try
        {
            if (files.Read(path) is not { } bytes)
                return null;
            using var document = JsonDocument.Parse(bytes, Lenient);
            if (Find(document.RootElement) is not { } models)
                return null;
            return models.EnumerateArray()
                .Select(m => m.ValueKind == JsonValueKind.Object && m.TryGetProperty("levelObj", out var obj) && obj.ValueKind == JsonValueKind.String ? obj.GetString()! : "")
                .ToList();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return null;
        }
    }

    private static JsonElement? Find(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in element.EnumerateObject())
            {
                if (property.Name == "levelModels" && property.Value.ValueKind == JsonValueKind.Array)
                    return property.Value;
                if (Find(property.Value) is { } found)
                    return found;
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                if (Find(item) is { } found)
                    return found;
            }
        }

        return null;
    }
}
