/*
 * Carries one ray hit as an immutable value, compared field by field.
 */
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
/// Collider and Body can each be null; a default value has both null and Distance 0.
/// </summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider, RigidBody? Body);
