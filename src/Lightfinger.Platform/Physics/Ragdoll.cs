using System.Numerics;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// A physics ragdoll for the humanoid whose <see cref="HumanoidRig"/> is on this object (or below it): one body per
/// main bone (hips, chest, head, upper and lower arms and legs; a lower limb carries its hand or foot), joined at the
/// bones with limited joints (ball joints with a swing cone and a twist range at the spine, neck, shoulders and hips,
/// hinges at the elbows and knees). The bodies are made at the first physics step after the component is enabled,
/// from the bones' pose then, on this object's layer; disabling it removes them and gives the bones back to the
/// animation. Rays and overlap queries pass through its parts; the character's own colliders answer those.
/// </summary>
/// <remarks>
/// <para><see cref="Pinning"/> 1 (the default): the bodies follow the animated pose exactly and push what they meet,
/// and the bones show the animation (a pose that jumps further than the kinematic teleport distance in one step
/// takes the bodies with it at once). 0: the bodies move on their own under gravity and contacts, and the bones follow
/// them. Between, the bodies are pulled towards the animated pose by that share each step and the bones show the
/// blend. <see cref="MuscleStrength"/> (0 to 1) turns each joint towards its animated angle, a little at 0.5, rigidly
/// never: at pinning 0 and strength 0.5 a standing character slumps and falls.</para>
/// <para>Per frame: the physics steps drive the bodies towards the pose of the previous frame; at the end of the
/// animation pass (after animators, their inverse kinematics and the two-bone constraints) the ragdoll takes the
/// bones' pose as the new animated pose and then poses the bones from its bodies. The next pass first gives the
/// bones back their animated pose where nothing else moved them. Main thread only; allocates nothing per frame
/// once built.</para>
/// </remarks>
public sealed class Ragdoll : Component
{
    private bool selfCollision;

    /// <summary>Whether the ragdoll's parts collide with each other (never the two parts of one joint).</summary>
    public bool SelfCollision
    {
        get => selfCollision;
        set
        {
            if (selfCollision != value)
            {
                selfCollision = value;
                Simulation?.RagdollSettingsChanged(this);
            }
        }
    }

    /// <summary>How closely the bodies follow the animated pose: 1 exactly, 0 not at all (limp).</summary>
    [AllowedRange(0, 1)]
    public float Pinning { get; set; } = 1f;

    /// <summary>How strongly the joints turn towards their animated angles, 0 to 1.</summary>
    [AllowedRange(0, 1)]
    public float MuscleStrength { get; set; } = 1f;

    /// <summary>The ragdoll's mass in kg, shared out over its parts like a person's.</summary>
    [AllowedRange(0.1f, 10000f)]
    public float Mass { get; set; } = 20f;

    /// <summary>True once the bodies exist (from the first physics step after it is enabled, with a rig to build on).</summary>
    public bool IsBuilt => Simulation?.GetBuiltRig(this) is not null;

    /// <summary>The rig it was built on, or that it will build on.</summary>
    [NotAuthored]
    public HumanoidRig? Rig => Simulation?.GetBuiltRig(this) ?? FindRig();

    internal bool BuildWarned { get; set; }

    internal IPhysicsSimulation? Simulation { get; private set; }

    /// <summary>Pinning 0, the muscles at 0.5 and self-collision on: the character goes limp and falls.</summary>
    public void GoLimp()
    {
        SelfCollision = true;
        Pinning = 0f;
        MuscleStrength = 0.5f;
    }

    /// <summary>Changes the velocity of every part by <paramref name="impulse"/> / <see cref="Mass"/> (N·s, world space) at the next step.</summary>
    public void AddImpulse(Vector3 impulse) => Simulation?.AddImpulse(this, impulse);

    /// <summary>World position of a part's body (its centre), or null before it is built.</summary>
    public Vector3? GetPartPosition(RagdollPart part) =>
        Simulation is { } s && s.TryGetPart(this, part, out var position, out _) ? position : null;

    /// <summary>World linear speed of a part's body (m/s), or 0 before it is built.</summary>
    public float GetPartSpeed(RagdollPart part) => Simulation is { } s && s.TryGetPart(this, part, out _, out var speed) ? speed : 0f;

    internal float ClampedPinning => float.IsFinite(Pinning) ? Math.Clamp(Pinning, 0f, 1f) : 1f;

    internal float ClampedStrength => float.IsFinite(MuscleStrength) ? Math.Clamp(MuscleStrength, 0f, 1f) : 0f;

    internal HumanoidRig? FindRig() =>
        GameObject.GetComponent<HumanoidRig>() ?? GameObject.GetComponentInChildren<HumanoidRig>(includeInactive: true);

    protected internal override void OnEnabled()
    {
        Simulation = GameObject.Runtime?.Physics;
        Simulation?.Add(this);
        GameObject.Runtime?.Animation.Add(this);
    }

    protected internal override void OnDisabled()
    {
        GameObject.Runtime?.Animation.Remove(this);
        Simulation?.Remove(this);
        Simulation = null;
    }
}

/// <summary>The bodies of a <see cref="Ragdoll"/>.</summary>
public enum RagdollPart
{
    Hips,
    Chest,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    RightUpperArm,
    RightLowerArm,
    LeftUpperLeg,
    LeftLowerLeg,
    RightUpperLeg,
    RightLowerLeg,
}
