using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Physics;

/// <summary>
/// The physics world of one engine: keeps the simulated bodies in step with the rigid body and collider
/// components, steps the simulation once per physics step, writes poses back and raises trigger and contact
/// notices. Created by the first collider or rigid body that is enabled; reached through <see cref="Physics"/>.
/// </summary>
public sealed partial class PhysicsSystem : IEngineSystem, IRaycaster, IDisposable
{
    private readonly Engine _engine;
    private readonly World _world;
    private readonly Filters _filters;

    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _statics = new();
    private readonly List<Collider> _dirty = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly Dictionary<ulong, Collider> _shapeOwner = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly uint[] _layerCollides = new uint[32];
    private bool _disposed;

    public PhysicsSystem(Engine engine)
    {
        _engine = engine;
        _world = new World();
        _filters = new Filters(this, _world.NarrowPhaseFilter);
        _world.BroadPhaseFilter = _filters;
        _world.NarrowPhaseFilter = _filters;
        Array.Fill(_layerCollides, uint.MaxValue);
        _pre = PreFilter;
        _post = PostFilter;
        _postAll = PostFilterAll;
        _sweepPre = PreFilter;
        _sweepPost = SweepPostFilter;
        engine.Raycaster = this;
    }

    /// <summary>The engine's physics system, created on first use.</summary>
    public static PhysicsSystem Of(Engine engine) => engine.GetOrAddSystem(e => new PhysicsSystem(e));

    public int Order => FrameOrder.Physics;

    /// <summary>World gravity in metres per second squared (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> see trigger volumes. Default true.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Step the simulation on worker threads. Off by default so runs repeat exactly.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Kinematic bodies and static colliders that game code moves (walking animals) keep their place in the
    /// physics world exactly while nearer than this to the main camera. Farther away, a move is pushed into the
    /// world only once it adds up to <see cref="FarMoveSlack"/> or a turn of about ten degrees: every push
    /// re-sorts the body in the broad phase, which for a herd spread over a level cost more than all its
    /// animation. Nothing near the player is affected, and the objects themselves are where the game put them.
    /// </summary>
    public float NearMoveDistance { get; set; } = 60f;

    /// <summary>How far a body beyond <see cref="NearMoveDistance"/> may be from its place in the world, in metres.</summary>
    public float FarMoveSlack { get; set; } = 0.5f;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>The Jitter2 world underneath, for benchmarks that compare against it.</summary>
    internal World RawWorldForBenchmarks => _world;

    public int BodyCount => _bodies.Count;
    public int StaticBodyCount => _statics.Count;

    // ----- layers -----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0 to 31.");
        if (ignore)
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0 to 31.");
        return (_layerCollides[layerA] & (1u << layerB)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (_layerCollides[a] & (1u << b)) != 0;

    // ----- registration -----

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        EndNotices(c);
        Detach(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.Registered || c.DirtyQueued) return;
        c.DirtyQueued = true;
        _dirty.Add(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Physics != null) return;
        var body = _world.CreateRigidBody();
        var pb = new PhysicsBody(body, rb, rb.Transform);
        rb.Physics = pb;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        pb.SeenVersion = rb.Transform.Version;
        rb.PrevPosition = rb.CurPosition = rb.Transform.Position;
        rb.PrevRotation = rb.CurRotation = rb.Transform.Rotation;
        body.Damping = (0f, 0f);
        body.AllowedMotion = Rigidbody.AllowedMotion(rb.Constraints);
        ApplyMotionType(rb);
        var v = rb.TakeStartVelocity(out var w);
        body.Velocity = v;
        body.AngularVelocity = w;
        pb.MassDirty = true;
        _bodies.Add(pb);
        foreach (var c in rb.GetComponentsInChildren<Collider>()) MarkDirty(c);
    }

    internal void Unregister(Rigidbody rb)
    {
        var pb = rb.Physics;
        if (pb == null) return;
        rb.KeepVelocity(pb.Body.Velocity, pb.Body.AngularVelocity);
        foreach (var c in pb.Colliders.ToArray())
        {
            EndNotices(c);
            Detach(c);
            MarkDirty(c);
        }
        rb.Physics = null;
        rb.HasMoveTarget = false;
        _bodies.Remove(pb);
        if (!_world.IsDisposed) _world.Remove(pb.Body);
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb.Physics!.Body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        if (!rb.IsKinematic) rb.Physics.MassDirty = true;
        body.SetActivationState(true);
    }

    // ----- keeping bodies and components in step -----

    /// <summary>Brings pending collider changes into the world (queries call it too).</summary>
    internal void Sync()
    {
        if (_dirty.Count > 0)
        {
            // Attaching may not add to the list, but copy in case a collider rebuild queues another.
            for (int i = 0; i < _dirty.Count; i++)
            {
                var c = _dirty[i];
                c.DirtyQueued = false;
                if (!c.Registered || c.IsDestroyed) continue;
                Detach(c);
                Attach(c);
            }
            _dirty.Clear();
        }
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].MassDirty) UpdateMass(_bodies[i]);
    }

    private void Attach(Collider c)
    {
        PhysicsBody? owner = null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb?.Physics != null) { owner = rb.Physics; break; }
        }

        Vector3 pos, scale = c.Transform.LossyScale;
        Quaternion rot;
        if (owner == null)
        {
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = c.Transform.Position;
            body.Orientation = c.Transform.Rotation;
            owner = new PhysicsBody(body, null, c.Transform) { SeenVersion = c.Transform.Version, BuiltScale = scale };
            _statics.Add(owner);
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
        }
        else
        {
            var bt = owner.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            pos = Vector3.Transform(c.Transform.Position - bt.Position, inv);
            rot = Quaternion.Normalize(inv * c.Transform.Rotation);
        }

        c.BuiltPosition = pos;
        c.BuiltRotation = rot;
        c.BuiltScale = scale;
        c.SeenVersion = c.Transform.Version;
        c.Shapes.Clear();
        try
        {
            c.CreateShapes(pos, rot, scale, c.Shapes);
        }
        catch (Exception ex)
        {
            c.Shapes.Clear();
            _engine.Log.Error($"{c}: cannot build its collision shape: {ex.Message}", c.GameObject);
        }
        foreach (var s in c.Shapes)
        {
            owner.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwner[s.ShapeId] = c;
        }
        c.Body = owner;
        owner.Add(c);
        if (!owner.IsStatic) owner.MassDirty = true;
        // Adding shapes wakes a body. A static one never moves by itself, and an awake one costs a refit of
        // every shape each step until it falls asleep a second later (the terrain's tens of thousands of
        // triangles make that milliseconds per step), so it goes to sleep at once. Contacts with moving bodies
        // and queries see it all the same.
        else owner.Body.SetActivationState(false);
        if (c.IsTrigger) _triggers.Add(c);
        if (c is TerrainCollider tc) _terrains.Add(tc);
    }

    private void Detach(Collider c)
    {
        var pb = c.Body;
        if (pb == null) return;
        if (c.IsTrigger || _triggers.Contains(c)) _triggers.Remove(c);
        if (c is TerrainCollider tc) _terrains.Remove(tc);
        pb.Remove(c);
        if (!_world.IsDisposed)
        {
            if (pb.IsStatic && pb.Colliders.Count == 0)
            {
                _world.Remove(pb.Body);
                _statics.Remove(pb);
            }
            else if (c.Shapes.Count > 0)
            {
                pb.Body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
                pb.MassDirty = !pb.IsStatic;
            }
        }
        foreach (var s in c.Shapes) _shapeOwner.Remove(s.ShapeId);
        c.Shapes.Clear();
        c.Body = null;
    }

    /// <summary>Mass from the rigid body component; inertia from the solid shapes with volume (triggers and meshes add none).</summary>
    private static void UpdateMass(PhysicsBody pb)
    {
        pb.MassDirty = false;
        var rb = pb.Owner!;
        if (rb.IsKinematic) return;
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0;
        foreach (var c in pb.Colliders)
        {
            if (c.IsTrigger || !c.HasVolume) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var i, out _, out var m);
                inertia += i;
                shapeMass += m;
            }
        }
        JSymmetricMatrix final;
        if (shapeMass > 1e-9f) final = inertia * (rb.Mass / shapeMass);
        else final = JSymmetricMatrix.Identity * (rb.Mass * 0.1f);
        try
        {
            pb.Body.SetMassInertia(in final, rb.Mass, false);
        }
        catch (ArgumentException)
        {
            var fallback = JSymmetricMatrix.Identity * (rb.Mass * 0.1f);
            pb.Body.SetMassInertia(in fallback, rb.Mass, false);
        }
    }

    /// <summary>A move of the transform by game code longer than this (metres) is drawn as a jump, not a glide.</summary>
    internal const float TeleportDistance = 1f;

    /// <summary>Cosine of half the turn (60 degrees) past which a turn by game code is drawn as a jump.</summary>
    internal const float TeleportCosHalfAngle = 0.8660254f;

    public void PhysicsStep(float step)
    {
        if (_disposed) return;
        Sync();
        BeforeStep(step);
        HoldOnTerrainBeforeStep();
        if (_bodies.Count > 0 || _statics.Count > 0) _world.Step(step, MultiThreaded);
        AfterStep(step);
        KeepOnTerrain();
        StepCount++;
        GatherTriggers();
        GatherContacts();
        Deliver();
    }

    private void BeforeStep(float step)
    {
        // Moves of bodies beyond this from the main camera may wait (see NearMoveDistance).
        var main = Camera.main;
        bool hasCamera = main != null && main.IsActiveAndEnabled;
        var camera = hasCamera ? main!.Transform.Position : default;
        float near2 = NearMoveDistance * NearMoveDistance;
        for (int i = 0; i < _statics.Count; i++)
        {
            var pb = _statics[i];
            var t = pb.Transform;
            if (t.Version == pb.SeenVersion) continue;
            if (hasCamera && Vector3.DistanceSquared(t.Position, camera) > near2 && StillClose(t, pb.Body)) continue;
            pb.SeenVersion = t.Version;
            if (Vector3.DistanceSquared(t.LossyScale, pb.BuiltScale) > 1e-10f)
            {
                var c = pb.Colliders[0];
                MarkDirty(c);
                continue;
            }
            Place(pb, t);
            if (pb.Colliders[0] is MeshCollider mc && mc.MeshChanged) MarkDirty(mc);
        }
        for (int i = 0; i < _terrains.Count; i++)
            if (_terrains[i].FieldChanged) MarkDirty(_terrains[i]);
        if (_dirty.Count > 0) Sync();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var rb = pb.Owner!;
            var body = pb.Body;
            var t = pb.Transform;
            bool beyond = hasCamera && Vector3.DistanceSquared(t.Position, camera) > near2;
            if (t.Version != pb.SeenVersion)
            {
                // Game code moved the object: the body jumps there, keeping its velocity. A small move (the ground
                // probe, a turn) carries on the drawn motion; a far one (a teleport) starts it afresh there.
                bool far = Vector3.DistanceSquared(t.Position, rb.CurPosition) > TeleportDistance * TeleportDistance
                    || MathF.Abs(Quaternion.Dot(t.Rotation, rb.CurRotation)) < TeleportCosHalfAngle;
                pb.Lagging = rb.IsKinematic && beyond && !far && !rb.HasMoveTarget && StillClose(t, body);
                if (!pb.Lagging) Place(pb, t);
                pb.SeenVersion = t.Version;
                if (far)
                {
                    rb.PrevPosition = t.Position;
                    rb.PrevRotation = t.Rotation;
                }
                rb.CurPosition = t.Position;
                rb.CurRotation = t.Rotation;
                rb.HasMoveTarget = false;
            }
            else if (pb.Lagging && !(rb.IsKinematic && beyond && StillClose(t, body)))
            {
                // A body held back catches up with its object once the camera comes near (or it stops being kinematic).
                Place(pb, t);
                pb.Lagging = false;
            }
            if (rb.IsKinematic && hasCamera && !rb.HasMoveTarget && beyond == body.IsActive)
            {
                // Far from the camera a kinematic body sleeps: the step then leaves it and its touching pairs
                // (a walking animal's box on a dozen terrain triangles) alone. It wakes as the camera comes near.
                body.SetActivationState(!beyond);
            }
            // Child colliders that moved against their body reshape it.
            for (int k = 0; k < pb.Colliders.Count; k++)
            {
                var c = pb.Colliders[k];
                if (c.Transform == t || c.Transform.Version == c.SeenVersion) continue;
                c.SeenVersion = c.Transform.Version;
                var inv = Quaternion.Inverse(t.Rotation);
                var pos = Vector3.Transform(c.Transform.Position - t.Position, inv);
                var rot = Quaternion.Normalize(inv * c.Transform.Rotation);
                if (Vector3.DistanceSquared(pos, c.BuiltPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, c.BuiltRotation)) < 1f - 1e-7f
                    || Vector3.DistanceSquared(c.Transform.LossyScale, c.BuiltScale) > 1e-10f)
                {
                    // Trigger spheres riding on animated bones (feet, jaws) move in place: no rebuild, no garbage.
                    if (c.IsTrigger && c is SphereCollider sc && sc.MoveInPlace(pos, rot)) continue;
                    MarkDirty(c);
                }
            }

            if (rb.IsKinematic)
            {
                pb.PreStepVelocity = rb.HasMoveTarget ? (rb.MoveTargetPosition - (Vector3)body.Position) / step : Vector3.Zero;
                if (rb.HasMoveTarget)
                {
                    body.Velocity = (rb.MoveTargetPosition - (Vector3)body.Position) / step;
                    body.AngularVelocity = AngularVelocityTo(body.Orientation, rb.MoveTargetRotation, step);
                    body.SetActivationState(true);
                }
                continue;
            }

            body.Damping = (DampingFor(rb.Drag, step), DampingFor(rb.AngularDrag, step));
            if (rb.PendingAcceleration != Vector3.Zero)
            {
                body.Velocity = rb.MaskLinear((Vector3)body.Velocity + rb.PendingAcceleration * step);
                body.SetActivationState(true);
                rb.PendingAcceleration = Vector3.Zero;
            }
            pb.PreStepVelocity = body.Velocity;
            pb.PreStepPosition = body.Position;
            pb.HasPreStepPosition = true;
            pb.FrozenPosition = body.Position;
            pb.FrozenRotation = body.Orientation;
        }
        if (_dirty.Count > 0) Sync();
    }

    private static void Place(PhysicsBody pb, Transform t)
    {
        var body = pb.Body;
        if (pb.Owner is { IsKinematic: true })
        {
            // A kinematic body's place in the broad phase is brought up to date by the step itself with the rest
            // of the moving bodies (a sleeping one's once it wakes, as it does near the camera); setting the pose
            // through the properties would re-sort it twice more at once.
            ref var data = ref body.Data;
            data.Position = t.Position;
            data.Orientation = t.Rotation;
        }
        else
        {
            body.Position = t.Position;
            body.Orientation = t.Rotation;
        }
        pb.Teleported = true;
    }

    /// <summary>Whether a far body is still within <see cref="FarMoveSlack"/> and ten degrees of its object, so its move may wait.</summary>
    private bool StillClose(Transform t, RigidBody body) =>
        Vector3.DistanceSquared(t.Position, (Vector3)body.Position) <= FarMoveSlack * FarMoveSlack
        && MathF.Abs(Quaternion.Dot(t.Rotation, (Quaternion)body.Orientation)) >= FarTurnCosHalfAngle;

    /// <summary>Cosine of half of the ten degrees a far body may be turned from its place in the world.</summary>
    private const float FarTurnCosHalfAngle = 0.99619f;

    private void AfterStep(float step)
    {
        float gravity = ((Vector3)_world.Gravity).Length();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var rb = pb.Owner!;
            var body = pb.Body;
            if (rb.IsKinematic && rb.HasMoveTarget)
            {
                body.Position = rb.MoveTargetPosition;
                body.Orientation = rb.MoveTargetRotation;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.HasMoveTarget = false;
            }
            else if (!rb.IsKinematic) HoldFrozenAxes(rb, pb, step, gravity);
            pb.HasPreStepPosition = false; // a body made after the step began has none

            // A body the step left where its object already is (asleep, or a kinematic body that game code moved
            // there before the step) writes nothing back: a write would mark the whole skeleton under it stale.
            // Nor does one whose move was held back: its object is ahead of it.
            if (pb.Lagging || pb.Transform.Version == pb.SeenVersion && rb.CurPosition == (Vector3)body.Position
                && (!body.IsActive || rb.CurRotation == (Quaternion)body.Orientation))
            {
                rb.PrevPosition = rb.CurPosition;
                rb.PrevRotation = rb.CurRotation;
                continue;
            }
            rb.PrevPosition = rb.CurPosition;
            rb.PrevRotation = rb.CurRotation;
            rb.CurPosition = body.Position;
            rb.CurRotation = body.Orientation;
            pb.Transform.SetPositionAndRotation(rb.CurPosition, rb.CurRotation);
            pb.SeenVersion = pb.Transform.Version;
            for (int k = 0; k < pb.Colliders.Count; k++) pb.Colliders[k].SeenVersion = pb.Colliders[k].Transform.Version;
        }
    }

    /// <summary>
    /// Frozen axes keep their values exactly; the solver's position correction may not nudge them. A body held on
    /// an axis can only be pushed out of an overlap along its free axes, which can turn a deep contact (a landing)
    /// into a launch: contacts may not make such a body faster than it was going or than
    /// <see cref="Rigidbody.MaxDepenetrationSpeed"/>, whichever is more.
    /// </summary>
    private static void HoldFrozenAxes(Rigidbody rb, PhysicsBody pb, float step, float gravity)
    {
        var c = rb.Constraints;
        if (c == RigidbodyConstraints.None) return;
        var body = pb.Body;
        if ((c & RigidbodyConstraints.FreezePosition) != 0)
        {
            JVector p = body.Position, f = pb.FrozenPosition;
            bool change = false;
            var v = (Vector3)body.Velocity;
            float limit = MathF.Max(Rigidbody.MaxDepenetrationSpeed, pb.PreStepVelocity.Length());
            float speed = v.Length();
            if (speed > limit)
            {
                var capped = v * (limit / speed);
                body.Velocity = capped;
                // The step already carried the body with the uncapped velocity: take the excess back.
                p -= (JVector)((v - capped) * step);
                change = true;
            }
            // The solver pushes a deep overlap apart by moving the body and then takes most of the push's velocity
            // back: the body ends the step all but still, metres away. Put (or woken) inside a walking animal, the
            // crocodile went 6 m in one step, and thousands when the animal swept through it. No more ground is
            // covered in a step than the speed limit allows.
            var moved = (Vector3)(p - pb.PreStepPosition);
            float most = (limit + gravity * step) * step; // gravity works on the free axes in the step too
            if (pb.HasPreStepPosition && moved.LengthSquared() > most * most)
            {
                p = pb.PreStepPosition + (JVector)(moved * (most / moved.Length()));
                change = true;
            }
            if ((c & RigidbodyConstraints.FreezePositionX) != 0 && p.X != f.X) { p.X = f.X; change = true; }
            if ((c & RigidbodyConstraints.FreezePositionY) != 0 && p.Y != f.Y) { p.Y = f.Y; change = true; }
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0 && p.Z != f.Z) { p.Z = f.Z; change = true; }
            if (change) body.Position = p;
        }
        if ((c & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
        {
            JQuaternion o = body.Orientation, f = pb.FrozenRotation;
            if (o.X != f.X || o.Y != f.Y || o.Z != f.Z || o.W != f.W) body.Orientation = f;
        }
    }

    private static float DampingFor(float drag, float step) => drag <= 0 ? 0f : Math.Clamp(1f - 1f / (1f + drag * step), 0f, 1f);

    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float step)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = -d;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f || angle < 1e-7f) return Vector3.Zero;
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / step);
    }

    // ----- engine hooks -----

    public void SceneUnloaded(Scene scene) { }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_engine.Raycaster == this) _engine.Raycaster = null;
        _world.Dispose();
    }

    /// <summary>Keeps layer-ignored pairs and trigger shapes out of the contact solver.</summary>
    private sealed class Filters : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly PhysicsSystem _system;
        private readonly INarrowPhaseFilter? _inner;

        public Filters(PhysicsSystem system, INarrowPhaseFilter? inner)
        {
            _system = system;
            _inner = inner;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || Allowed(a, b);

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!Allowed(shapeA, shapeB)) return false;
            return _inner == null || _inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }

        private bool Allowed(RigidBodyShape a, RigidBodyShape b)
        {
            if (a.RigidBody?.Tag is not PhysicsBody pa || b.RigidBody?.Tag is not PhysicsBody pb) return true;
            if (pa.Colliders.Count == 0 || pb.Colliders.Count == 0) return false;
            // Two bodies that nothing pushes (static or kinematic) have nothing to solve: an animal walking over
            // the terrain's triangles would otherwise be tested against each of them every step.
            if (!pa.IsDynamic && !pb.IsDynamic) return false;
            var ca = pa.ColliderOf(a);
            var cb = pb.ColliderOf(b);
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return _system.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }
}
