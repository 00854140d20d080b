using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Desktop;

/// <summary>The rows a contact sheet draws for a character: one per animator state that plays a clip.</summary>
internal static class SheetRows
{
    /// <summary>
    /// The character's rows (its first animator's states with clips, layer by layer; a single "Rest"
    /// row for a character without any), limited to <paramref name="wanted"/> when that is not empty
    /// (in its order). Names that match nothing are returned in <paramref name="unknown"/>, every
    /// row's name in <paramref name="known"/>.
    /// </summary>
    public static IReadOnlyList<SheetRow> For(GameObject character, IReadOnlyList<string> wanted, out List<string> unknown, out List<string> known)
    {
        var all = Rows(character);
        unknown = [];
        known = all.ConvertAll(r => r.Name);
        if (wanted.Count == 0)
        {
            return all;
        }

        var picked = new List<SheetRow>();
        foreach (var w in wanted)
        {
            var row = all.Find(r => string.Equals(r.Name, w, StringComparison.Ordinal));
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

    private static List<SheetRow> Rows(GameObject character)
    {
        var rows = new List<SheetRow>();
        var animator = character.GetComponentInChildren<Animator>();
        if (animator?.Controller is { } controller)
        {
            for (var l = 0; l < controller.Layers.Count; l++)
            {
                var layer = l;
                foreach (var state in controller.Layers[l].States)
                {
                    if (state.Clip is not { } clip)
                    {
                        continue;
                    }

                    var name = l == 0 || rows.TrueForAll(r => r.Name != state.Name) ? state.Name : controller.Layers[l].Name + "/" + state.Name;
                    var stateName = state.Name;
                    rows.Add(new SheetRow(name, clip.Length, clip.Loop, t =>
                    {
                        animator.Play(stateName, layer, clip.Length > 0 ? t / clip.Length : 0f);
                        animator.ApplyPose();
                    }));
                }
            }
        }

        if (rows.Count == 0)
        {
            rows.Add(new SheetRow("Rest", 1f, false, _ => { }));
        }

        return rows;
    }
}
