using System.Numerics;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Physics;

public sealed partial class JitterPhysics
{
    private readonly List<Ragdoll> ragdolls = [];
    private readonly Dictionary<Ragdoll, RagdollParts> partsOf = new(ReferenceEqualityComparer.Instance);

    /// <inheritdoc/>
    public void Add(Ragdoll ragdoll)
    {
        if (!ragdolls.Contains(ragdoll))
        {
            // Built at the next step, from the bones' pose then.
            ragdolls.Add(ragdoll);
        }
    }

    /// <inheritdoc/>
    public void Remove(Ragdoll ragdoll)
    {
        if (!ragdolls.Remove(ragdoll))
        {
            return;
        }

        if (partsOf.Remove(ragdoll, out var parts))
        {
            parts.Destroy();
        }
    }

    /// <inheritdoc/>
    public HumanoidRig? GetBuiltRig(Ragdoll ragdoll) => PartsOf(ragdoll)?.Rig;

    /// <inheritdoc/>
    public void RagdollSettingsChanged(Ragdoll ragdoll) => PartsOf(ragdoll)?.SelfCollisionChanged();

    /// <inheritdoc/>
    public void AddImpulse(Ragdoll ragdoll, Vector3 impulse) => PartsOf(ragdoll)?.AddImpulse(impulse);

    /// <inheritdoc/>
    public bool TryGetPart(Ragdoll ragdoll, RagdollPart part, out Vector3 position, out float speed)
    {
        if (PartsOf(ragdoll) is not { } parts)
        {
            position = default;
            speed = 0f;
            return false;
        }

        position = parts.BodyPosition(part);
        speed = parts.BodySpeed(part);
        return true;
    }

    /// <inheritdoc/>
    public void RestoreAnimatedPose(Ragdoll ragdoll) => PartsOf(ragdoll)?.RestoreAnimatedPose();

    /// <inheritdoc/>
    public void PoseBones(Ragdoll ragdoll) => PartsOf(ragdoll)?.PoseBones();

    /// <summary>The engine side of a built ragdoll of this physics (its bodies and joints, for tests and benchmarks).</summary>
    internal RagdollParts? PartsOf(Ragdoll ragdoll) => partsOf.GetValueOrDefault(ragdoll);

    /// <summary>Every built ragdoll's bodies and joints (the benchmarks copy them).</summary>
    internal IEnumerable<RagdollParts> BuiltRagdolls => partsOf.Values;

    /// <summary>Builds ragdolls that have no bodies yet and drives every ragdoll's bodies towards its pose.</summary>
    private void DriveRagdolls(float dt)
    {
        foreach (var ragdoll in ragdolls)
        {
            if (!partsOf.ContainsKey(ragdoll) && !ragdoll.IsDestroyed)
            {
                Build(ragdoll);
            }

            PartsOf(ragdoll)?.Drive(dt, Settings.KinematicTeleportDistance);
        }
    }

    private void Build(Ragdoll ragdoll)
    {
        var rig = ragdoll.FindRig();
        string? missing = "a HumanoidRig";
        if (rig is not null && RagdollParts.Build(ragdoll, rig, scene, out missing) is { } parts)
        {
            partsOf.Add(ragdoll, parts);
            return;
        }

        if (!ragdoll.BuildWarned)
        {
            ragdoll.BuildWarned = true;
            log.Warning($"Ragdoll on {ragdoll.GameObject.Name} has no bodies: its rig lacks {missing}");
        }
    }
}
