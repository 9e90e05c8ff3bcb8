using System.Numerics;
using Quarvelline.Drone;

namespace Quarvelline.Gameplay;

/// <summary>One frame of the drone's state as the tutorial judges it.</summary>
public readonly record struct TutorialSample(
    float Height,
    float VerticalSpeed,
    float YawRate,
    Vector2 Position,
    FlightMode Mode,
    bool PassedGate,
    bool Crashed,
    float DeltaTime);
