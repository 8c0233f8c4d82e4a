/*
 * Records which collider pairs touch during a step and turns them into enter, stay and exit
 * callbacks on behaviours. The step code calls the two touch methods with the current _stamp while
 * shapes move; Report runs once the bodies have moved, so callbacks do not interrupt the solver.
 * It collects the events for that stamp and passes both sides of a pair to Deliver. A pair is
 * stored with the lower slot as A, whichever order the caller used.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    private readonly PairTable<Collider2D, ContactData2D> _pairs = new();
    private readonly List<PairEvent<Collider2D, ContactData2D>> _events = new(256);

    /// <summary>Pairs touching after the last step.</summary>
    public int PairCount => _pairs.Count;

    private void TouchTrigger(Collider2D x, Collider2D y)
    {
        bool xFirst = x.Slot < y.Slot;
        _pairs.Touch(PairTable<Collider2D, ContactData2D>.KeyOf(x.Slot, y.Slot), xFirst ? x : y, xFirst ? y : x, true, _stamp, out _);
    }

    /// <summary>
    /// Stores the contact as seen from the lower slot. With x in slot 7 and y in slot 3, y becomes
    /// A, so the normal and the relative velocity are both negated before storing.
    /// </summary>
    private void TouchContact(Collider2D x, Collider2D y, in ShapeContact2D c, Vector2 relative)
    {
        bool xFirst = x.Slot < y.Slot;
        ref ContactData2D data = ref _pairs.Touch(PairTable<Collider2D, ContactData2D>.KeyOf(x.Slot, y.Slot), xFirst ? x : y, xFirst ? y : x, false, _stamp, out bool first);
        // On a repeat touch the data already stored for the pair is kept, not overwritten.
        if (!first) return;
        data.Point = c.Point;
        data.Normal = xFirst ? c.Normal : -c.Normal;
        data.Separation = c.Separation;
        data.RelativeVelocity = xFirst ? relative : -relative;
    }

    private void Report()
    {
        _events.Clear();
        _pairs.Collect(_stamp, _events);
        for (int i = 0; i < _events.Count; i++)
        {
            PairEvent<Collider2D, ContactData2D> e = _events[i];
            if (e.Trigger)
            {
                CallbackKind kind = e.Kind switch
                {
                    PairEventKind.Enter => CallbackKind.TriggerEnter2D,
                    PairEventKind.Stay => CallbackKind.TriggerStay2D,
                    _ => CallbackKind.TriggerExit2D,
                };
                Deliver(kind, e.A, e.B, default);
                Deliver(kind, e.B, e.A, default);
            }
            else
            {
                CallbackKind kind = e.Kind switch
                {
                    PairEventKind.Enter => CallbackKind.ContactEnter2D,
                    PairEventKind.Stay => CallbackKind.ContactStay2D,
                    _ => CallbackKind.ContactExit2D,
                };
                // False for an exit, which has no current touching point to offer.
                bool points = e.Kind != PairEventKind.Exit;
                ContactData2D d = e.Data;
                Deliver(kind, e.A, e.B, new Contact2D(e.A, e.B, d.RelativeVelocity, new ContactPoint2D(d.Point, d.Normal, d.Separation), points));
                // B sees the same point mirrored: normal and relative velocity change sign,
                // separation does not.
                Deliver(kind, e.B, e.A, new Contact2D(e.B, e.A, -d.RelativeVelocity, new ContactPoint2D(d.Point, -d.Normal, d.Separation), points));
            }
        }
        _events.Clear();
    }

    private void Deliver(CallbackKind kind, Collider2D self, Collider2D other, in Contact2D contact)
    {
        // An earlier callback in the same report may have detached this collider, so the test is
        // made again for each delivery.
        if (!self.IsAttached) return;
        SceneObject owner = self.SceneObject;
        DeliverTo(owner, kind, other, contact);
        RigidBody2D? body = self.Body;
        // A body on a parent object also hears of its child collider's events; the reference test
        // prevents a second call when both sit on one object.
        if (body is not null && body.IsAttached && !ReferenceEquals(body.SceneObject, owner)) DeliverTo(body.SceneObject, kind, other, contact);
    }

    private void DeliverTo(SceneObject target, CallbackKind kind, Collider2D other, in Contact2D contact)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        List<Component> comps = target.ComponentList;
        // The index loop reads Count afresh, since a callback may add components to this list
        // while it is being walked, which would make a foreach throw.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled || !b.Overrides(kind)) continue;
            // Catching per behaviour lets the remaining ones still get their callback.
            try
            {
                switch (kind)
                {
                    case CallbackKind.TriggerEnter2D: b.OnTriggerEnter2D(other); break;
                    case CallbackKind.TriggerStay2D: b.OnTriggerStay2D(other); break;
                    case CallbackKind.TriggerExit2D: b.OnTriggerExit2D(other); break;
                    case CallbackKind.ContactEnter2D: b.OnContactEnter2D(contact); break;
                    case CallbackKind.ContactStay2D: b.OnContactStay2D(contact); break;
                    case CallbackKind.ContactExit2D: b.OnContactExit2D(contact); break;
                }
            }
            catch (Exception ex)
            {
                World.ReportException(ex, $"{kind} callback of '{b}'");
            }
        }
    }
}
