using System.Numerics;
using Quarvelline.Engine.Maths;

namespace Quarvelline.Engine.Physics;

/// <summary>
/// A simulated body. Its shapes are the colliders on its object and on children without a body of their own.
/// No damping or sleeping happens unless asked for; gravity, forces and angular accelerations act over the next step.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool continuous;

    internal Jitter2.Dynamics.RigidBody? body;
    internal List<Collider> colliders = new();
    internal Vector3 pendingForce, pendingAngularAcceleration, pendingTorque;
    // Velocities set while the body is out of the world; it starts with them.
    internal Vector3 pendingVelocity, pendingAngularVelocity;
    internal Vector3 preStepVelocity, preStepAngularVelocity;
    internal Vector3 previousPosition, currentPosition;
    internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    internal int writtenStamp;
    internal bool shapesDirty;
    internal bool hasMoveTarget, moving;
    internal Vector3 movePosition, restVelocity, restAngularVelocity;
    internal Quaternion moveRotation = Quaternion.Identity;

    /// <summary>Mass in kg; a value that is not positive and finite acts as 1 kg.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value;
            if (body is not null) body.SetMassInertia(SafeMass);
        }
    }

    internal float SafeMass => float.IsFinite(mass) && mass > 0 ? mass : 1f;

    public bool UseGravity { get; set; } = true;

    /// <summary>Draw the body between its last two physics poses instead of at the last one.</summary>
    public bool Interpolate { get; set; }

    /// <summary>Sweeps the body's motion each step so that fast bodies don't pass through thin geometry.</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (body is not null) body.EnableCcd = value; }
    }

    /// <summary>A kinematic body moves only where it is put or by its velocity, ignores forces and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is null) return;
            // The library keeps the velocities across the switch.
            body.MotionType = value ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
            if (!value) body.SetMassInertia(SafeMass);
            body.SetActivationState(true);
        }
    }

    /// <summary>Upper bound of the angular speed, rad/s, applied after each step (NaN: no bound).</summary>
    public float MaxAngularSpeed { get; set; } = 7f;

    /// <summary>Linear damping, 1/s (0: none); the velocity shrinks by 1 / (1 + damping × dt) each step.</summary>
    public float LinearDamping { get; set; }

    /// <summary>Angular damping, 1/s (0: none).</summary>
    public float AngularDamping { get; set; }

    /// <summary>The body's physics pose; setting it moves the body at once, without interpolation.</summary>
    public Vector3 Position
    {
        get => body is null ? Transform.Position : PhysicsWorld.V(body.Position);
        set
        {
            if (!VectorMath.IsFinite(value)) return;
            if (body is not null) body.Position = PhysicsWorld.J(value);
            else Transform.Position = value;
            previousPosition = currentPosition = value;
            hasMoveTarget = false;
        }
    }

    public Quaternion Rotation
    {
        get => body is null ? Transform.Rotation : PhysicsWorld.Q(body.Orientation);
        set
        {
            var q = Quaternion.Normalize(value);
            if (!float.IsFinite(q.X + q.Y + q.Z + q.W)) return;
            if (body is not null) body.Orientation = PhysicsWorld.J(q);
            else Transform.Rotation = q;
            previousRotation = currentRotation = q;
            hasMoveTarget = false;
        }
    }

    /// <summary>World linear velocity, m/s.</summary>
    public Vector3 LinearVelocity
    {
        get => body is null ? pendingVelocity : PhysicsWorld.V(body.Velocity);
        set
        {
            if (!VectorMath.IsFinite(value)) return;
            if (body is not null) body.Velocity = PhysicsWorld.J(value);
            else pendingVelocity = value;
        }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? pendingAngularVelocity : PhysicsWorld.V(body.AngularVelocity);
        set
        {
            if (!VectorMath.IsFinite(value)) return;
            if (body is not null) body.AngularVelocity = PhysicsWorld.J(value);
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>A force in newtons through the centre of mass, applied over the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (VectorMath.IsFinite(force)) pendingForce += force;
    }

    /// <summary>An angular acceleration in rad/s² about world axes, applied over the next step whatever the inertia.</summary>
    public void AddAngularAcceleration(Vector3 acceleration)
    {
        if (VectorMath.IsFinite(acceleration)) pendingAngularAcceleration += acceleration;
    }

    /// <summary>A torque in N·m about world axes through the centre of mass, applied over the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (VectorMath.IsFinite(torque)) pendingTorque += torque;
    }

    /// <summary>Moves a kinematic body to the position by the end of the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!VectorMath.IsFinite(position)) return;
        if (!hasMoveTarget) moveRotation = Rotation;
        movePosition = position;
        hasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to the rotation by the end of the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (!float.IsFinite(q.X + q.Y + q.Z + q.W)) return;
        if (!hasMoveTarget) movePosition = Position;
        moveRotation = q;
        hasMoveTarget = true;
    }

    protected override void OnEnable() => GameHost.Current?.Physics.AddBody(this);
    protected override void OnDisable() => GameHost.Current?.Physics.RemoveBody(this);

    protected override void OnCloned(Component original)
    {
        // A shallow copy shares the original's native body and collider list; the copy makes its own.
        body = null;
        colliders = new List<Collider>();
        writtenStamp = 0;
        shapesDirty = hasMoveTarget = moving = false;
        pendingForce = pendingAngularAcceleration = pendingTorque = Vector3.Zero;
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
    }
}
