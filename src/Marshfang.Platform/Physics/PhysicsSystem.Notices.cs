/*
 * Turns the overlaps and contacts left by a physics step into enter, stay and exit calls on
 * components. PhysicsStep runs GatherTriggers, GatherContacts and Deliver in that order after the
 * world has stepped. The two gatherers compare the pairs found now with those of the step before
 * and queue a Notice for what began, ended or, for triggers only, goes on; Deliver then empties
 * the queue. Unregistering a collider or its rigid body calls EndNotices, which queues the exits
 * straight away. Pairs are kept per collider, not per shape, so a collider built of many shapes
 * enters and exits once.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Physics;

public sealed partial class PhysicsSystem
{
    private readonly record struct PairKey(int A, int B)
    {
        /// <summary>
        /// The smaller id goes first, so colliders 7 and 3 give (3, 7) whichever was found first.
        /// Only the key is ordered: the pair stored under it keeps the order in which it was found.
        /// </summary>
        public static PairKey Of(Collider x, Collider y) => x.Id < y.Id ? new(x.Id, y.Id) : new(y.Id, x.Id);
    }

    /// <summary>
    /// Deliver names the three trigger kinds and takes all others for collisions, so a further
    /// trigger kind needs its own case there as well as in Send.
    /// </summary>
    private enum NoticeKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    /// <summary>
    /// The rigid body objects are taken when the notice is queued, because a collider may be
    /// detached from its body before delivery. ForA and ForB are null for trigger kinds and set for
    /// collision kinds.
    /// </summary>
    private readonly record struct Notice(NoticeKind Kind, Collider A, Collider B, GameObject? BodyA, GameObject? BodyB, Collision? ForA, Collision? ForB);

    /// <summary>
    /// The first dictionary holds the pairs of the last step, the second fills up while gathering.
    /// They swap roles at the end of each gathering, so no new dictionary is made per step and the
    /// second is empty in between.
    /// </summary>
    private Dictionary<PairKey, (Collider A, Collider B)> _triggerPairs = new(), _triggerNext = new();
    private Dictionary<PairKey, (Collider A, Collider B)> _contactPairs = new(), _contactNext = new();
    private readonly List<Notice> _notices = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Component> _receivers = new();
    private static readonly ContactPoint[] NoContacts = Array.Empty<ContactPoint>();

    /// <summary>Trigger volumes overlapping and contact pairs touching after the last step.</summary>
    public int TriggerPairCount => _triggerPairs.Count;
    public int ContactPairCount => _contactPairs.Count;

    /// <summary>Ends every overlap and contact of a collider that leaves the world (disabled, deactivated, destroyed).</summary>
    private void EndNotices(Collider c)
    {
        EndPairs(_triggerPairs, c, trigger: true);
        EndPairs(_contactPairs, c, trigger: false);
    }

    /// <summary>
    /// Scratch list for EndPairs, made on first need and reused.
    /// </summary>
    private List<PairKey>? _ending;

    private void EndPairs(Dictionary<PairKey, (Collider A, Collider B)> pairs, Collider c, bool trigger)
    {
        if (pairs.Count == 0) return;
        _ending ??= new();
        _ending.Clear();
        foreach (var (key, pair) in pairs)
            if (pair.A == c || pair.B == c) _ending.Add(key);
        // The keys were collected first so that the dictionary is not changed while it is being
        // enumerated. The collider still has its body here, since callers detach it only
        // afterwards; the notice reads the body's object and velocity.
        foreach (var key in _ending)
        {
            var (a, b) = pairs[key];
            pairs.Remove(key);
            if (trigger) _notices.Add(new Notice(NoticeKind.TriggerExit, a, b, a.AttachedRigidbody?.GameObject, b.AttachedRigidbody?.GameObject, null, null));
            else AddCollisionNotice(NoticeKind.CollisionExit, a, b, null);
        }
    }

    // ----- triggers -----

    private void GatherTriggers()
    {
        _triggerNext.Clear();
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var tb = t.Body;
            // Without a body the trigger has no place in the world. Pairs it had in the last step
            // are then not found again and end as exits below.
            if (tb == null) continue;
            int tLayer = t.GameObject.Layer;
            foreach (var s in t.Shapes)
            {
                var box = s.WorldBoundingBox;
                if (tb.IsStatic)
                {
                    // A static trigger (a lake, a zone) only ever pairs with bodies: asking the tree would hand back
                    // every terrain triangle inside it, every step.
                    for (int b = 0; b < _bodies.Count; b++)
                    {
                        var ob = _bodies[b];
                        // Consider asks the body which collider owns a shape, so bodies without
                        // colliders are left out on both paths.
                        if (ob.Colliders.Count == 0) continue;
                        foreach (var rs in ob.Body.Shapes)
                        {
                            var other = rs.WorldBoundingBox;
                            if (!JBoundingBox.Disjoint(in box, in other)) Consider(t, tLayer, s, ob, rs);
                        }
                    }
                    continue;
                }
                _candidates.Clear();
                // The tree only compares bounding boxes, so what it returns are candidates;
                // Consider makes the exact test.
                tree.Query(_candidates, in box);
                foreach (var proxy in _candidates)
                {
                    // Shapes of the trigger's own body are skipped, or a trigger would report the
                    // solid colliders it is mounted on.
                    if (proxy is not RigidBodyShape rs || rs.RigidBody?.Tag is not PhysicsBody ob || ob == tb || ob.Colliders.Count == 0) continue;
                    Consider(t, tLayer, s, ob, rs);
                }
            }
        }

        // A pair also present in the last step is a stay and is taken out of the old set; a new
        // one is an enter. What remains in the old set has ended. With old pairs 1-2 and 1-3 and
        // new pairs 1-2 and 1-4, this gives stay 1-2, enter 1-4 and exit 1-3.
        foreach (var (key, pair) in _triggerNext)
        {
            var kind = _triggerPairs.Remove(key) ? NoticeKind.TriggerStay : NoticeKind.TriggerEnter;
            _notices.Add(new Notice(kind, pair.A, pair.B, pair.A.AttachedRigidbody?.GameObject, pair.B.AttachedRigidbody?.GameObject, null, null));
        }
        foreach (var (_, pair) in _triggerPairs)
            _notices.Add(new Notice(NoticeKind.TriggerExit, pair.A, pair.B, pair.A.AttachedRigidbody?.GameObject, pair.B.AttachedRigidbody?.GameObject, null, null));
        (_triggerPairs, _triggerNext) = (_triggerNext, _triggerPairs);
        // After the swap this is the old set; clearing it lets go of the colliders whose pairs
        // have ended.
        _triggerNext.Clear();
    }

    /// <summary>Records the trigger <paramref name="t"/> (shape <paramref name="s"/>) touching shape <paramref name="rs"/> of <paramref name="ob"/>, once per pair.</summary>
    private void Consider(Collider t, int tLayer, RigidBodyShape s, PhysicsBody ob, RigidBodyShape rs)
    {
        // The body is not null here because GatherTriggers skips triggers without one.
        if (t.Body!.IsStatic && ob.IsStatic) return;
        var o = ob.ColliderOf(rs);
        if (!LayersCollide(tLayer, o.GameObject.Layer)) return;
        var key = PairKey.Of(t, o);
        // The lookup comes before the costly shape test: once one triangle of a terrain is known
        // to touch the trigger, the others are not tested. It also drops the second finding when
        // two triggers overlap each other.
        if (_triggerNext.ContainsKey(key)) return;
        if (!Overlaps(s, rs)) return;
        _triggerNext[key] = (t, o);
    }

    /// <summary>
    /// Exact test of two shapes at the current poses of their bodies, which the step has already
    /// moved.
    /// </summary>
    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    // ----- contacts -----

    private void GatherContacts()
    {
        _contactNext.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            foreach (var arbiter in _bodies[i].Body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // An arbiter can exist for shapes that are merely near each other; without a used
                // contact slot they do not touch.
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!_shapeOwner.TryGetValue(data.Key.Key1, out var a) || !_shapeOwner.TryGetValue(data.Key.Key2, out var b) || a == b) continue;
                var key = PairKey.Of(a, b);
                // An arbiter between two moving bodies is listed by both, and colliders of several
                // shapes can share several arbiters. The first touching one settles the pair, and
                // its points are those the enter notice carries.
                if (_contactNext.ContainsKey(key)) continue;
                _contactNext[key] = (a, b);
                // Removing the pair from the old set marks it as still touching. A contact that
                // goes on raises no notice.
                if (!_contactPairs.Remove(key)) AddCollisionNotice(NoticeKind.CollisionEnter, a, b, arbiter);
            }
        }
        foreach (var (key, pair) in _contactPairs)
        {
            // Moving a body by code drops its contacts until the next step finds them again: keep the pair for
            // that step instead of reporting a false exit and enter.
            if (pair.A.Body is { Teleported: true } || pair.B.Body is { Teleported: true }) _contactNext[key] = pair;
            else AddCollisionNotice(NoticeKind.CollisionExit, pair.A, pair.B, null);
        }
        (_contactPairs, _contactNext) = (_contactNext, _contactPairs);
        _contactNext.Clear();
        // Cleared only after the exits were decided, so a move by code protects a pair for that
        // one step. If the next step does not find the contact either, the exit is raised then.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Teleported = false;
        for (int i = 0; i < _statics.Count; i++) _statics[i].Teleported = false;
    }

    private void AddCollisionNotice(NoticeKind kind, Collider a, Collider b, Arbiter? arbiter)
    {
        // Velocities from before the step, so an enter tells how hard the two met.
        Vector3 va = a.Body is { IsStatic: false } ba ? ba.PreStepVelocity : Vector3.Zero;
        Vector3 vb = b.Body is { IsStatic: false } bb ? bb.PreStepVelocity : Vector3.Zero;
        ContactPoint[] forA = NoContacts, forB = NoContacts;
        if (arbiter != null) ReadContacts(arbiter, a, out forA, out forB);
        // Each side gets the other's velocity relative to its own. If A falls at (0, -5, 0) onto a
        // static B, A receives (0, 5, 0) and B receives (0, -5, 0). An exit has no arbiter and
        // carries empty contact lists.
        _notices.Add(new Notice(kind, a, b, a.AttachedRigidbody?.GameObject, b.AttachedRigidbody?.GameObject,
            new Collision(b, vb - va, forA), new Collision(a, va - vb, forB)));
    }

    /// <summary>
    /// Reads the used contact slots, up to four, into one array per side. Both hold the same world
    /// points with opposite normals, each pointing toward the side that receives it.
    /// </summary>
    private void ReadContacts(Arbiter arbiter, Collider a, out ContactPoint[] forA, out ContactPoint[] forB)
    {
        ref var data = ref arbiter.Handle.Data;
        int n = 0;
        Span<ContactData.Contact> all = [data.Contact0, data.Contact1, data.Contact2, data.Contact3];
        Span<uint> masks = [ContactData.MaskContact0, ContactData.MaskContact1, ContactData.MaskContact2, ContactData.MaskContact3];
        // Counted first so that the arrays have exactly the size needed; used slots need not be
        // adjacent.
        for (int k = 0; k < 4; k++) if ((data.UsageMask & masks[k]) != 0) n++;
        forA = new ContactPoint[n];
        forB = new ContactPoint[n];
        // Jitter's contact normal points from the first body to the second; the first shape's collider is Key1.
        bool aIsFirst = _shapeOwner.TryGetValue(data.Key.Key1, out var first) && first == a;
        var p1 = arbiter.Body1.Position;
        int j = 0;
        for (int k = 0; k < 4; k++)
        {
            if ((data.UsageMask & masks[k]) == 0) continue;
            var c = all[k];
            // The contact is stored relative to the first body's position, so adding that position
            // gives the world point.
            Vector3 point = (Vector3)(c.RelativePosition1 + p1);
            Vector3 normal = c.Normal;
            var towardFirst = -normal;
            forA[j] = new ContactPoint(point, aIsFirst ? towardFirst : -towardFirst, 0);
            forB[j] = new ContactPoint(point, aIsFirst ? -towardFirst : towardFirst, 0);
            j++;
        }
    }

    // ----- delivery -----

    private void Deliver()
    {
        // A callback may unregister a collider, which appends exit notices to this list. The count
        // is read anew each round, so they go out in the same pass; a foreach would throw.
        for (int i = 0; i < _notices.Count; i++)
        {
            var n = _notices[i];
            switch (n.Kind)
            {
                case NoticeKind.TriggerEnter:
                case NoticeKind.TriggerStay:
                case NoticeKind.TriggerExit:
                    Send(n.A.GameObject, n.BodyA, n.Kind, n.B, null);
                    Send(n.B.GameObject, n.BodyB, n.Kind, n.A, null);
                    break;
                default:
                    Send(n.A.GameObject, n.BodyA, n.Kind, null, n.ForA);
                    Send(n.B.GameObject, n.BodyB, n.Kind, null, n.ForB);
                    break;
            }
        }
        _notices.Clear();
    }

    private void Send(GameObject own, GameObject? body, NoticeKind kind, Collider? other, Collision? collision)
    {
        // The components are copied because a callback may add or remove some while the loop runs.
        _receivers.Clear();
        // Checked at delivery, not when queued: an object deactivated since then hears nothing,
        // while the other side of the pair is still told.
        if (!own.IsDestroyed && own.ActiveInHierarchy) _receivers.AddRange(own.Components);
        // When the collider sits on the rigid body's own object, its components are added only
        // once.
        if (body != null && body != own && !body.IsDestroyed && body.ActiveInHierarchy) _receivers.AddRange(body.Components);
        if (_receivers.Count == 0) return;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            // An earlier callback in this loop may have destroyed it.
            if (c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case NoticeKind.TriggerEnter: c.OnTriggerEnter(other!); break;
                    case NoticeKind.TriggerStay: c.OnTriggerStay(other!); break;
                    case NoticeKind.TriggerExit: c.OnTriggerExit(other!); break;
                    case NoticeKind.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case NoticeKind.CollisionExit: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex)
            {
                // A failing callback is logged and the remaining receivers still get their call.
                _engine.Log.Error($"{c}: {kind} failed: {ex.GetType().Name}: {ex.Message}", c.GameObject);
            }
        }
    }
}
