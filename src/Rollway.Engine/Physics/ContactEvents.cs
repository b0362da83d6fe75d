using System.Numerics;
using Jitter2.Dynamics;

namespace Rollway.Engine;

/// <summary>Gathers trigger entries and new contacts during a step and raises them on the behaviours of both objects after it.</summary>
/// <remarks>
/// Jitter finds overlaps in the order of its broad phase, and that order is not the same from one process to the
/// next: the tree widens a moving shape's box by a factor drawn from an unseeded generator of its own, which changes
/// when shapes are re-inserted and where their pairs land in its pair table. Callbacks draw from the run's random
/// stream (a power-up box picks its power-up, a burst of particles its directions), so two entries of one step raised
/// in another order would play another run. The entries are therefore raised in an order of their own: by the pair's
/// collider ids (given as colliders join the world, in the simulation's order), triggers before contacts, the
/// collider with the lower id first.
/// </remarks>
internal sealed class ContactEvents(PhysicsWorld world)
{
    struct Entry
    {
        public bool Trigger;
        public Collider A, B;
        public Vector3 Point, Normal, VelocityA, VelocityB;
    }

    HashSet<long> touching = new(64), touchedBefore = new(64);
    List<Entry> entries = new(16), dispatching = new(16);
    readonly List<Behaviour> receivers = new(8);
    Arbiter? lastArbiter;

    /// <summary>A trigger overlap seen in this step; it is an entry when the pair did not overlap in the step before.</summary>
    public void Touch(Collider a, Collider b)
    {
        if (b.Id < a.Id) (a, b) = (b, a);
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (touching.Add(key) && !touchedBefore.Contains(key)) entries.Add(new Entry { Trigger = true, A = a, B = b });
    }

    /// <summary>Jitter raises a new contact on both bodies one after the other; the second call is the same arbiter.</summary>
    public void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter == lastArbiter) return;
        lastArbiter = arbiter;
        ref ContactData data = ref arbiter.Handle.Data;
        var a = world.ColliderOf(data.Key.Key1);
        var b = world.ColliderOf(data.Key.Key2);
        if (a == null || b == null) return;
        ref ContactData.Contact contact = ref data.Contact0;
        if ((data.UsageMask & ContactData.MaskContact0) == 0)
        {
            if ((data.UsageMask & ContactData.MaskContact1) != 0) contact = ref data.Contact1;
            else if ((data.UsageMask & ContactData.MaskContact2) != 0) contact = ref data.Contact2;
            else contact = ref data.Contact3;
        }
        Vector3 onA = contact.RelativePosition1 + arbiter.Body1.Position;
        Vector3 onB = contact.RelativePosition2 + arbiter.Body2.Position;
        var entry = new Entry
        {
            A = a, B = b,
            Point = (onA + onB) * 0.5f,
            Normal = contact.Normal,
            VelocityA = arbiter.Body1.Velocity,
            VelocityB = arbiter.Body2.Velocity,
        };
        // Which shape Jitter names first depends on its broad phase; the lower id is taken as A, the normal still from A to B.
        if (b.Id < a.Id) entry = entry with { A = b, B = a, Normal = -entry.Normal, VelocityA = entry.VelocityB, VelocityB = entry.VelocityA };
        entries.Add(entry);
    }

    public void EndStep()
    {
        (touching, touchedBefore) = (touchedBefore, touching);
        touching.Clear();
        lastArbiter = null;
    }

    /// <summary>Raises the step's entries from a list of their own, so that a callback may add, remove or destroy anything.</summary>
    public void Dispatch()
    {
        if (entries.Count == 0) return;
        (entries, dispatching) = (dispatching, entries);
        if (dispatching.Count > 1) dispatching.Sort(byPair);
        for (int i = 0; i < dispatching.Count; i++)
        {
            var e = dispatching[i];
            Deliver(e, toA: true);
            Deliver(e, toA: false);
        }
        dispatching.Clear();
    }

    /// <summary>A step holds at most one entry of each kind for a pair, so this order is total.</summary>
    static readonly Comparison<Entry> byPair = static (x, y) =>
    {
        int c = x.A.Id.CompareTo(y.A.Id);
        if (c == 0) c = x.B.Id.CompareTo(y.B.Id);
        return c != 0 ? c : y.Trigger.CompareTo(x.Trigger);
    };

    static bool Live(Collider c) => c.IsInWorld && c.IsActiveAndEnabled;

    /// <summary>Calls the hook on every live behaviour of the receiver's object and, for a compound, of its rigid body's object.</summary>
    void Deliver(in Entry e, bool toA)
    {
        Collider receiver = toA ? e.A : e.B, other = toA ? e.B : e.A;
        if (!receiver.IsInWorld || !receiver.IsActiveAndEnabled || !Live(other)) return;
        receivers.Clear();
        Gather(receiver.SceneObject);
        var owner = receiver.Body.Owner;
        if (owner != null && owner.SceneObject != receiver.SceneObject) Gather(owner.SceneObject);
        if (receivers.Count == 0) return;
        Collision? collision = null;
        if (!e.Trigger)
        {
            // Jitter's normal points from A to B; each side is told the normal that points at itself.
            collision = toA
                ? new Collision(other) { Point = e.Point, Normal = -e.Normal, RelativeVelocity = e.VelocityB - e.VelocityA }
                : new Collision(other) { Point = e.Point, Normal = e.Normal, RelativeVelocity = e.VelocityA - e.VelocityB };
        }
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                if (collision == null) b.OnTriggerEnter(other);
                else b.OnCollisionEnter(collision);
            }
            catch (Exception ex) { Log.Error($"{b.GetType().Name} on {b.SceneObject.Name} failed in a contact callback: {ex}"); }
        }
        receivers.Clear();
    }

    /// <summary>
    /// True when some behaviour that would be told of this collider's contacts (on its object, or on its rigid body's
    /// object) has a contact or trigger hook of its own; enabled or not, since it may be enabled before the next step.
    /// </summary>
    internal static bool Listens(Collider c)
    {
        if (HasListener(c.SceneObject)) return true;
        var owner = c.Body?.Owner;
        return owner != null && owner.SceneObject != c.SceneObject && HasListener(owner.SceneObject);
    }

    static bool HasListener(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b is not Collider && b is not Rigidbody && !b.IsDestroyed && b.hooks.Contacts) return true;
        return false;
    }

    void Gather(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b is not Collider && b is not Rigidbody && b.IsActiveAndEnabled) receivers.Add(b);
    }
}
