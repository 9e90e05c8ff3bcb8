using System.Numerics;

namespace Quarvelline.Controls;

/// <summary>A floating touch stick: free, or held by one finger.</summary>
public record struct StickState(bool Active, int TouchId, Vector2 Origin, Vector2 Position, float ThrottleAtStart);
