using Lightfinger.Platform.Objects;

namespace Lightfinger.Desktop;

/// <summary>The rows a contact sheet draws for a character.</summary>
internal static class SheetRows
{
    /// <summary>
    /// The character's rows, limited to <paramref name="wanted"/> when that is not empty (in its
    /// order); names that match nothing are returned in <paramref name="unknown"/>, every row's name in <paramref name="known"/>.
    /// </summary>
    public static IReadOnlyList<SheetRow> For(GameObject character, IReadOnlyList<string> wanted, out List<string> unknown, out List<string> known)
    {
        var lids = character.GetComponentInChildren<Lightfinger.Platform.Rendering.SkinnedMeshRenderer>();
        var all = new List<SheetRow> { new("Rest", 1f, false, t => lids?.SetBlendShapeWeight(0, 100 * t)) };
        unknown = [];
        known = all.ConvertAll(r => r.Name);
        if (wanted.Count == 0)
        {
            return all;
        }

        var picked = new List<SheetRow>();
        foreach (var w in wanted)
        {
            var row = all.FirstOrDefault(r => string.Equals(r.Name, w, StringComparison.Ordinal));
            if (row is null)
            {
                unknown.Add(w);
            }
            else
            {
                picked.Add(row);
            }
        }

        return picked;
    }
}
