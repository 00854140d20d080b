using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Animation;

/// <summary>The animator's inverse-kinematics pass: limb goals set by <see cref="IAnimatorIK"/> components, solved on the <see cref="HumanoidRig"/>.</summary>
public sealed partial class Animator
{
    private const int GoalCount = 4;

    private readonly Vector3[] _goalPositions = new Vector3[GoalCount];
    private readonly float[] _goalWeights = new float[GoalCount];
    private readonly TwoBoneChain[] _limbChains = [new(), new(), new(), new()];
    private HumanoidRig? _rig;
    private bool _rigWarned;

    /// <summary>Sets where limb <paramref name="goal"/> reaches for this frame, in world space (call it from <see cref="IAnimatorIK.OnAnimatorIK"/>).</summary>
    public void SetGoalPosition(LimbGoal goal, Vector3 worldPosition)
    {
        if ((uint)goal < GoalCount)
        {
            _goalPositions[(int)goal] = worldPosition;
        }
    }

    /// <summary>How far limb <paramref name="goal"/> goes from its animated pose to its goal this frame, 0 to 1.</summary>
    public void SetGoalWeight(LimbGoal goal, float weight)
    {
        if ((uint)goal < GoalCount)
        {
            _goalWeights[(int)goal] = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
        }
    }

    public Vector3 GetGoalPosition(LimbGoal goal) => (uint)goal < GoalCount ? _goalPositions[(int)goal] : default;

    public float GetGoalWeight(LimbGoal goal) => (uint)goal < GoalCount ? _goalWeights[(int)goal] : 0f;

    /// <summary>Step 3 of the pass: the callbacks of each layer that asks for them, then the limbs.</summary>
    internal void RunIKPass()
    {
        Array.Clear(_goalWeights);
        var layers = _controller is null ? 1 : _controller.Layers.Count;
        for (var l = 0; l < layers; l++)
        {
            if (_controller is null || _controller.Layers[l].IkPass)
            {
                CallIK(l);
            }
        }

        SolveLimbs();
    }

    private void CallIK(int layer)
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IAnimatorIK ik && components[i].IsActiveAndEnabled)
            {
                try
                {
                    ik.OnAnimatorIK(this, layer);
                }
                catch (Exception ex)
                {
                    Runtime.Log.Error($"{components[i].GetType().Name}.OnAnimatorIK on {GameObject.Name} failed: {ex}");
                }
            }
        }
    }

    private void SolveLimbs()
    {
        var any = false;
        for (var g = 0; g < GoalCount; g++)
        {
            any |= _goalWeights[g] > 0f;
        }

        if (!_rig.IsAlive())
        {
            _rig = GameObject.GetComponent<HumanoidRig>() ?? GameObject.GetComponentInChildren<HumanoidRig>(includeInactive: true);
        }

        if (_rig is null)
        {
            if (any && !_rigWarned)
            {
                _rigWarned = true;
                Runtime.Log.Warning($"Animator on {GameObject.Name}: limb goals set but no HumanoidRig names its bones");
            }

            return;
        }

        for (var g = 0; g < GoalCount; g++)
        {
            var (upper, lower, end) = _rig.Limb((LimbGoal)g);
            if (upper.IsAlive() && lower.IsAlive() && end.IsAlive())
            {
                _limbChains[g].Apply(upper, lower, end, _goalPositions[g], null, _goalWeights[g]);
            }
        }
    }
}
