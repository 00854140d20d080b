/*
 * Keeps the list of registered ragdolls and, once per step, builds the missing ones and drives
 * them all. A null Parts is the only mark of an unbuilt ragdoll, so adding just queues it and
 * removing resets it, which lets a later Add build it afresh.
 */
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Physics;

public sealed partial class JitterPhysics
{
    private readonly List<Ragdoll> ragdolls = [];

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

        ragdoll.Parts?.Destroy();
        ragdoll.Parts = null;
    }

    /// <summary>Builds ragdolls that have no bodies yet and drives every ragdoll's bodies towards its pose.</summary>
    private void DriveRagdolls(float dt)
    {
        foreach (var ragdoll in ragdolls)
        {
            // A failed build leaves Parts null, so it is tried again on each step until the rig is
            // complete or the ragdoll is destroyed.
            if (ragdoll.Parts is null && !ragdoll.IsDestroyed)
            {
                Build(ragdoll);
            }

            ragdoll.Parts?.Drive(dt, Settings.KinematicTeleportDistance);
        }
    }

    private void Build(Ragdoll ragdoll)
    {
        var rig = ragdoll.FindRig();
        string? missing = "a HumanoidRig";
        if (rig is not null)
        {
            ragdoll.Parts = RagdollParts.Build(ragdoll, rig, scene, out missing);
        }

        // BuildWarned limits those retries to one log line per ragdoll.
        if (ragdoll.Parts is null && !ragdoll.BuildWarned)
        {
            ragdoll.BuildWarned = true;
            log.Warning($"Ragdoll on {ragdoll.GameObject.Name} has no bodies: its rig lacks {missing}");
        }
    }
}
