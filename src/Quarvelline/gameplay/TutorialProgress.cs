using System.Numerics;
using Quarvelline.Drone;

namespace Quarvelline.Gameplay;

/// <summary>The tutorial's step machine: judges samples against each step's goal and reports a 0..1 progress.</summary>
public sealed class TutorialProgress
{
    public const float TakeoffHeight = 3f;
    public const float HoverSeconds = 3f;
    public const float HoverMaxVerticalSpeed = 0.7f;
    public const float YawDegrees = 360f;
    public const float ForwardDistance = 30f;
    public const float AcroSeconds = 4f;

    public static int StepCount => 7;

    private float accumulator;
    private Vector2 origin;
    private bool originSet;

    public TutorialStep Step { get; private set; } = TutorialStep.Takeoff;
    public float Progress { get; private set; }
    public bool IsDone => Step == TutorialStep.Done;

    /// <summary>Judges one sample; true when the step advanced.</summary>
    public bool Update(TutorialSample s)
    {
        if (IsDone) return false;
        var dt = s.DeltaTime > 0 ? s.DeltaTime : 0f; // NaN counts as 0 too
        bool advance;
        switch (Step)
        {
            case TutorialStep.Takeoff:
                Progress = Clamp01(s.Height / TakeoffHeight);
                advance = !s.Crashed && s.Height >= TakeoffHeight;
                break;
            case TutorialStep.Hover:
                if (s.Crashed) accumulator = 0f;
                else if (s.Height > 1.5f && s.Height < 12f && MathF.Abs(s.VerticalSpeed) < HoverMaxVerticalSpeed) accumulator += dt;
                else accumulator = MathF.Max(0f, accumulator - 2f * dt);
                Progress = Clamp01(accumulator / HoverSeconds);
                advance = accumulator >= HoverSeconds;
                break;
            case TutorialStep.Yaw:
                if (!s.Crashed && float.IsFinite(s.YawRate)) accumulator += dt * MathF.Abs(s.YawRate);
                Progress = Clamp01(accumulator / YawDegrees);
                advance = accumulator >= YawDegrees;
                break;
            case TutorialStep.Forward:
                if (s.Crashed)
                {
                    // The flight begins again where the drone comes back (the respawn), not where it crashed.
                    originSet = false;
                    Progress = 0f;
                    advance = false;
                    break;
                }
                if (!originSet)
                {
                    origin = s.Position;
                    originSet = true;
                }
                var d = Vector2.Distance(origin, s.Position);
                if (!float.IsFinite(d)) d = 0f;
                Progress = MathF.Min(d / ForwardDistance, 1f);
                advance = d >= ForwardDistance;
                break;
            case TutorialStep.Gate:
                Progress = s.PassedGate ? 1f : 0f;
                advance = s.PassedGate;
                break;
            case TutorialStep.Acro:
                Progress = s.Mode == FlightMode.Acro ? 1f : 0f;
                advance = s.Mode == FlightMode.Acro;
                break;
            default: // Angle
                if (s.Mode == FlightMode.Acro) accumulator += dt;
                Progress = Clamp01(accumulator / AcroSeconds);
                advance = accumulator >= AcroSeconds && s.Mode == FlightMode.Angle;
                break;
        }
        if (!advance) return false;
        Next();
        return true;
    }

    /// <summary>
    /// The drone was put back at a start (a respawn, with or without a crash): a distance the step measures starts
    /// again from the next sample, so the jump itself never counts.
    /// </summary>
    public void Respawned() => originSet = false;

    /// <summary>Moves on one step as if it were done; false at the end.</summary>
    public bool Skip()
    {
        if (IsDone) return false;
        Next();
        return true;
    }

    private void Next()
    {
        Step++;
        Progress = 0f;
        accumulator = 0f;
        originSet = false;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
