/*
 * Bridges solver contact callbacks to component calls through one record per collider pair.
 * OnBegin and OnEnd only adjust that record and put it in a dirty list; no component is called
 * from them. Deliver compares the records with what was last reported, queues events, recycles
 * idle records and only then dispatches to the colliders' objects and their bodies' objects.
 * Reported pairs wait in the active list, from which stay events are made. Deliver has to run
 * after the step's callbacks, since it reads and empties what they left.
 */
using nkast.Aether.Physics2D.Dynamics.Contacts;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace TankLanes.Engine.Physics;

/// <summary>
/// Turns the solver's fixture contacts into one touching state per pair of colliders and, after each
/// step, into enter / stay / exit calls on the game thread. A collider made of several convex parts
/// touches another once; a pair that stops and starts touching within one step (a path swapped while
/// leaning on a wall) reports nothing; one that starts and stops within a step reports both.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<(Type, Type), bool> stayOverrides = new();

    private readonly Dictionary<long, ContactPair> pairs = new();
    private readonly List<ContactPair> dirty = new();
    /// <summary>
    /// Pairs with an Enter queued and no Exit yet; changed only by Report and the dirty loop in
    /// Deliver.
    /// </summary>
    private readonly List<ContactPair> active = new();
    private readonly Stack<ContactPair> pool = new();
    private readonly List<ContactEvent> events = new();
    /// <summary>
    /// Refilled before each solid contact call, so a listener that needs the details later has to
    /// copy them out.
    /// </summary>
    private readonly Collision2D collision = new();

    /// <summary>
    /// Changes only inside Deliver, so begins and ends since the last delivery are not counted yet.
    /// </summary>
    public int TouchingPairs => active.Count;

    /// <summary>
    /// Counts fixture contacts, not colliders: two parts of one collider resting on a wall give
    /// touching = 2, and the pair ends only when both have ended. Returning true lets the solver
    /// keep the contact.
    /// </summary>
    public bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not ColliderPiece pa || contact.FixtureB.Tag is not ColliderPiece pb) return true;
        if (pa.Owner == pb.Owner) return true;
        var pair = GetOrCreate(pa.Owner, pb.Owner);
        pair.touching++;
        pair.isTrigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        if (pair.touching == 1)
        {
            pair.began = true;
            pair.contact = contact;
            // Read only when the count rises from 0 to 1, so Enter and Exit carry the points from
            // the start of the touch; Stay reads fresh ones.
            Read(contact, pair.a == pa.Owner, ref pair.data);
        }
        else pair.contact ??= contact;
        MarkDirty(pair);
        return true;
    }

    public void OnEnd(Contact contact)
    {
        if (contact.FixtureA?.Tag is not ColliderPiece pa || contact.FixtureB?.Tag is not ColliderPiece pb) return;
        if (!pairs.TryGetValue(PhysicsWorld.PairKey(pa.Owner, pb.Owner), out var pair)) return;
        if (pair.touching > 0) pair.touching--;
        // The solver reuses contact objects, so an ended one must not be read later. If other
        // parts still touch, this stays null until another begin supplies a contact.
        if (ReferenceEquals(pair.contact, contact)) pair.contact = null;
        MarkDirty(pair);
    }

    /// <summary>Works out this step's calls, then makes them. Calls may change the world; changes count for the next step.</summary>
    public void Deliver()
    {
        events.Clear();
        foreach (var pair in dirty)
        {
            pair.inDirty = false;
            var now = pair.touching > 0;
            // The cases compare the last report with the count now. A count that went 1, 0, 1
            // since the last delivery is reported and still touching, so it matches none of them
            // unless the trigger kind changed.
            if (!pair.reported && now)
            {
                Report(pair);
            }
            else if (pair.reported && !now)
            {
                pair.reported = false;
                active.Remove(pair);
                // Uses the reported kind, so the Exit reaches the same listener interface that got
                // the Enter, even if isTrigger has changed since.
                events.Add(new ContactEvent(pair, ContactKind.Exit, pair.reportedTrigger));
            }
            else if (pair.reported && pair.isTrigger != pair.reportedTrigger)
            {
                // The pair turned from solid to trigger (or back) while touching: end the old kind, begin the new.
                events.Add(new ContactEvent(pair, ContactKind.Exit, pair.reportedTrigger));
                active.Remove(pair);
                Report(pair);
            }
            else if (!pair.reported && pair.began)
            {
                // The touch began and ended between deliveries: began is the only trace left,
                // because the count is back at 0.
                events.Add(new ContactEvent(pair, ContactKind.Enter, pair.isTrigger));
                events.Add(new ContactEvent(pair, ContactKind.Exit, pair.isTrigger));
            }
            pair.began = false;
        }
        foreach (var pair in active)
        {
            // A pair that entered in this delivery gets its first Stay in the next one.
            if (pair.enteredNow) { pair.enteredNow = false; continue; }
            var listener = pair.reportedTrigger ? typeof(ITriggerListener2D) : typeof(ICollisionListener2D);
            if (!WantsStay(pair.a, listener) && !WantsStay(pair.b, listener)) continue;
            var e = new ContactEvent(pair, ContactKind.Stay, pair.reportedTrigger);
            // Fresh points go into the event's own copy; the pair keeps those of its first touch.
            if (pair.contact != null) Read(pair.contact, OwnerOf(pair.contact) == pair.a, ref e.data);
            else e.data.count = 0;
            events.Add(e);
        }
        // Runs after the events are built, because Clear wipes the colliders and data that they
        // copy.
        foreach (var pair in dirty)
        {
            if (pair.touching > 0 || pair.reported) continue;
            pairs.Remove(PhysicsWorld.PairKey(pair.a, pair.b));
            pair.Clear();
            pool.Push(pair);
        }
        // Must come before the calls: a listener that changes the world can mark pairs dirty
        // again, and clearing afterwards would drop those marks while inDirty stayed set, so the
        // pairs could never be queued again.
        dirty.Clear();
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Dispatch(e.a, e.b, e, flip: false);
            // The data is stored as seen from a, so b's side asks for it flipped.
            Dispatch(e.b, e.a, e, flip: true);
        }
        events.Clear();
    }

    private void Report(ContactPair pair)
    {
        pair.reported = true;
        pair.reportedTrigger = pair.isTrigger;
        pair.enteredNow = true;
        active.Add(pair);
        events.Add(new ContactEvent(pair, ContactKind.Enter, pair.isTrigger));
    }

    private static Collider2D? OwnerOf(Contact contact) => (contact.FixtureA?.Tag as ColliderPiece)?.Owner;

    private void Dispatch(Collider2D self, Collider2D other, in ContactEvent e, bool flip)
    {
        // Only the receiving side is checked; the other collider may already be destroyed when the
        // call is made.
        if (self.IsDestroyed) return;
        var go = self.gameObjectOrNull;
        if (go == null) return;
        DispatchTo(go, self, other, e, flip);
        var rb = self.attachedRigidbody;
        // A body on the collider's own object is skipped here, or its components would be called
        // twice.
        if (rb != null && rb.gameObjectOrNull is { } rgo && rgo != go) DispatchTo(rgo, self, other, e, flip);
    }

    private void DispatchTo(GameObject go, Collider2D self, Collider2D other, in ContactEvent e, bool flip)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var components = go.Components;
        var count = components.Count;
        // The starting count keeps components added by a call from lengthening the loop; the live
        // count guards against a list that shrank.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.isActiveAndEnabled) continue;
            // Caught per component, so one failing listener does not keep the rest from being
            // called.
            try
            {
                if (e.isTrigger)
                {
                    if (c is not ITriggerListener2D t) continue;
                    // WantsStay answers for whole objects, so a component without its own Stay
                    // method can still get this far.
                    if (e.kind == ContactKind.Stay && (StayFlags(c) & Component.TriggerStayListener) == 0) continue;
                    switch (e.kind)
                    {
                        case ContactKind.Enter: t.OnTriggerEnter2D(other); break;
                        case ContactKind.Stay: t.OnTriggerStay2D(other); break;
                        default: t.OnTriggerExit2D(other); break;
                    }
                }
                else
                {
                    if (c is not ICollisionListener2D l) continue;
                    if (e.kind == ContactKind.Stay && (StayFlags(c) & Component.CollisionStayListener) == 0) continue;
                    collision.Set(other, self, e.data, flip);
                    switch (e.kind)
                    {
                        case ContactKind.Enter: l.OnCollisionEnter2D(collision); break;
                        case ContactKind.Stay: l.OnCollisionStay2D(collision); break;
                        default: l.OnCollisionExit2D(collision); break;
                    }
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} contact call ({e.kind}) on '{go.name}' failed: {ex}");
            }
        }
    }

    /// <summary>Whether a component of the collider's object (or its body's object) listens to stays; most do not, and then no stay is made.</summary>
    private bool WantsStay(Collider2D c, Type listener)
    {
        var go = c.gameObjectOrNull;
        if (go == null || c.IsDestroyed) return false;
        if (HasStayListener(go, listener)) return true;
        var rgo = c.attachedRigidbody?.gameObjectOrNull;
        return rgo != null && rgo != go && HasStayListener(rgo, listener);
    }

    private bool HasStayListener(GameObject go, Type listener)
    {
        var want = listener == typeof(ITriggerListener2D) ? Component.TriggerStayListener : Component.CollisionStayListener;
        // Worked out once per set of components: their types decide.
        if (go.stayListeners == 0)
        {
            // The known bit makes the result nonzero even when nothing listens, so 0 can mean "not
            // worked out yet". Disabled components count too; DispatchTo skips them at call time.
            var flags = Component.StayListeningKnown;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++) flags |= StayFlags(components[i]);
            go.stayListeners = (byte)flags;
        }
        return (go.stayListeners & want) != 0;
    }

    private int StayFlags(Component c)
    {
        if (c.stayListening != 0) return c.stayListening & ~Component.StayListeningKnown;
        var flags = 0;
        if (c is ITriggerListener2D && OverridesStay(c.GetType(), typeof(ITriggerListener2D))) flags |= Component.TriggerStayListener;
        if (c is ICollisionListener2D && OverridesStay(c.GetType(), typeof(ICollisionListener2D))) flags |= Component.CollisionStayListener;
        c.stayListening = (byte)(Component.StayListeningKnown | flags);
        return flags;
    }

    /// <summary>
    /// An interface method left at its default body maps to a target declared by the interface
    /// itself; one written in the class or a base class does not. The method is found by its
    /// "Stay2D" ending, so renaming it would silence stays.
    /// </summary>
    private bool OverridesStay(Type type, Type listener)
    {
        if (stayOverrides.TryGetValue((type, listener), out var yes)) return yes;
        yes = false;
        var map = type.GetInterfaceMap(listener);
        for (var i = 0; i < map.InterfaceMethods.Length; i++)
            if (map.InterfaceMethods[i].Name.EndsWith("Stay2D", StringComparison.Ordinal))
                yes = map.TargetMethods[i].DeclaringType != listener;
        stayOverrides[(type, listener)] = yes;
        return yes;
    }

    private static void Read(Contact contact, bool aIsFixtureA, ref ContactData data)
    {
        contact.GetWorldManifold(out var normal, out var points);
        var count = contact.Manifold.PointCount;
        data.count = Math.Min(count, 2);
        // The solver's normal points from fixture A to fixture B; ours from the second collider to the first.
        var n = new System.Numerics.Vector2(normal.X, normal.Y);
        // With a on fixture A and b to its right, the solver's (1, 0) becomes (-1, 0), pointing at
        // a. With a on fixture B, it points at a already.
        data.normal = aIsFixtureA ? -n : n;
        data.p0 = count > 0 ? ToNumerics(points[0]) : default;
        data.p1 = count > 1 ? ToNumerics(points[1]) : default;
    }

    private static System.Numerics.Vector2 ToNumerics(AVec v) => new(v.X, v.Y);

    private ContactPair GetOrCreate(Collider2D x, Collider2D y)
    {
        var key = PhysicsWorld.PairKey(x, y);
        if (pairs.TryGetValue(key, out var pair)) return pair;
        pair = pool.Count > 0 ? pool.Pop() : new ContactPair();
        // The lower id becomes a whatever the fixture order: ids 7 and 3 give a = 3, b = 7.
        // Deliver rebuilds the key from a and b, so PairKey must not depend on argument order.
        if (x.id < y.id) { pair.a = x; pair.b = y; } else { pair.a = y; pair.b = x; }
        pairs.Add(key, pair);
        return pair;
    }

    private void MarkDirty(ContactPair pair)
    {
        // A second entry would make Deliver clear and pool the same record twice.
        if (pair.inDirty) return;
        pair.inDirty = true;
        dirty.Add(pair);
    }

    private enum ContactKind { Enter, Stay, Exit }

    /// <summary>
    /// Holds copies rather than the pair, which may be cleared and pooled before the event is
    /// dispatched.
    /// </summary>
    private struct ContactEvent
    {
        public ContactEvent(ContactPair pair, ContactKind kind, bool isTrigger)
        {
            a = pair.a;
            b = pair.b;
            this.kind = kind;
            this.isTrigger = isTrigger;
            data = pair.data;
        }

        public readonly Collider2D a;
        public readonly Collider2D b;
        public readonly ContactKind kind;
        public readonly bool isTrigger;
        public ContactData data;
    }

    private sealed class ContactPair
    {
        public Collider2D a = null!;
        public Collider2D b = null!;
        /// <summary>
        /// Live fixture contacts between the two colliders; OnEnd never takes it below 0.
        /// </summary>
        public int touching;
        public bool reported;
        public bool began;
        public bool enteredNow;
        public bool inDirty;
        public bool isTrigger;
        public bool reportedTrigger;
        public Contact? contact;
        public ContactData data;

        /// <summary>
        /// Also drops the references, so a pooled record keeps no collider or contact alive.
        /// </summary>
        public void Clear()
        {
            a = null!;
            b = null!;
            touching = 0;
            reported = began = enteredNow = inDirty = isTrigger = reportedTrigger = false;
            contact = null;
            data = default;
        }
    }
}
