using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Lightfinger.Platform.Physics;

internal sealed partial class PhysicsScene
{
    private readonly List<PhysicsShape> triggers = [];
    // Room for a busy level's overlaps up front: a list grown in play is a frame that allocates.
    private readonly List<IDynamicTreeProxy> triggerHits = new(ReportCapacity);
    private List<TriggerPair> overlaps = new(ReportCapacity);
    private List<TriggerPair> previousOverlaps = new(ReportCapacity);

    /// <summary>
    /// Finds every shape overlapping a trigger volume (sleeping, kinematic and static shapes included) and
    /// reports the difference to the previous step in pair-key order. Two static shapes never pair; two trigger
    /// volumes pair when one of them moves with a body.
    /// </summary>
    private void UpdateTriggers()
    {
        (previousOverlaps, overlaps) = (overlaps, previousOverlaps);
        // After the swap this list holds pairs from two updates ago, which are no longer needed.
        overlaps.Clear();
        foreach (var trigger in triggers)
        {
            CollectOverlaps(trigger);
        }

        // The merge relies on both lists being in key order; the previous one was sorted here an
        // update earlier.
        CollectionsMarshal.AsSpan(overlaps).Sort(static (x, y) => x.Key.CompareTo(y.Key));
        ReportDifference();
    }

    private void CollectOverlaps(PhysicsShape trigger)
    {
        var body = trigger.Body!;
        var box = trigger.WorldBoundingBox;
        triggerHits.Clear();
        World.DynamicTree.Query(triggerHits, box);
        foreach (var proxy in triggerHits)
        {
            // Two triggers would find each other twice, so only the lower Id records the pair: 3
            // and 7 pair up while 3 is collecting.
            if (proxy is not PhysicsShape other || other.Body is not { } otherBody || otherBody == body
                || (body.IsStatic && otherBody.IsStatic)
                || (other.IsTrigger && other.Id < trigger.Id)
                || !LayersCollide(trigger.Layer, other.Layer))
            {
                continue;
            }

            var a = body.Body;
            var b = otherBody.Body;
            if (NarrowPhase.Overlap(trigger, other, a.Orientation, b.Orientation, a.Position, b.Position))
            {
                overlaps.Add(new TriggerPair(PhysicsShape.PairKey(trigger.Id, other.Id), trigger, other));
            }
        }
    }

    /// <summary>
    /// Walks both lists in step. Previous keys 2, 5 and current keys 5, 9 give an exit for 2,
    /// nothing for 5 and an enter for 9.
    /// </summary>
    private void ReportDifference()
    {
        int i = 0;
        int j = 0;
        while (i < previousOverlaps.Count || j < overlaps.Count)
        {
            // Once one list runs out, the rest of the other are all exits or all enters; the
            // bounds checks come first so no index overruns.
            if (j >= overlaps.Count || (i < previousOverlaps.Count && previousOverlaps[i].Key < overlaps[j].Key))
            {
                var gone = previousOverlaps[i++];
                pending.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, gone.Trigger, gone.Other, JVector.Zero, JVector.Zero));
            }
            else if (i >= previousOverlaps.Count || overlaps[j].Key < previousOverlaps[i].Key)
            {
                var come = overlaps[j++];
                pending.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, come.Trigger, come.Other, JVector.Zero, JVector.Zero));
            }
            else
            {
                i++;
                j++;
            }
        }
    }
}

/// <summary>A trigger volume and a shape overlapping it.</summary>
internal readonly record struct TriggerPair(ulong Key, PhysicsShape Trigger, PhysicsShape Other);
