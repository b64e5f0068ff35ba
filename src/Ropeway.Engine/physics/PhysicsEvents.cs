/*
 * Contacts between solid colliders are only recorded while the physics world reports them, so no
 * behaviour runs inside that callback. Dispatch later drains those records together with the enter
 * and exit pairs held by TriggerPairs, and tells both sides of each pair. Every send first
 * rebuilds one shared receiver list from the collider's object and the object of its carrying
 * body, then skips receivers that an earlier handler destroyed or switched off.
 */
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Ropeway.Engine.Physics;

/// <summary>
/// Delivers a step's events to behaviours: trigger ends, then trigger begins, each in pair order, then collision
/// begins in the order Aether found them (recorded here from its contacts during the step).
/// </summary>
internal sealed class PhysicsEvents
{
    private readonly TriggerPairs triggers;
    private readonly List<ContactRecord> contacts = [];
    private readonly List<ContactRecord> contactsDispatching = [];
    private readonly List<Behaviour> receivers = [];

    public PhysicsEvents(AWorld world, TriggerPairs triggers)
    {
        this.triggers = triggers;
        world.ContactManager.BeginContact = OnBeginContact;
    }

    public void Dispatch()
    {
        var exited = triggers.Exited;
        var entered = triggers.Entered;
        if (exited.Count == 0 && entered.Count == 0 && contacts.Count == 0)
            return;
        foreach (var p in exited)
        {
            SendTrigger(p.A, p.B, enter: false);
            SendTrigger(p.B, p.A, enter: false);
        }

        foreach (var p in entered)
        {
            SendTrigger(p.A, p.B, enter: true);
            SendTrigger(p.B, p.A, enter: true);
        }

        // The pair collections belong to TriggerPairs but are emptied here, or the next Dispatch
        // would send the same pairs again.
        exited.Clear();
        entered.Clear();

        // Handlers may add colliders (and so, later, contacts); dispatch from a copy.
        contactsDispatching.AddRange(contacts);
        // Emptied before the handlers run, so a contact recorded meanwhile waits for the next
        // Dispatch instead of being lost.
        contacts.Clear();
        foreach (var r in contactsDispatching)
        {
            // The stored normal points from A to B and each side gets it pointing towards itself:
            // with A left of B and normal (1, 0), A receives (-1, 0) and B receives (1, 0).
            SendCollision(r.A, r.B, r.Point, -r.Normal);
            SendCollision(r.B, r.A, r.Point, r.Normal);
        }

        contactsDispatching.Clear();
    }

    private bool OnBeginContact(AContact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        // Sensors are left to the trigger pairs, and fixtures not tagged with a Collider have
        // nobody to tell. Returning true keeps the contact enabled in Aether.
        if (fa.IsSensor || fb.IsSensor || fa.Tag is not Collider a || fb.Tag is not Collider b)
            return true;
        contact.GetWorldManifold(out var normal, out var points);
        // The second point is valid only when the manifold has two; touching at (0, 0) and (2, 0)
        // is then reported as (1, 0).
        var p = contact.Manifold.PointCount >= 2 ? (points[0] + points[1]) * 0.5f : points[0];
        // Same order as trigger pairs: the earlier-registered collider first (the normal keeps pointing from A to B).
        if (a.Id < b.Id)
            contacts.Add(new ContactRecord(a, b, p.ToNumerics(), normal.ToNumerics()));
        else
            contacts.Add(new ContactRecord(b, a, p.ToNumerics(), -normal.ToNumerics()));
        return true;
    }

    private void CollectReceivers(Collider self)
    {
        receivers.Clear();
        AddReceivers(self.GameObject);
        var rb = self.Attached;
        // Comparing the objects keeps a collider on the body's own object from notifying its
        // behaviours twice.
        if (rb != null && !rb.IsDestroyed && rb.GameObject != self.GameObject)
            AddReceivers(rb.GameObject);
    }

    private void AddReceivers(GameObject go)
    {
        if (!go.InScene || go.IsDestroyed || !go.ActiveInHierarchy)
            return;
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.Awoken && !b.IsDestroyed)
                receivers.Add(b);
        }
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        CollectReceivers(self);
        // Calls may add receivers elsewhere; this list is rebuilt before the next send.
        var n = receivers.Count;
        // The second bound keeps the index valid should the shared list become shorter during a
        // handler.
        for (var i = 0; i < n && i < receivers.Count; i++)
        {
            var b = receivers[i];
            // Checked again per call, because an earlier receiver may have destroyed or
            // deactivated this one.
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
                continue;
            if (enter)
                b.OnTriggerEnter(other);
            else
                b.OnTriggerExit(other);
        }
    }

    private void SendCollision(Collider self, Collider other, System.Numerics.Vector2 point, System.Numerics.Vector2 normal)
    {
        CollectReceivers(self);
        if (receivers.Count == 0)
            return;
        var collision = new Collision(other, self, point, normal);
        var n = receivers.Count;
        for (var i = 0; i < n && i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy)
                b.OnCollisionEnter(collision);
        }
    }
}
