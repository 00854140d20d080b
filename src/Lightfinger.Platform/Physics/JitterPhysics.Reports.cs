using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Physics;

public sealed partial class JitterPhysics
{
    // Room for a busy object's components up front: the first report to an object with more than a handful would
    // otherwise grow the list in play, a frame that allocates.
    private readonly List<Component> receivers = new(32);
    private List<PhysicsEvent> delivering = new(PhysicsScene.ReportCapacity);

    /// <summary>
    /// Hands the step's reports to both sides. Reports raised while delivering (a collider disabled in a callback)
    /// queue for the next step, so this never re-enters.
    /// </summary>
    private void DeliverReports()
    {
        var events = scene.SwapEvents(delivering);
        foreach (var e in events)
        {
            if (e.A.Owner is not Collider a || e.B.Owner is not Collider b)
            {
                continue;
            }

            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerEnter:
                case PhysicsEventKind.TriggerExit:
                    Notify(a, e.Kind, b, default);
                    Notify(b, e.Kind, a, default);
                    break;
                default:
                    Vector3 point = e.Point;
                    Vector3 normal = e.Normal; // from A toward B
                    Notify(a, e.Kind, b, new Contact(b, point, -normal));
                    Notify(b, e.Kind, a, new Contact(a, point, normal));
                    break;
            }
        }

        delivering = events;
    }

    /// <summary>Delivers one report to the enabled components of the collider's object (and its body's object).</summary>
    private void Notify(Collider self, PhysicsEventKind report, Collider other, Contact contact)
    {
        CollectReceivers(self);
        foreach (var c in receivers)
        {
            if (!c.IsActiveAndEnabled || c.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (report)
                {
                    case PhysicsEventKind.TriggerEnter:
                        c.OnTriggerEnter(other);
                        break;
                    case PhysicsEventKind.TriggerExit:
                        c.OnTriggerExit(other);
                        break;
                    case PhysicsEventKind.ContactEnter:
                        c.OnContactEnter(contact);
                        break;
                    default:
                        c.OnContactExit(contact);
                        break;
                }
            }
            catch (Exception ex)
            {
                log.Error($"{c} On{report} failed: {ex}");
            }
        }
    }

    /// <summary>The collider's object's components, then its body's object's if that is another (a snapshot: callbacks may add or remove).</summary>
    private void CollectReceivers(Collider collider)
    {
        receivers.Clear();
        if (collider.GameObject is not { IsDestroyed: false } own)
        {
            return;
        }

        receivers.AddRange(own.Components);
        if (collider.AttachedRigidBody is { IsDestroyed: false } body && body.GameObject != own && !body.GameObject.IsDestroyed)
        {
            receivers.AddRange(body.GameObject.Components);
        }
    }
}
