using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Storage;

namespace Quarvelline.Gameplay;

/// <summary>One recorded pose of the drone body at a race time (seconds since the start gate, no penalties).</summary>
public readonly record struct GhostSample(float T, Vector3 Position, Quaternion Rotation);
