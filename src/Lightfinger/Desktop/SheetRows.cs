using Lightfinger.Game.Characters;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Desktop;

/// <summary>
/// The rows a contact sheet draws for a character: one per animator state that plays a clip, and,
/// for a character with eyelids (blend shape 0 of its first skinned mesh), the eyelid moments that
/// its code plays and no clip holds. Each row shows what the characters' code shows in that state.
/// </summary>
internal static class SheetRows
{
    /// <summary>The lid weights the sleeping officer's own code shows after each of his alert steps.</summary>
    private static readonly float[] NudgedLids = [.. PoliceOfficerController.AlertStepLevels.Select(PoliceOfficerController.EyeWeightAt)];

    /// <summary>
    /// The moment of the officer's pick-up clip from which the sheet draws a stand-in cup at his cup anchor: his code
    /// takes a level's cup there once the walk that ends in that state is over, and the clip's lowest reach is here.
    /// </summary>
    private const float CupFrom = 0.9f;

    /// <summary>
    /// The character's rows (its first animator's states with clips, layer by layer, then the eyelid
    /// rows; a single "Rest" row for a character without any), limited to <paramref name="wanted"/>
    /// when that is not empty (in its order). Names that match nothing are returned in
    /// <paramref name="unknown"/>, every row's name in <paramref name="known"/>.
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

    /// <summary>
    /// The eyelid weight a state is drawn with at <paramref name="t"/> of <paramref name="length"/>
    /// seconds: shut while asleep, opening through a wake (the code opens them as he wakes), else open.
    /// </summary>
    public static float LidsFor(string state, float t, float length) =>
        state.StartsWith("Sleep", StringComparison.Ordinal) ? 100f
        : state.StartsWith("Wake", StringComparison.Ordinal) ? 100f * (1f - Math.Clamp(length > 0 ? t / length : 1f, 0f, 1f))
        : 0f;

    private static List<SheetRow> Rows(GameObject character)
    {
        var rows = new List<SheetRow>();
        var lids = character.GetComponentInChildren<SkinnedMeshRenderer>();
        if (lids is { BlendShapeCount: 0 })
        {
            lids = null;
        }

        var props = Props(character);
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
                        ShowProps(props, stateName, t);
                        PlayAt(animator, stateName, layer, clip, t);
                        lids?.SetBlendShapeWeight(0, LidsFor(stateName, t, clip.Length));
                    }));
                }
            }

            if (lids is not null)
            {
                AddEyelidRows(rows, animator, controller, lids, props);
            }
        }

        if (rows.Count == 0)
        {
            rows.Add(new SheetRow("Rest", 1f, false, t => lids?.SetBlendShapeWeight(0, 100f * t)));
        }

        return rows;
    }

    // "Blink": the default state's first pose with the lids closing and opening again over the
    // moments. "<Sleep state> nudged": the sleeping pose with the lids as far open as each alert step
    // leaves them (one moment per step, whatever the number of moments asked for is).
    private static void AddEyelidRows(List<SheetRow> rows, Animator animator, AnimatorController controller, SkinnedMeshRenderer lids, List<Prop> props)
    {
        var states = controller.Layers[0].States;
        var rest = states.FirstOrDefault(s => s.Name == animator.DefaultState && s.Clip is not null) ?? states.FirstOrDefault(s => s.Clip is not null);
        if (rest is not null)
        {
            static float Blink(float t) => 100f * (1f - Math.Abs((2f * t) - 1f));
            rows.Add(new SheetRow("Blink", 1f, true, t =>
            {
                ShowProps(props, rest.Name, 0f);
                PlayAt(animator, rest.Name, 0, rest.Clip!, 0f);
                lids.SetBlendShapeWeight(0, Blink(t));
            }, t => $"lids {Blink(t):0}"));
        }

        foreach (var sleep in states.Where(s => s.Clip is not null && s.Name.StartsWith("Sleep", StringComparison.Ordinal)).ToList())
        {
            rows.Add(new SheetRow(sleep.Name + " nudged", NudgedLids.Length, true, t =>
            {
                ShowProps(props, sleep.Name, 0f);
                PlayAt(animator, sleep.Name, 0, sleep.Clip!, 0f);
                lids.SetBlendShapeWeight(0, Nudged(t));
            }, t => $"lids {Nudged(t):0}"));
        }
    }

    private static float Nudged(float t) => NudgedLids[Math.Clamp((int)t, 0, NudgedLids.Length - 1)];

    private sealed record Prop(GameObject Object, bool Staged, string[] States, float From);

    // The props as staged (shown already, by --show, they stay shown in every row), and a stand-in
    // at each anchor that code fills.
    private static List<Prop> Props(GameObject character)
    {
        var props = new List<Prop>();
        // The officer's bat: his code shows it as it sets "Turn_180"; every state his animator can go on to from there is a bat state.
        var officer = character.GetComponentInChildren<PoliceOfficerController>(includeInactive: true);
        if (officer is { policeBatHolder: { } bat }
            && officer.GameObject.GetComponentInChildren<Animator>(includeInactive: true)?.Controller is { } controller)
        {
            props.Add(new Prop(bat, bat.ActiveSelf, [.. controller.Layers[0].ReachableFrom(AnimatorNames.Officer.Turn180)], 0f));
        }

        // The cup his pick-up puts in his hand, at the anchor he puts it at, in the state his walk for it ends in.
        if (officer is { pickUpCupAnchor: { } anchor })
        {
            props.Add(new Prop(StandInCup(anchor), false, [AnimatorNames.Officer.RightPickUp], CupFrom));
        }

        return props;
    }

    private static GameObject StandInCup(Transform anchor)
    {
        var cup = anchor.GameObject.CreateChild("Sheet Cup");
        cup.Transform.LocalScale = new System.Numerics.Vector3(0.13f, 0.16f, 0.13f);
        var renderer = cup.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cylinder;
        renderer.Material = new Material { Color = new Color(0.95f, 0.93f, 0.88f) };
        cup.SetActive(false);
        return cup;
    }

    private static void ShowProps(List<Prop> props, string state, float t)
    {
        foreach (var p in props)
        {
            p.Object.SetActive(p.Staged || (Array.IndexOf(p.States, state) >= 0 && t >= p.From));
        }
    }

    private static void PlayAt(Animator animator, string state, int layer, AnimationClip clip, float t)
    {
        animator.Play(state, layer, clip.Length > 0 ? t / clip.Length : 0f);
        animator.ApplyPose();
    }
}
