using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lightfinger.Platform.Physics;

internal sealed partial class PhysicsScene
{
    private void OnBeginCollide(PhysicsBody self, Arbiter arbiter)
    {
        // Both bodies of an arbiter raise the event; record it once.
        if (arbiter.Body1 != self.Body || !TryGetShapes(arbiter, out var a, out var b) || a.Touching.Contains(b))
        {
            return;
        }

        a.Touching.Add(b);
        b.Touching.Add(a);
        ref var data = ref arbiter.Handle.Data;
        var point = JVector.Zero;
        var normal = JVector.Zero;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = arbiter.Body1.Position + data.Contact0.RelativePosition1;
            normal = data.Contact0.Normal; // points from Body1 toward Body2
        }

        pending.Add(new PhysicsEvent(PhysicsEventKind.ContactEnter, a, b, point, normal));
    }

    private void OnEndCollide(PhysicsBody self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self.Body || !TryGetShapes(arbiter, out var a, out var b) || !a.Touching.Remove(b))
        {
            return;
        }

        b.Touching.Remove(a);
        pending.Add(new PhysicsEvent(PhysicsEventKind.ContactExit, a, b, JVector.Zero, JVector.Zero));
    }

    /// <summary>Shapes of an arbiter, the one on Body1 first.</summary>
    private bool TryGetShapes(Arbiter arbiter, out PhysicsShape a, out PhysicsShape b)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!byJitterId.TryGetValue(data.Key.Key1, out var s1) || !byJitterId.TryGetValue(data.Key.Key2, out var s2))
        {
            a = b = null!;
            return false;
        }

        (a, b) = s1.RigidBody == arbiter.Body1 ? (s1, s2) : (s2, s1);
        return true;
    }

    /// <summary>
    /// Ends the shape's contacts (those matching <paramref name="which"/>, or all) with a made-up leave,
    /// removing their arbiters; Jitter raises no end for arbiters it drops itself.
    /// </summary>
    internal void EndContactsOf(PhysicsShape shape, Func<PhysicsShape, PhysicsShape, PhysicsScene, bool>? which)
    {
        for (int i = shape.Touching.Count - 1; i >= 0; i--)
        {
            var other = shape.Touching[i];
            if (which is not null && !which(shape, other, this))
            {
                continue;
            }

            shape.Touching.RemoveAt(i);
            other.Touching.Remove(shape);
            ulong id1 = Math.Min(shape.ShapeId, other.ShapeId);
            ulong id2 = Math.Max(shape.ShapeId, other.ShapeId);
            if (World.GetArbiter(id1, id2, out var arbiter))
            {
                World.Remove(arbiter);
            }

            pending.Add(new PhysicsEvent(PhysicsEventKind.ContactExit, shape, other, JVector.Zero, JVector.Zero));
        }
    }
}
