using System.Numerics;

namespace Quarvelline.Controls;

/// <summary>The neutral attitude: three unit axes in the sensor's coordinates.</summary>
public readonly record struct TiltFrame(Vector3 Right, Vector3 Down, Vector3 Forward);
