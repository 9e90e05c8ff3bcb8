using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quarvelline.Engine.Physics;

/// <summary>One contact point of a collision report.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// A collision-begin report as seen from the receiving body: the other collider, the relative velocity
/// before the solve and the contact points with normals. Reports are reused: read them, don't keep them.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts = new ContactPoint[4];

    public Collider? Collider { get; internal set; }
    public Collider? OtherCollider { get; internal set; }
    public RigidBody? OtherBody { get; internal set; }
    public GameObject? OtherObject => OtherCollider?.GameObject ?? OtherBody?.GameObject;

    /// <summary>Velocity of the receiving body relative to the other at the first contact, before the solve, m/s.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    internal void SetContact(int index, ContactPoint contact) => contacts[index] = contact;

    internal RigidBody Receiver { get; set; } = null!;
}

public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider, RigidBody? Body);

/// <summary>
/// The rigid-body world, stepped by the host at the fixed step: deterministic, single-threaded, no sleeping and
/// no damping of its own.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    private readonly World world;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collision> reports = new();
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new();
    private int reportCount;
    private RigidBody? rayIgnore;
    private readonly DynamicTree.RayCastFilterPre rayFilter;

    public PhysicsWorld()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Static geometry sleeps (so the broad phase leaves it alone); dynamic bodies are kept awake below.
            AllowDeactivation = true,
        };
        rayFilter = proxy => proxy is not RigidBodyShape shape || rayIgnore is null || !ReferenceEquals(shape.RigidBody?.Tag, rayIgnore);
    }

    public override int Order => -100;

    public Vector3 Gravity
    {
        get => RigidBody.V(world.Gravity);
        set => world.Gravity = RigidBody.J(value);
    }

    public int BodyCount => world.RigidBodies.Count;

    public int DynamicBodyCount => bodies.Count;

    // ---- registration ----

    internal void AddBody(RigidBody rb)
    {
        if (rb.body is not null) return;
        var b = world.CreateRigidBody();
        rb.body = b;
        b.Tag = rb;
        b.Damping = (0f, 0f);
        b.DeactivationTime = TimeSpan.MaxValue;
        b.AffectedByGravity = rb.UseGravity;
        b.EnableCcd = rb.ContinuousCollision;
        b.Position = RigidBody.J(rb.Transform.Position);
        b.Orientation = RigidBody.J(Quaternion.Normalize(rb.Transform.Rotation));
        BuildShapes(rb);
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.ApplyDamping();
        rb.previousPosition = rb.currentPosition = rb.Transform.Position;
        rb.previousRotation = rb.currentRotation = rb.Transform.Rotation;
        rb.writtenVersion = rb.Transform.Version;
        b.BeginCollide += arbiter => OnBeginCollide(rb, arbiter);
        bodies.Add(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.body is null) return;
        foreach (var shape in rb.body.Shapes) shapeOwners.Remove(shape);
        world.Remove(rb.body);
        rb.body = null;
        foreach (var c in rb.colliders) c.owner = null;
        rb.colliders.Clear();
        bodies.Remove(rb);
    }

    internal void AddCollider(Collider c)
    {
        var owner = c.GameObject.GetComponentInParent<RigidBody>();
        if (owner is not null)
        {
            // Part of a body: it is gathered when the body is made, or the body's shapes are rebuilt.
            if (owner.body is not null) owner.shapesDirty = true;
            return;
        }
        if (c.staticBody is not null) return;
        var shapes = c.CreateShapes(c.Transform.LossyScale).ToList();
        if (shapes.Count == 0) return;
        var b = world.CreateRigidBody();
        b.Tag = c;
        b.Position = RigidBody.J(c.Transform.Position);
        b.Orientation = RigidBody.J(Quaternion.Normalize(c.Transform.Rotation));
        b.MotionType = MotionType.Static;
        b.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        b.SetActivationState(false);
        foreach (var s in shapes) shapeOwners[s] = c;
        c.staticBody = b;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.staticBody is not null)
        {
            foreach (var shape in c.staticBody.Shapes) shapeOwners.Remove(shape);
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
        if (c.owner is not null)
        {
            c.owner.shapesDirty = true;
            c.owner = null;
        }
    }

    private void BuildShapes(RigidBody rb)
    {
        var b = rb.body!;
        foreach (var shape in b.Shapes) shapeOwners.Remove(shape);
        if (b.Shapes.Count > 0) b.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in rb.colliders) c.owner = null;
        rb.colliders.Clear();

        var inverse = Quaternion.Inverse(Quaternion.Normalize(rb.Transform.Rotation));
        var origin = rb.Transform.Position;
        var all = new List<RigidBodyShape>();
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (!c.IsActiveAndEnabled || !ReferenceEquals(c.GameObject.GetComponentInParent<RigidBody>(), rb)) continue;
            c.owner = rb;
            rb.colliders.Add(c);
            var relPos = Vector3.Transform(c.Transform.Position - origin, inverse);
            var relRot = Quaternion.Normalize(inverse * c.Transform.Rotation);
            foreach (var shape in c.CreateShapes(c.Transform.LossyScale))
            {
                RigidBodyShape placed = shape;
                if (relPos.LengthSquared() > 1e-12f || MathF.Abs(relRot.W) < 0.999999f)
                    placed = new TransformedShape(shape, RigidBody.J(relPos), JMatrix.CreateFromQuaternion(RigidBody.J(relRot)));
                all.Add(placed);
                shapeOwners[placed] = c;
            }
        }
        // A body needs some shape for its mass and inertia; a bodiless object gets a tiny sphere.
        if (all.Count == 0) all.Add(new SphereShape(0.01f));
        b.AddShapes(all, MassInertiaUpdateMode.Update);
        b.SetMassInertia(rb.Mass);
        rb.shapesDirty = false;
    }

    // ---- stepping ----

    public override void FixedStep(float dt)
    {
        if (dt <= 0) return;
        reportCount = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.shapesDirty) BuildShapes(rb);
            if (rb.Transform.Version != rb.writtenVersion)
            {
                // Code moved the object itself: the body follows without interpolating across the jump.
                var p = rb.Transform.Position;
                var q = Quaternion.Normalize(rb.Transform.Rotation);
                b.Position = RigidBody.J(p);
                b.Orientation = RigidBody.J(q);
                rb.previousPosition = rb.currentPosition = p;
                rb.previousRotation = rb.currentRotation = q;
                rb.writtenVersion = rb.Transform.Version;
            }

            if (rb.IsKinematic)
            {
                if (rb.hasMoveTarget)
                {
                    b.Velocity = RigidBody.J((rb.movePosition - RigidBody.V(b.Position)) / dt);
                    var delta = Quaternion.Normalize(rb.moveRotation * Quaternion.Inverse(RigidBody.Q(b.Orientation)));
                    if (delta.W < 0) delta = -delta;
                    var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    var s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                    b.AngularVelocity = s < 1e-6f ? JVector.Zero : RigidBody.J(new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt));
                }
            }
            else
            {
                // Forces act on the velocity before the solve, so they take effect in this very step.
                if (rb.pendingForce != Vector3.Zero) b.Velocity += RigidBody.J(rb.pendingForce * (dt / rb.Mass));
                if (rb.pendingTorque != Vector3.Zero) b.Torque += RigidBody.J(rb.pendingTorque);
                if (rb.pendingAngularAcceleration != Vector3.Zero)
                    b.AngularVelocity += RigidBody.J(rb.pendingAngularAcceleration * dt);
            }
            rb.pendingForce = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.Zero;
        }

        // Contacts are reported with the velocities from before this step's solve.
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.preStepVelocity = RigidBody.V(rb.body!.Velocity);
            rb.preStepAngularVelocity = RigidBody.V(rb.body.AngularVelocity);
        }

        world.Step(dt, false);

        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.IsKinematic && rb.hasMoveTarget)
            {
                b.Position = RigidBody.J(rb.movePosition);
                b.Orientation = RigidBody.J(rb.moveRotation);
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                rb.hasMoveTarget = false;
            }
            var w = RigidBody.V(b.AngularVelocity);
            var max = rb.MaxAngularSpeed;
            if (max > 0 && w.LengthSquared() > max * max) b.AngularVelocity = RigidBody.J(w * (max / w.Length()));
            rb.previousPosition = rb.currentPosition;
            rb.previousRotation = rb.currentRotation;
            rb.currentPosition = RigidBody.V(b.Position);
            rb.currentRotation = RigidBody.Q(b.Orientation);
        }

        for (var i = 0; i < reportCount; i++)
        {
            var report = reports[i];
            if (report.Receiver.IsActiveAndEnabled) Host.DispatchCollision(report.Receiver.GameObject, report);
        }
    }

    public override void AfterFixedSteps()
    {
        var alpha = Host.FixedStepFraction;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Transform.Version != rb.writtenVersion) continue; // moved by code since: the next step takes it
            Vector3 p;
            Quaternion q;
            if (rb.Interpolate && !rb.IsKinematic)
            {
                p = Vector3.Lerp(rb.previousPosition, rb.currentPosition, alpha);
                q = Quaternion.Slerp(rb.previousRotation, rb.currentRotation, alpha);
            }
            else
            {
                p = rb.currentPosition;
                q = rb.currentRotation;
            }
            rb.Transform.SetPositionAndRotation(p, q);
            rb.writtenVersion = rb.Transform.Version;
        }
    }

    private unsafe void OnBeginCollide(RigidBody receiver, Arbiter arbiter)
    {
        if (reportCount == reports.Count) reports.Add(new Collision());
        var report = reports[reportCount];
        ref var data = ref arbiter.Handle.Data;
        var isFirst = ReferenceEquals(arbiter.Body1.Tag, receiver);
        var self = isFirst ? arbiter.Body1 : arbiter.Body2;
        var other = isFirst ? arbiter.Body2 : arbiter.Body1;

        var myCollider = receiver.colliders.Count > 0 ? receiver.colliders[0] : null;
        var otherCollider = other.Tag as Collider ?? (other.Tag is RigidBody ob && ob.colliders.Count > 0 ? ob.colliders[0] : null);
        var mine = myCollider?.Material ?? PhysicsMaterial.Default;
        var theirs = otherCollider?.Material ?? PhysicsMaterial.Default;
        data.Restitution = PhysicsMaterial.Combine(mine.Bounciness, mine.BounceCombine, theirs.Bounciness, theirs.BounceCombine);
        data.Friction = PhysicsMaterial.Combine(mine.DynamicFriction, mine.FrictionCombine, theirs.DynamicFriction, theirs.FrictionCombine);

        var count = 0;
        var relative = Vector3.Zero;
        for (var k = 0; k < 4; k++)
        {
            var mask = k switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };
            if ((data.UsageMask & mask) == 0) continue;
            ref var c = ref (k == 0 ? ref data.Contact0 : ref (k == 1 ? ref data.Contact1 : ref (k == 2 ? ref data.Contact2 : ref data.Contact3)));
            var r1 = RigidBody.V(c.RelativePosition1);
            var r2 = RigidBody.V(c.RelativePosition2);
            var v1 = PreStepVelocityAt(arbiter.Body1, r1);
            var v2 = PreStepVelocityAt(arbiter.Body2, r2);
            var normal = RigidBody.V(c.Normal);
            if (!isFirst) normal = -normal;
            var point = RigidBody.V(self.Position) + (isFirst ? r1 : r2);
            if (count == 0) relative = isFirst ? v1 - v2 : v2 - v1;
            report.SetContact(count++, new ContactPoint(point, normal, 0f));
        }
        if (count == 0) return;
        report.Receiver = receiver;
        report.Collider = myCollider;
        report.OtherCollider = otherCollider;
        report.OtherBody = other.Tag as RigidBody;
        report.RelativeVelocity = relative;
        report.ContactCount = count;
        reportCount++;
    }

    private static Vector3 PreStepVelocityAt(JBody body, Vector3 offset)
        => body.Tag is RigidBody rb ? rb.preStepVelocity + Vector3.Cross(rb.preStepAngularVelocity, offset) : Vector3.Zero;

    /// <summary>
    /// The nearest hit along a ray, ignoring the shapes of <paramref name="ignore"/>. Boxes, spheres and capsules
    /// answer; triangle geometry (terrain, meshes) does not yet.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RigidBody? ignore = null)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0)) return false;
        var dir = direction / len;
        rayIgnore = ignore;
        var found = world.DynamicTree.RayCast(RigidBody.J(origin), RigidBody.J(dir), maxDistance, rayFilter, null, out var proxy, out var normal, out var lambda);
        rayIgnore = null;
        if (!found || lambda > maxDistance) return false;
        Collider? collider = null;
        RigidBody? body = null;
        if (proxy is RigidBodyShape shape)
        {
            shapeOwners.TryGetValue(shape, out collider);
            body = shape.RigidBody?.Tag as RigidBody;
        }
        hit = new RaycastHit(origin + dir * lambda, Vector3.Normalize(RigidBody.V(normal)), lambda, collider, body);
        return true;
    }

    public override void Dispose() => world.Dispose();
}
