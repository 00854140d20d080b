using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Animation;

/// <summary>
/// Keeps the tip of a two-bone chain (<see cref="Root"/>, <see cref="Mid"/>, <see cref="Tip"/>, such
/// as a finger's joints) on <see cref="Target"/>, bending towards <see cref="Hint"/> when one is set,
/// by <see cref="Weight"/> (0: the pose as animated or posed, 1: on the target). Solved in the animation
/// pass after every animator's inverse kinematics (see <see cref="Animator"/>); a missing bone or target
/// skips it.
/// </summary>
public sealed class TwoBoneIKConstraint : Component
{
    private readonly TwoBoneChain _chain = new();

    public Transform? Root { get; set; }

    public Transform? Mid { get; set; }

    public Transform? Tip { get; set; }

    public Transform? Target { get; set; }

    /// <summary>Optional: the limb bends towards this point.</summary>
    public Transform? Hint { get; set; }

    [AllowedRange(0, 1)]
    public float Weight { get; set; } = 1f;

    /// <summary>Solves the chain now (the animation pass calls this).</summary>
    public void Solve()
    {
        if (Root.IsAlive() && Mid.IsAlive() && Tip.IsAlive() && Target.IsAlive())
        {
            _chain.Apply(Root, Mid, Tip, Target.Position, Hint.IsAlive() ? Hint.Position : null, Math.Clamp(Weight, 0f, 1f));
        }
    }

    protected internal override void OnEnabled() => GameObject.Runtime?.Animation.Add(this);

    protected internal override void OnDisabled() => GameObject.Runtime?.Animation.Remove(this);
}
