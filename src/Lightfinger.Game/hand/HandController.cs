using System.Numerics;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Game.Hand;

/// <summary>
/// Sits on the forearm holder and blends the hand's rig between captured poses. A request always
/// records the pose; a usable pose (rotation and position lists as long as <see cref="rigBones"/>)
/// then starts a global blend routine lasting 1 / <see cref="speed"/> seconds plus one frame. A new
/// request never stops a running blend: the one started last writes last in each frame and ends last,
/// so the rig comes to rest in the pose requested last.
/// <para>The hand's <see cref="fingerDrivers"/> share the fingers with the poses without fighting them: a pose
/// request gives the fingers to the pose (the drivers' constraint weight falls to 0 over the blend time), and O, C or
/// H gives them to the drivers (the weight rises to 1 over the first driver's glide time), so neither snaps.</para>
/// </summary>
public sealed class HandController : Component
{
    // Tuning.

    /// <summary>Blend rate, per second: the blend parameter grows by frame time × speed per frame.</summary>
    public float speed = 5f;

    /// <summary>The <see cref="HandAnimationState.Idle"/> pose: per bone, local Euler angles in degrees.</summary>
    public List<Vector3> openRotations = new();

    /// <summary>The <see cref="HandAnimationState.Idle"/> pose: per bone, local position (parent's units).</summary>
    public List<Vector3> openPositions = new();

    public List<Vector3> pointingRotations = new();
    public List<Vector3> pointingPositions = new();
    public List<Vector3> grabbingRotations = new();
    public List<Vector3> grabbingPositions = new();
    public List<Vector3> holdingKeyRotations = new();
    public List<Vector3> holdingKeyPositions = new();

    /// <summary>Forearm holder targets per pose; a pose without a record blends the holder to zero.</summary>
    public List<HandAnimStateConfig> handAnimStatesConfig = new();

    // References.

    /// <summary>The bones the poses drive, in the order of every pose list.</summary>
    public List<Transform?> rigBones = new();

    /// <summary>The finger drivers whose constraints this hand hands over between poses and keys.</summary>
    public List<FingerIKController?> fingerDrivers = new();

    // Run-time state.

    /// <summary>The pose last requested.</summary>
    public HandAnimationState currentAnimationState = HandAnimationState.Idle;

    // A few made with the hand: the first pose changes in play (nearing an item, taking it) find a free one.
    private readonly List<PoseBlend> blends = [new(), new(), new(), new()];
    private float fingerWeight;
    private float fingerWeightGoal;
    private float fingerWeightRate = 1f;

    /// <summary>Records <paramref name="animationState"/> and starts a blend to it if the pose is usable.</summary>
    public void ApplyAnimationState(HandAnimationState animationState)
    {
        currentAnimationState = animationState;
        HandFingersTo(0f, speed);
        var config = FindConfig(animationState);
        switch (animationState)
        {
            case HandAnimationState.Idle:
                ApplyTransforms(openRotations, openPositions, config);
                break;
            case HandAnimationState.IndexFingerPointing:
                ApplyTransforms(pointingRotations, pointingPositions, config);
                break;
            case HandAnimationState.Grabbing:
                ApplyTransforms(grabbingRotations, grabbingPositions, config);
                break;
            case HandAnimationState.HoldingKey:
                ApplyTransforms(holdingKeyRotations, holdingKeyPositions, config);
                break;
        }
    }

    /// <summary>
    /// Authoring: replaces the contents of <paramref name="targetRotations"/> with each bone's current
    /// local Euler angles in degrees, in <see cref="rigBones"/> order. The state is not used; the caller
    /// picks the list.
    /// </summary>
    public void SaveRotations(List<Vector3> targetRotations, HandAnimationState animationState)
    {
        targetRotations.Clear();
        foreach (var bone in rigBones)
        {
            targetRotations.Add(bone.IsAlive() ? bone.LocalEulerAngles : Vector3.Zero);
        }
    }

    /// <summary>Authoring: as <see cref="SaveRotations"/>, with each bone's local position.</summary>
    public void SavePositions(List<Vector3> targetPositions, HandAnimationState animationState)
    {
        targetPositions.Clear();
        foreach (var bone in rigBones)
        {
            targetPositions.Add(bone.IsAlive() ? bone.LocalPosition : Vector3.Zero);
        }
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (fingerDrivers.Count > 0 && (input.WasKeyPressed(Key.O) || input.WasKeyPressed(Key.C) || input.WasKeyPressed(Key.H)))
        {
            var glide = fingerDrivers[0] is { } first && first.IsAlive() ? first.lerpSpeed : 1f;
            HandFingersTo(1f, glide > 0f ? 1f / glide : float.PositiveInfinity);
        }

        if (fingerWeight == fingerWeightGoal)
        {
            return;
        }

        var step = fingerWeightRate * Runtime.Time.DeltaTime;
        fingerWeight = fingerWeight < fingerWeightGoal ? MathF.Min(fingerWeightGoal, fingerWeight + step) : MathF.Max(fingerWeightGoal, fingerWeight - step);
        foreach (var driver in fingerDrivers)
        {
            if (driver.IsAlive())
            {
                driver.UpdateFingerConstraintWeight(fingerWeight);
            }
        }
    }

    private void HandFingersTo(float weight, float ratePerSecond)
    {
        fingerWeightGoal = weight;
        fingerWeightRate = ratePerSecond > 0f ? ratePerSecond : float.PositiveInfinity;
    }

    private HandAnimStateConfig FindConfig(HandAnimationState animationState)
    {
        foreach (var config in handAnimStatesConfig)
        {
            if (config.handAnimationState == animationState)
            {
                return config;
            }
        }

        return default;
    }

    private void ApplyTransforms(List<Vector3> rotations, List<Vector3> positions, HandAnimStateConfig config)
    {
        if (rotations.Count != rigBones.Count || positions.Count != rigBones.Count)
        {
            return;
        }

        var blend = FreeBlend();
        blend.Begin(this, Runtime, rotations, positions, config);
        Runtime.Routines.Start(blend);
    }

    /// <summary>A blend routine not running now; blends overlap when requests come faster than a blend lasts.</summary>
    private PoseBlend FreeBlend()
    {
        foreach (var blend in blends)
        {
            if (!blend.InUse)
            {
                return blend;
            }
        }

        var added = new PoseBlend();
        blends.Add(added);
        return added;
    }
}
