using Lightfinger.Platform.Animation;

namespace Lightfinger.Platform.Content.Animations;

/// <summary>
/// Finds transitions of a layer that keep a character from settling in a state. A transition without
/// an exit time and without a trigger ("unending": nothing used up by firing, nothing to wait for)
/// fires again every frame its conditions hold, so it traps the character when it leads into its own
/// state, when two of them lead back and forth (either may be from any state) and can hold at once, or
/// when one from any state into S can hold together with a trigger's way out of S: the trigger takes
/// the character out and it is brought straight back. (A way out at an exit time that is undone only
/// replays S: a loop, not a trap.)
/// </summary>
internal static class TransitionTraps
{
    /// <summary>Each trap as the index of the transition that closes it and what is wrong.</summary>
    public static IEnumerable<(int Index, string Problem)> Find(IReadOnlyList<AnimatorState> states, IReadOnlyList<AnimatorTransition> transitions)
    {
        for (var j = 0; j < transitions.Count; j++)
        {
            var b = transitions[j];
            var into = states[b.To].Name;
            if (b.From == b.To && Unending(b))
            {
                yield return (j, $"expected a transition into its own state to wait for a trigger or an exit time, found \"{into}\" restarting itself every frame while its conditions hold");
                continue;
            }

            for (var i = 0; i < transitions.Count; i++)
            {
                var a = transitions[i];
                if (i == j || !Unending(a) || !LeadsBack(a, b) || !CanHoldTogether(a.Conditions, b.Conditions))
                {
                    continue;
                }

                if (Unending(b) && i < j)
                {
                    yield return (j, $"expected transitions between \"{states[a.To].Name}\" and \"{into}\" that cannot both hold at once, found transitions[{i}] and this one able to: the character would switch between them every frame");
                    break;
                }

                if (!Unending(b) && b.ExitTime is null && a.From < 0 && b.From == a.To)
                {
                    yield return (j, $"expected a way out of \"{states[a.To].Name}\", found transitions[{i}] from any state still holding after this one and bringing the character straight back");
                    break;
                }
            }
        }
    }

    private static bool Unending(AnimatorTransition t) =>
        t.ExitTime is null && !t.Conditions.Any(c => c.Type == AnimatorParameterType.Trigger);

    /// <summary>Whether <paramref name="a"/> and <paramref name="b"/> form a cycle between two different states.</summary>
    private static bool LeadsBack(AnimatorTransition a, AnimatorTransition b)
    {
        if (a.To == b.To)
        {
            return false;
        }

        // A transition from any state leaves every state but its own target.
        var bLeavesAsTarget = b.From < 0 || b.From == a.To;
        var aLeavesBsTarget = a.From < 0 || a.From == b.To;
        return bLeavesAsTarget && aLeavesBsTarget;
    }

    /// <summary>Whether some parameter values make every condition of both lists hold (a trigger can always be set).</summary>
    private static bool CanHoldTogether(IReadOnlyList<AnimatorCondition> a, IReadOnlyList<AnimatorCondition> b)
    {
        var all = a.Concat(b).Where(c => c.Type != AnimatorParameterType.Trigger).ToList();
        foreach (var group in all.GroupBy(c => c.ParameterId))
        {
            var conditions = group.ToList();
            if (conditions[0].Type == AnimatorParameterType.Bool)
            {
                if (conditions.Any(c => c.Mode == ConditionMode.If) && conditions.Any(c => c.Mode == ConditionMode.IfNot))
                {
                    return false;
                }

                continue;
            }

            var above = conditions.Where(c => c.Mode == ConditionMode.Greater).Select(c => c.Threshold).DefaultIfEmpty(float.NegativeInfinity).Max();
            var below = conditions.Where(c => c.Mode == ConditionMode.Less).Select(c => c.Threshold).DefaultIfEmpty(float.PositiveInfinity).Min();
            if (!(above < below))
            {
                return false;
            }
        }

        return true;
    }
}
