using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quarvelline.Engine.Physics;

/// <summary>
/// A simulated body. Its shapes are the colliders on its object and on children without a body of their own.
/// No damping or sleeping happens unless asked for; forces and angular accelerations act over the next step.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool continuous;
    private float linearDamping, angularDamping;

    internal Jitter2.Dynamics.RigidBody? body;
    internal List<Collider> colliders = new();
    internal Vector3 pendingForce, pendingAngularAcceleration, pendingTorque;
    internal Vector3 preStepVelocity, preStepAngularVelocity;
    internal Vector3 previousPosition, currentPosition;
    internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    internal int writtenVersion = -1;
    internal bool shapesDirty;
    internal bool hasMoveTarget;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;

    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 0 ? value : 1f;
            if (body is not null && !isKinematic) body.SetMassInertia(mass);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    /// <summary>Draw the body between its last two physics poses instead of at the last one.</summary>
    public bool Interpolate { get; set; }

    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (body is not null) body.EnableCcd = value; }
    }

    /// <summary>A kinematic body moves only where it is put, keeps its velocity and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value) body.SetMassInertia(mass);
            body.SetActivationState(true);
        }
    }

    /// <summary>Upper bound of the angular speed, rad/s.</summary>
    public float MaxAngularSpeed { get; set; } = 7f;

    /// <summary>Linear damping, 1/s (0: none).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = MathF.Max(0f, value); ApplyDamping(); }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>The body's physics pose; setting it moves the body at once, without interpolation.</summary>
    public Vector3 Position
    {
        get => body is null ? Transform.Position : V(body.Position);
        set
        {
            if (!VectorMathFinite(value)) return;
            if (body is not null) body.Position = J(value);
            previousPosition = currentPosition = value;
            hasMoveTarget = false;
        }
    }

    public Quaternion Rotation
    {
        get => body is null ? Transform.Rotation : Q(body.Orientation);
        set
        {
            var q = Quaternion.Normalize(value);
            if (!float.IsFinite(q.X + q.Y + q.Z + q.W)) return;
            if (body is not null) body.Orientation = J(q);
            previousRotation = currentRotation = q;
            hasMoveTarget = false;
        }
    }

    /// <summary>World linear velocity, m/s.</summary>
    public Vector3 LinearVelocity
    {
        get => body is null ? Vector3.Zero : V(body.Velocity);
        set { if (body is not null && VectorMathFinite(value)) body.Velocity = J(value); }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? Vector3.Zero : V(body.AngularVelocity);
        set { if (body is not null && VectorMathFinite(value)) body.AngularVelocity = J(value); }
    }

    /// <summary>A force in newtons through the centre of mass, applied over the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (VectorMathFinite(force)) pendingForce += force;
    }

    /// <summary>An angular acceleration in rad/s² about world axes, applied over the next step whatever the inertia.</summary>
    public void AddAngularAcceleration(Vector3 acceleration)
    {
        if (VectorMathFinite(acceleration)) pendingAngularAcceleration += acceleration;
    }

    public void AddTorque(Vector3 torque)
    {
        if (VectorMathFinite(torque)) pendingTorque += torque;
    }

    /// <summary>Moves a kinematic body to the position by the end of the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        movePosition = position;
        if (!hasMoveTarget) moveRotation = Rotation;
        hasMoveTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!hasMoveTarget) movePosition = Position;
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveTarget = true;
    }

    protected override void OnEnable() => GameHost.Current?.Physics.AddBody(this);
    protected override void OnDisable() => GameHost.Current?.Physics.RemoveBody(this);

    protected override void OnCloned(Component original)
    {
        body = null;
        // The list is shared with the original after a shallow copy; the copy gathers its own.
        colliders = new List<Collider>();
        writtenVersion = -1;
        pendingForce = pendingAngularAcceleration = pendingTorque = Vector3.Zero;
    }

    internal void ApplyDamping()
    {
        if (body is null) return;
        var dt = Time.FixedDeltaTime;
        body.Damping = (Math.Clamp(linearDamping * dt, 0f, 1f), Math.Clamp(angularDamping * dt, 0f, 1f));
    }

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static bool VectorMathFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
