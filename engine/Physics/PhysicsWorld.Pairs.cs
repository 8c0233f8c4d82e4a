/*
 * Turns the collider pairs touched during a step into enter, stay and exit callbacks. While the
 * step runs, TouchTrigger and TouchContact mark a pair in _pairs with the current _stamp, storing
 * its colliders in slot order so the data reads the same way whichever one was found first. After
 * the bodies have moved, Report collects the events for that stamp and offers each to both sides
 * through Deliver and DeliverTo.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly PairTable<Collider, ContactData> _pairs = new();
    /// <summary>
    /// Working list of Report, kept as a field so its storage is reused from step to step.
    /// </summary>
    private readonly List<PairEvent<Collider, ContactData>> _events = new(256);

    /// <summary>Pairs touching after the last step (contacts and trigger overlaps).</summary>
    public int PairCount => _pairs.Count;

    private void TouchTrigger(Collider x, Collider y)
    {
        bool xFirst = x.Slot < y.Slot;
        _pairs.Touch(PairTable<Collider, ContactData>.KeyOf(x.Slot, y.Slot), xFirst ? x : y, xFirst ? y : x, true, _stamp, out _);
    }

    /// <summary>Records a solid contact; <paramref name="c"/> reads from <paramref name="y"/> toward <paramref name="x"/>, <paramref name="relative"/> is x's velocity minus y's.</summary>
    private void TouchContact(Collider x, Collider y, in ShapeContact c, Vector3 relative)
    {
        // The collider with the lower slot is stored first. With x in slot 7 and y in slot 3, y
        // becomes A, so the normal and relative velocity are negated below: the normal then points
        // from B toward A, and the velocity is A's minus B's.
        bool xFirst = x.Slot < y.Slot;
        ref ContactData data = ref _pairs.Touch(PairTable<Collider, ContactData>.KeyOf(x.Slot, y.Slot), xFirst ? x : y, xFirst ? y : x, false, _stamp, out bool first);
        if (!first) return; // the first touch of a step is the impact, before its velocity was removed
        data.Point = c.Point;
        data.Normal = xFirst ? c.Normal : -c.Normal;
        data.Separation = c.Separation;
        data.RelativeVelocity = xFirst ? relative : -relative;
    }

    private void Report()
    {
        _events.Clear();
        // The loop reads this list and not _pairs, so a callback that makes a collider leave can
        // end its pairs without disturbing the iteration.
        _pairs.Collect(_stamp, _events);
        for (int i = 0; i < _events.Count; i++)
        {
            PairEvent<Collider, ContactData> e = _events[i];
            if (e.Trigger)
            {
                CallbackKind kind = e.Kind switch
                {
                    PairEventKind.Enter => CallbackKind.TriggerEnter,
                    PairEventKind.Stay => CallbackKind.TriggerStay,
                    _ => CallbackKind.TriggerExit,
                };
                Deliver(kind, e.A, e.B, default);
                Deliver(kind, e.B, e.A, default);
            }
            else
            {
                CallbackKind kind = e.Kind switch
                {
                    PairEventKind.Enter => CallbackKind.ContactEnter,
                    PairEventKind.Stay => CallbackKind.ContactStay,
                    _ => CallbackKind.ContactExit,
                };
                // An exit has no touching point, so its listeners get an empty span.
                bool points = e.Kind != PairEventKind.Exit;
                ContactData d = e.Data;
                var pa = new ContactPoint(d.Point, d.Normal, d.Separation);
                // The stored normal points toward A; negating it for B gives each receiver a
                // normal that points toward itself.
                var pb = new ContactPoint(d.Point, -d.Normal, d.Separation);
                Deliver(kind, e.A, e.B, new Contact(e.A, e.B, d.RelativeVelocity, points ? new ReadOnlySpan<ContactPoint>(in pa) : default));
                Deliver(kind, e.B, e.A, new Contact(e.B, e.A, -d.RelativeVelocity, points ? new ReadOnlySpan<ContactPoint>(in pb) : default));
            }
        }
        // Drops the collider references instead of holding them until the next step.
        _events.Clear();
    }

    /// <summary>Calls the listening behaviours on the collider's object and, when different, on its body's object.</summary>
    private void Deliver(CallbackKind kind, Collider self, Collider other, in Contact contact)
    {
        // Checked for each delivery, since an earlier callback of the same report may have
        // detached the collider.
        if (!self.IsAttached) return;
        SceneObject owner = self.SceneObject;
        DeliverTo(owner, kind, other, contact);
        RigidBody? body = self.Body;
        if (body is not null && body.IsAttached && !ReferenceEquals(body.SceneObject, owner)) DeliverTo(body.SceneObject, kind, other, contact);
    }

    private void DeliverTo(SceneObject target, CallbackKind kind, Collider other, in Contact contact)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        List<Component> comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            // Tested just before the call, because a previous callback may have disabled this
            // behaviour.
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled || !b.Overrides(kind)) continue;
            try
            {
                switch (kind)
                {
                    case CallbackKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case CallbackKind.TriggerStay: b.OnTriggerStay(other); break;
                    case CallbackKind.TriggerExit: b.OnTriggerExit(other); break;
                    case CallbackKind.ContactEnter: b.OnContactEnter(contact); break;
                    case CallbackKind.ContactStay: b.OnContactStay(contact); break;
                    case CallbackKind.ContactExit: b.OnContactExit(contact); break;
                }
            }
            catch (Exception e)
            {
                // Catching per behaviour lets the remaining behaviours and events still get their
                // calls.
                World.ReportException(e, $"{kind} callback of '{b}'");
            }
        }
    }
}
