using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quarvelline.Engine.Maths;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quarvelline.Engine.Physics;

/// <summary>
/// The rigid-body world, stepped by the host at the fixed step: deterministic, single-threaded, no sleeping of
/// bodies and no damping of its own. Gravity, forces, torques and angular accelerations act on the velocities just before
/// each solve, so they take effect in the very step they were added for.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    private readonly World world;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<Collider> dirtyStatics = new();
    private readonly List<Collision> reports = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private int reportCount;
    private RigidBody? rayIgnore;
    private bool stepping;

    public PhysicsWorld()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Only static geometry ever sleeps (then its proxies cost nothing per step); our bodies never do.
            AllowDeactivation = true,
            // Gravity is ours: the library folds its gravity into the next step, a step late.
            Gravity = JVector.Zero,
        };
        world.NarrowPhaseFilter = new MaterialFilter(this);
        // Two pieces of static geometry never meet. Without this, every overlap between them (terrain cells side by
        // side, a building standing in the ground) would be kept as a candidate pair and scanned every step until
        // the tree's slow clean-up drops it: a load followed by seconds of slow steps.
        var sameBody = world.DynamicTree.Filter;
        world.DynamicTree.Filter = (a, b) => !BothStatic(a, b) && sameBody(a, b);
        rayFilter = proxy => proxy is not RigidBodyShape shape || rayIgnore is null || !ReferenceEquals(shape.RigidBody?.Tag, rayIgnore);
    }

    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b)
        => a is RigidBodyShape { RigidBody: { MotionType: MotionType.Static } } && b is RigidBodyShape { RigidBody: { MotionType: MotionType.Static } };

    public override int Order => -100;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Bodies in the simulation, static geometry included.</summary>
    public int BodyCount => world.RigidBodies.Count;

    public int DynamicBodyCount => bodies.Count;

    public int StaticColliderCount => statics.Count;

    /// <summary>Pairs of shapes the broad phase keeps as candidates for contact.</summary>
    internal int CandidatePairCount => world.DynamicTree.HashSetInfo.Count;

    // ---- registration ----

    internal void AddBody(RigidBody rb)
    {
        if (rb.body is not null) return;
        var b = world.CreateRigidBody();
        rb.body = b;
        b.Tag = rb;
        b.Damping = (0f, 0f);
        b.DeactivationTime = TimeSpan.MaxValue;
        b.AffectedByGravity = false;
        b.EnableCcd = rb.ContinuousCollision;
        var pose = SafePose(rb.Transform);
        b.Position = J(pose.Position);
        b.Orientation = J(pose.Rotation);
        BuildShapes(rb);
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Velocity = J(rb.pendingVelocity);
        b.AngularVelocity = J(rb.pendingAngularVelocity);
        rb.previousPosition = rb.currentPosition = pose.Position;
        rb.previousRotation = rb.currentRotation = pose.Rotation;
        rb.writtenStamp = Stamp(rb.Transform);
        b.BeginCollide += arbiter => OnBeginCollide(rb, arbiter);
        bodies.Add(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.body is null) return;
        var b = rb.body;
        rb.pendingVelocity = V(b.Velocity);
        rb.pendingAngularVelocity = V(b.AngularVelocity);
        ForgetShapes(b);
        world.Remove(b);
        rb.body = null;
        bodies.Remove(rb);
        var former = rb.colliders;
        rb.colliders = new List<Collider>();
        foreach (var c in former)
        {
            c.owner = null;
            // Colliders that stay without a body become static geometry.
            if (c.IsActiveAndEnabled) AddCollider(c, rb);
        }
    }

    internal void AddCollider(Collider c, RigidBody? exclude = null)
    {
        var owner = FindOwner(c, exclude);
        if (owner is not null)
        {
            // Part of a body: gathered when the body is made, or when its shapes are rebuilt.
            if (owner.body is not null) owner.shapesDirty = true;
            return;
        }
        if (c.staticIndex >= 0) return;
        c.staticIndex = statics.Count;
        statics.Add(c);
        BuildStatic(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.staticIndex >= 0)
        {
            DropStaticBody(c);
            var last = statics[^1];
            statics[c.staticIndex] = last;
            last.staticIndex = c.staticIndex;
            statics.RemoveAt(statics.Count - 1);
            c.staticIndex = -1;
        }
        if (c.owner is not null)
        {
            c.owner.shapesDirty = true;
            c.owner = null;
        }
    }

    /// <summary>A collider's shape settings changed: rebuild what it is part of.</summary>
    internal void ColliderChanged(Collider c)
    {
        if (c.owner is not null) c.owner.shapesDirty = true;
        else if (c.staticIndex >= 0 && !c.staticDirty)
        {
            c.staticDirty = true;
            dirtyStatics.Add(c);
        }
    }

    private static RigidBody? FindOwner(Collider c, RigidBody? exclude)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<RigidBody>();
            if (rb is not null && rb.Enabled && !ReferenceEquals(rb, exclude)) return rb;
        }
        return null;
    }

    private void BuildStatic(Collider c)
    {
        c.staticDirty = false;
        DropStaticBody(c);
        var scale = c.Transform.LossyScale;
        c.builtScale = scale;
        c.staticStamp = Stamp(c.Transform);
        var shapes = CreateShapes(c, scale);
        if (shapes.Count == 0) return;
        var b = world.CreateRigidBody();
        b.Tag = c;
        b.MotionType = MotionType.Static;
        b.DeactivationTime = TimeSpan.Zero;
        var pose = SafePose(c.Transform);
        b.Position = J(pose.Position);
        b.Orientation = J(pose.Rotation);
        b.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        b.SetActivationState(false);
        foreach (var s in shapes) shapeOwners[s.ShapeId] = c;
        c.staticBody = b;
    }

    private static List<RigidBodyShape> CreateShapes(Collider c, Vector3 scale)
    {
        try { return c.CreateShapes(scale).ToList(); }
        catch (Exception e)
        {
            Logging.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' has no usable shape: {e.Message}");
            return new List<RigidBodyShape>();
        }
    }

    private void DropStaticBody(Collider c)
    {
        if (c.staticBody is null) return;
        ForgetShapes(c.staticBody);
        world.Remove(c.staticBody);
        c.staticBody = null;
    }

    private void ForgetShapes(JBody b)
    {
        var shapes = b.Shapes;
        for (var i = 0; i < shapes.Count; i++) shapeOwners.Remove(shapes[i].ShapeId);
    }

    private void BuildShapes(RigidBody rb)
    {
        var b = rb.body!;
        ForgetShapes(b);
        if (b.Shapes.Count > 0) b.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in rb.colliders) c.owner = null;
        rb.colliders.Clear();

        var inverse = Quaternion.Inverse(SafePose(rb.Transform).Rotation);
        var origin = rb.Transform.Position;
        var all = new List<RigidBodyShape>();
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (!c.IsActiveAndEnabled || !ReferenceEquals(FindOwner(c, null), rb)) continue;
            // It may have been static geometry until this body appeared.
            if (c.staticIndex >= 0) RemoveCollider(c);
            c.owner = rb;
            rb.colliders.Add(c);
            var relPos = Vector3.Transform(c.Transform.Position - origin, inverse);
            var relRot = Quaternion.Normalize(inverse * c.Transform.Rotation);
            if (!VectorMath.IsFinite(relPos) || !float.IsFinite(relRot.W)) continue;
            foreach (var shape in CreateShapes(c, c.Transform.LossyScale))
            {
                var placed = shape;
                if (relPos.LengthSquared() > 1e-12f || MathF.Abs(relRot.W) < 0.999999f)
                    placed = new TransformedShape(shape, J(relPos), JMatrix.CreateFromQuaternion(J(relRot)));
                all.Add(placed);
                shapeOwners[placed.ShapeId] = c;
            }
        }
        // A body needs some shape for its mass and inertia; a bodiless object gets a tiny sphere.
        if (all.Count == 0) all.Add(new SphereShape(0.01f));
        b.AddShapes(all, MassInertiaUpdateMode.Update);
        b.SetMassInertia(rb.SafeMass);
        rb.shapesDirty = false;
    }

    // ---- stepping ----

    public override void FixedStep(float dt)
    {
        if (!(dt > 0) || stepping) return;
        stepping = true;
        try { Step(dt); }
        finally { stepping = false; }
    }

    private void Step(float dt)
    {
        reportCount = 0;
        SyncStatics();
        var gravity = VectorMath.IsFinite(Gravity) ? Gravity : Vector3.Zero;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.shapesDirty) BuildShapes(rb);
            var stamp = Stamp(rb.Transform);
            if (stamp != rb.writtenStamp)
            {
                // Code moved the object itself: the body follows without interpolating across the jump.
                var pose = SafePose(rb.Transform);
                b.Position = J(pose.Position);
                b.Orientation = J(pose.Rotation);
                rb.previousPosition = rb.currentPosition = pose.Position;
                rb.previousRotation = rb.currentRotation = pose.Rotation;
                rb.writtenStamp = stamp;
            }

            if (rb.IsKinematic)
            {
                if (rb.hasMoveTarget) StartMove(rb, b, dt);
            }
            else
            {
                var v = V(b.Velocity);
                var w = V(b.AngularVelocity);
                if (rb.UseGravity) v += gravity * dt;
                v += rb.pendingForce * (dt / rb.SafeMass);
                w += rb.pendingAngularAcceleration * dt;
                if (rb.pendingTorque != Vector3.Zero)
                {
                    var torque = J(rb.pendingTorque * dt);
                    w += V(JVector.Transform(torque, b.Data.InverseInertiaWorld));
                }
                var ld = rb.LinearDamping;
                if (ld > 0 && float.IsFinite(ld)) v *= 1f / (1f + ld * dt);
                var ad = rb.AngularDamping;
                if (ad > 0 && float.IsFinite(ad)) w *= 1f / (1f + ad * dt);
                if (VectorMath.IsFinite(v)) b.Velocity = J(v);
                if (VectorMath.IsFinite(w)) b.AngularVelocity = J(w);
            }
            rb.pendingForce = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.Zero;
        }

        // Contacts are reported with the velocities from before this step's solve: with swept (continuous)
        // contacts the library reports a new pair after it has already been solved.
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.preStepVelocity = V(rb.body!.Velocity);
            rb.preStepAngularVelocity = V(rb.body.AngularVelocity);
        }

        world.Step(dt, false);

        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.moving)
            {
                b.Position = J(rb.movePosition);
                b.Orientation = J(rb.moveRotation);
                b.Velocity = J(rb.restVelocity);
                b.AngularVelocity = J(rb.restAngularVelocity);
                rb.moving = false;
            }
            var w = V(b.AngularVelocity);
            var max = rb.MaxAngularSpeed;
            if (max >= 0 && w.LengthSquared() > max * max) b.AngularVelocity = J(w * (max / w.Length()));
            rb.previousPosition = rb.currentPosition;
            rb.previousRotation = rb.currentRotation;
            rb.currentPosition = V(b.Position);
            rb.currentRotation = Q(b.Orientation);
        }

        for (var i = 0; i < reportCount; i++) Rebound(reports[i]);

        for (var i = 0; i < reportCount; i++)
        {
            var report = reports[i];
            if (report.Receiver.IsActiveAndEnabled) Host.DispatchCollision(report.Receiver.GameObject, report);
        }
        reportCount = 0;
    }

    /// <summary>
    /// The library's swept (continuous) contacts stop a body without any bounce; a continuous body that began
    /// touching static or kinematic geometry gets its bounce back here: the normal speed after the solve becomes at
    /// least the combined bounciness times the speed it arrived with.
    /// </summary>
    private static void Rebound(Collision report)
    {
        var rb = report.Receiver;
        if (!rb.ContinuousCollision || rb.IsKinematic || rb.body is null || report.OtherBody is { IsKinematic: false }) return;
        var e = report.Bounce;
        if (!(e > 0) || report.ContactCount == 0) return;
        var n = report.GetContact(0).Normal;
        var approach = -Vector3.Dot(report.RelativeVelocity, n);
        if (approach < ReboundThreshold) return;
        var v = V(rb.body.Velocity);
        var other = report.OtherBody?.body is { } ob ? V(ob.Velocity) : Vector3.Zero;
        var after = Vector3.Dot(v - other, n);
        var target = e * approach;
        if (after < target) rb.body.Velocity = J(v + n * (target - after));
    }

    /// <summary>Below this approach speed, m/s, nothing bounces (a body at rest stays at rest).</summary>
    private const float ReboundThreshold = 0.5f;

    /// <summary>Gives a kinematic body the velocities that bring it to its target over this step.</summary>
    private static void StartMove(RigidBody rb, JBody b, float dt)
    {
        rb.hasMoveTarget = false;
        if (!VectorMath.IsFinite(rb.movePosition) || !float.IsFinite(rb.moveRotation.X + rb.moveRotation.Y + rb.moveRotation.Z + rb.moveRotation.W)) return;
        rb.restVelocity = V(b.Velocity);
        rb.restAngularVelocity = V(b.AngularVelocity);
        b.Velocity = J((rb.movePosition - V(b.Position)) / dt);
        var delta = Quaternion.Normalize(rb.moveRotation * Quaternion.Inverse(Q(b.Orientation)));
        if (delta.W < 0) delta = -delta;
        var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        b.AngularVelocity = s < 1e-6f ? JVector.Zero : J(new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt));
        rb.moving = true;
    }

    /// <summary>Rebuilds static geometry whose settings changed and moves what code moved.</summary>
    private void SyncStatics()
    {
        if (dirtyStatics.Count > 0)
        {
            for (var i = 0; i < dirtyStatics.Count; i++)
            {
                var c = dirtyStatics[i];
                if (c.staticDirty && c.staticIndex >= 0) BuildStatic(c);
                c.staticDirty = false;
            }
            dirtyStatics.Clear();
        }
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var stamp = Stamp(c.Transform);
            if (stamp == c.staticStamp) continue;
            if (c.Transform.LossyScale != c.builtScale || c.staticBody is null)
            {
                BuildStatic(c);
                continue;
            }
            c.staticStamp = stamp;
            var pose = SafePose(c.Transform);
            c.staticBody.Position = J(pose.Position);
            c.staticBody.Orientation = J(pose.Rotation);
        }
    }

    public override void AfterFixedSteps()
    {
        var alpha = Host.FixedStepFraction;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            if (Stamp(t) != rb.writtenStamp) continue; // moved by code since: the next step takes it
            Vector3 p;
            Quaternion q;
            if (rb.Interpolate)
            {
                p = Vector3.Lerp(rb.previousPosition, rb.currentPosition, alpha);
                q = Quaternion.Slerp(rb.previousRotation, rb.currentRotation, alpha);
            }
            else
            {
                p = rb.currentPosition;
                q = rb.currentRotation;
            }
            t.SetPositionAndRotation(p, q);
            rb.writtenStamp = Stamp(t);
        }
    }

    // ---- contacts ----

    private void OnBeginCollide(RigidBody receiver, Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var isFirst = ReferenceEquals(arbiter.Body1, receiver.body);
        var self = isFirst ? arbiter.Body1 : arbiter.Body2;
        var other = isFirst ? arbiter.Body2 : arbiter.Body1;
        shapeOwners.TryGetValue(isFirst ? data.Key.Key1 : data.Key.Key2, out var ownCollider);
        shapeOwners.TryGetValue(isFirst ? data.Key.Key2 : data.Key.Key1, out var otherCollider);

        // One report per pair of colliders and step, however many of their shapes (terrain triangles) touch.
        for (var i = 0; i < reportCount; i++)
        {
            var r = reports[i];
            if (ReferenceEquals(r.Receiver, receiver) && ReferenceEquals(r.Collider, ownCollider) && ReferenceEquals(r.OtherCollider, otherCollider)) return;
        }

        if (reportCount == reports.Count) reports.Add(new Collision());
        var report = reports[reportCount];
        var count = 0;
        var relative = Vector3.Zero;
        var selfPosition = V(self.Position);
        for (var k = 0; k < 4; k++)
        {
            var mask = k switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };
            if ((data.UsageMask & mask) == 0) continue;
            ref var c = ref (k == 0 ? ref data.Contact0 : ref (k == 1 ? ref data.Contact1 : ref (k == 2 ? ref data.Contact2 : ref data.Contact3)));
            var r1 = V(c.RelativePosition1);
            var r2 = V(c.RelativePosition2);
            var p1 = V(arbiter.Body1.Position) + r1;
            var p2 = V(arbiter.Body2.Position) + r2;
            // The library's normal points from the first body toward the second.
            var toSecond = V(c.Normal);
            var normal = isFirst ? -toSecond : toSecond;
            var separation = Vector3.Dot(isFirst ? p1 - p2 : p2 - p1, normal);
            if (count == 0)
            {
                var v1 = VelocityAt(arbiter.Body1, r1);
                var v2 = VelocityAt(arbiter.Body2, r2);
                relative = isFirst ? v1 - v2 : v2 - v1;
            }
            var point = selfPosition + (isFirst ? r1 : r2);
            report.SetContact(count++, new ContactPoint(point, normal, separation));
        }
        if (count == 0) return;
        var mine = ownCollider?.Material ?? PhysicsMaterial.Default;
        var theirs = otherCollider?.Material ?? PhysicsMaterial.Default;
        report.Bounce = PhysicsMaterial.Combine(mine.Bounciness, mine.BounceCombine, theirs.Bounciness, theirs.BounceCombine);
        report.Bounce = float.IsFinite(report.Bounce) ? Math.Clamp(report.Bounce, 0f, 1f) : 0f;
        report.Receiver = receiver;
        report.Collider = ownCollider;
        report.OtherCollider = otherCollider;
        report.OtherBody = other.Tag as RigidBody;
        report.RelativeVelocity = relative;
        report.ContactCount = count;
        reportCount++;
    }

    private static Vector3 VelocityAt(JBody body, Vector3 offset)
        => body.Tag is RigidBody rb ? rb.preStepVelocity + Vector3.Cross(rb.preStepAngularVelocity, offset) : Vector3.Zero;

    /// <summary>Sets the two bodies' bounce and friction to the combination of the touching colliders' materials.</summary>
    private sealed class MaterialFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld owner;
        public MaterialFilter(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            owner.shapeOwners.TryGetValue(shapeA.ShapeId, out var ca);
            owner.shapeOwners.TryGetValue(shapeB.ShapeId, out var cb);
            // Triggers take no part in contacts.
            if ((ca is not null && ca.IsTrigger) || (cb is not null && cb.IsTrigger)) return false;
            var a = ca?.Material ?? PhysicsMaterial.Default;
            var b = cb?.Material ?? PhysicsMaterial.Default;
            var bounce = PhysicsMaterial.Combine(a.Bounciness, a.BounceCombine, b.Bounciness, b.BounceCombine);
            var friction = PhysicsMaterial.Combine(a.DynamicFriction, a.FrictionCombine, b.DynamicFriction, b.FrictionCombine);
            bounce = float.IsFinite(bounce) ? Math.Clamp(bounce, 0f, 1f) : 0f;
            friction = float.IsFinite(friction) ? MathF.Max(0f, friction) : 0f;
            // New contacts take the larger value of the two bodies; both get the pair's combination.
            var bodyA = shapeA.RigidBody;
            var bodyB = shapeB.RigidBody;
            if (bodyA is not null) { bodyA.Restitution = bounce; bodyA.Friction = friction; }
            if (bodyB is not null) { bodyB.Restitution = bounce; bodyB.Friction = friction; }
            return true;
        }
    }

    // ---- queries ----

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/>, ignoring the shapes of <paramref name="ignore"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RigidBody? ignore = null)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len) || !(maxDistance > 0) || !VectorMath.IsFinite(origin)) return false;
        if (dirtyStatics.Count > 0 && !stepping) SyncStatics();
        var dir = direction / len;
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        rayIgnore = ignore;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try { found = world.DynamicTree.RayCast(J(origin), J(dir), limit, rayFilter, null, out proxy, out normal, out lambda); }
        finally { rayIgnore = null; }
        if (!found || lambda > maxDistance) return false;
        Collider? collider = null;
        RigidBody? body = null;
        if (proxy is RigidBodyShape shape)
        {
            shapeOwners.TryGetValue(shape.ShapeId, out collider);
            body = shape.RigidBody?.Tag as RigidBody;
        }
        var n = V(normal);
        hit = new RaycastHit(origin + dir * lambda, n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.Zero, lambda, collider, body);
        return true;
    }

    public override void Dispose() => world.Dispose();

    // ---- helpers ----

    /// <summary>A hash of the pose versions up the hierarchy: changes whenever the object or a parent is moved.</summary>
    internal static int Stamp(Transform t)
    {
        var s = 0;
        for (var p = t; p is not null; p = p.Parent) s = unchecked(s * 31 + p.Version);
        return s;
    }

    private static (Vector3 Position, Quaternion Rotation) SafePose(Transform t)
    {
        var p = t.Position;
        var q = Quaternion.Normalize(t.Rotation);
        if (!VectorMath.IsFinite(p)) p = Vector3.Zero;
        if (!float.IsFinite(q.X + q.Y + q.Z + q.W)) q = Quaternion.Identity;
        return (p, q);
    }

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
