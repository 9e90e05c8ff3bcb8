using System.Numerics;

namespace Quarvelline.Engine.Physics;

/// <summary>One contact point of a collision report.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
