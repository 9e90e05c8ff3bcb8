/*
 * Runs the flight tutorial as a fixed sequence of steps and supplies the text for each. A
 * TutorialSample goes to TutorialProgress.Update, which measures it against the current step's
 * goal, refreshes Progress and calls Next once the goal is met; Skip calls Next without judging.
 * The accumulator and the origin are shared between steps, so Next clears them at each change.
 * TutorialHints keeps no state: Title and Hint choose their wording from the step and control
 * scheme passed in.
 */
using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;

namespace Quarvelline.Gameplay;

/// <summary>
/// The values must stay consecutive and in playing order, because Next moves on by adding one. Done
/// has to stay last: it ends the sequence.
/// </summary>
public enum TutorialStep
{
    Takeoff = 0,
    Hover = 1,
    Yaw = 2,
    Forward = 3,
    Gate = 4,
    Acro = 5,
    Angle = 6,
    Done = 7,
}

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

/// <summary>The tutorial's step machine: judges samples against each step's goal and reports a 0..1 progress.</summary>
public sealed class TutorialProgress
{
    public const float TakeoffHeight = 3f;
    public const float HoverSeconds = 3f;
    public const float HoverMaxVerticalSpeed = 0.7f;
    /// <summary>
    /// Compared with the sum of yaw rate times seconds, so the rate has to come in degrees per
    /// second.
    /// </summary>
    public const float YawDegrees = 360f;
    public const float ForwardDistance = 30f;
    public const float AcroSeconds = 4f;

    /// <summary>
    /// Counts the steps to be flown, without Done; it equals the numeric value of Done and must
    /// change with the enum.
    /// </summary>
    public static int StepCount => 7;

    /// <summary>
    /// Holds seconds in Hover and Angle but degrees in Yaw; the other steps leave it alone.
    /// </summary>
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
        // A zero, negative or NaN frame time adds nothing, so the accumulator can't run backwards
        // or turn into NaN here.
        var dt = s.DeltaTime > 0 ? s.DeltaTime : 0f; // NaN counts as 0 too
        bool advance;
        switch (Step)
        {
            case TutorialStep.Takeoff:
                // At 1.5 m this gives 0.5. A crashed drone still shows its height as progress but
                // can't finish the step.
                Progress = Clamp01(s.Height / TakeoffHeight);
                advance = !s.Crashed && s.Height >= TakeoffHeight;
                break;
            case TutorialStep.Hover:
                // Time outside the height band or at too high a vertical speed drains twice as
                // fast as good time fills: 2 s steady, then 0.5 s outside, leaves 1 s. A crash
                // drops it to zero at once.
                if (s.Crashed) accumulator = 0f;
                else if (s.Height > 1.5f && s.Height < 12f && MathF.Abs(s.VerticalSpeed) < HoverMaxVerticalSpeed) accumulator += dt;
                else accumulator = MathF.Max(0f, accumulator - 2f * dt);
                Progress = Clamp01(accumulator / HoverSeconds);
                advance = accumulator >= HoverSeconds;
                break;
            case TutorialStep.Yaw:
                // Turns to either side add up, since the absolute rate is used: 90 degrees per
                // second for 4 s makes the full 360. A crash or a non-finite rate only pauses the
                // sum.
                if (!s.Crashed && float.IsFinite(s.YawRate)) accumulator += dt * MathF.Abs(s.YawRate);
                Progress = Clamp01(accumulator / YawDegrees);
                advance = accumulator >= YawDegrees;
                break;
            case TutorialStep.Forward:
                // The first sample of the step becomes the origin, so distance starts at 0. While
                // crashed, the origin follows the drone and progress stays at 0.
                if (!originSet || s.Crashed)
                {
                    origin = s.Position;
                    originSet = true;
                }
                // Straight-line distance from the origin, not path length: flying 20 m out and 5 m
                // back leaves 15 m, or 0.5 progress.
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
                // One sample in Acro is enough, so a pilot already in that mode passes on the
                // step's first sample.
                Progress = s.Mode == FlightMode.Acro ? 1f : 0f;
                advance = s.Mode == FlightMode.Acro;
                break;
            // Done returned at the top, so only Angle arrives here; a new step without its own
            // case would be judged by this goal.
            default: // Angle
                // Acro time needn't be continuous: 2.5 s, a spell in Angle, then 1.5 s more
                // reaches the 4 s. Progress then stays full until a sample arrives in Angle mode.
                if (s.Mode == FlightMode.Acro) accumulator += dt;
                Progress = Clamp01(accumulator / AcroSeconds);
                advance = accumulator >= AcroSeconds && s.Mode == FlightMode.Angle;
                break;
        }
        if (!advance) return false;
        // Next clears Progress, so after a true result the caller reads 0 for the new step, not
        // the finished step's 1.
        Next();
        return true;
    }

    /// <summary>Moves on one step as if it were done; false at the end.</summary>
    public bool Skip()
    {
        if (IsDone) return false;
        Next();
        return true;
    }

    /// <summary>
    /// Without these resets, the 3 s gathered in Hover would count as 3 degrees of Yaw. Both
    /// callers check IsDone first, which keeps Step from passing Done.
    /// </summary>
    private void Next()
    {
        Step++;
        Progress = 0f;
        accumulator = 0f;
        originSet = false;
    }

    /// <summary>
    /// Math.Clamp passes NaN through, so NaN is turned into 0 first.
    /// </summary>
    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}

/// <summary>The tutorial's titles and instructions, worded for the control scheme in use.</summary>
public static class TutorialHints
{
    public static string Title(TutorialStep step) => Loc.Tr(step switch
    {
        TutorialStep.Takeoff => "Взлёт",
        TutorialStep.Hover => "Зависание",
        TutorialStep.Yaw => "Поворот на месте",
        TutorialStep.Forward => "Полёт вперёд",
        TutorialStep.Gate => "Гейт",
        TutorialStep.Acro => "Режим Acro",
        TutorialStep.Angle => "Обратно в Angle",
        _ => "Обучение пройдено",
    });

    /// <summary>
    /// The 3 m, 3 seconds and 30 m in these texts repeat TakeoffHeight, HoverSeconds and
    /// ForwardDistance; change them together.
    /// </summary>
    public static string Hint(TutorialStep step, ControlScheme scheme, GamepadSettings? gamepad, string? modeButton) => step switch
    {
        TutorialStep.Takeoff => Loc.F("Плавно добавьте газ ({0}) и поднимитесь на 3 м. Высота — ALT внизу экрана.", Throttle(scheme, gamepad)),
        TutorialStep.Hover => Loc.Tr("Держите высоту: газ чуть вверх или вниз, пока дрон не замрёт. Продержитесь 3 секунды."),
        TutorialStep.Yaw => Loc.F("Поверните дрон вокруг своей оси ({0}) на полный круг.", Yaw(scheme)),
        TutorialStep.Forward => Loc.F("{0} — дрон наклонится и полетит вперёд. Пролетите 30 м. Отпустите — в режиме Angle дрон выровняется сам.", Pitch(scheme, gamepad)),
        TutorialStep.Gate => Loc.Tr("Пролетите через подсвеченный гейт. Летя вперёд, добавьте газа, чтобы не терять высоту."),
        TutorialStep.Acro => Loc.F("Включите режим Acro ({0}). В нём дрон не выравнивается сам — так летают FPV-пилоты.", Mode(scheme, modeButton)),
        TutorialStep.Angle => Loc.F("Наклоните дрон в Acro и выровняйте его сами. Потом верните Angle ({0}).", Mode(scheme, modeButton)),
        _ => Loc.Tr("Готово! Свободный полёт, заезды на время и другие карты — в меню (кнопка «Меню»)."),
    };

    /// <summary>
    /// The null arm must come before the arms that read gamepad.Throttle directly.
    /// </summary>
    private static string Throttle(ControlScheme scheme, GamepadSettings? gamepad) => Loc.Tr(scheme switch
    {
        ControlScheme.Joystick => "стик газа",
        ControlScheme.Keyboard => "W / S, H — газ висения",
        ControlScheme.Tilt or ControlScheme.TouchSticks => "левый стик вверх, он остаётся там, где вы его отпустили",
        ControlScheme.Gamepad when gamepad is null => "левый стик вверх",
        ControlScheme.Gamepad when gamepad.Throttle == GamepadThrottle.RightTrigger => "курок RT",
        ControlScheme.Gamepad when gamepad.Throttle == GamepadThrottle.StickAbsolute => gamepad.Mode == StickMode.Mode1 ? "правый стик вверх" : "левый стик вверх",
        _ => gamepad?.Mode == StickMode.Mode1 ? "правый стик вверх, центр — висение" : "левый стик вверх, центр — висение",
    });

    private static string Yaw(ControlScheme scheme) => scheme switch
    {
        ControlScheme.Joystick => Loc.Tr("стик рыскания"),
        ControlScheme.Keyboard => "A / D",
        _ => Loc.Tr("левый стик влево или вправо"),
    };

    private static string Pitch(ControlScheme scheme, GamepadSettings? gamepad) => Loc.Tr(scheme switch
    {
        ControlScheme.Tilt => "Наклоните телефон вперёд, верхним краем от себя",
        ControlScheme.Gamepad when gamepad?.Mode == StickMode.Mode1 => "Левый стик вверх",
        ControlScheme.Gamepad => "Правый стик вверх",
        ControlScheme.Keyboard => "Стрелка вверх",
        ControlScheme.Joystick => "Стик тангажа вперёд",
        _ => "Правый стик вверх",
    });

    /// <summary>
    /// The when clause covers both schemes of its arm, so either one without a button name gets the
    /// general wording.
    /// </summary>
    private static string Mode(ControlScheme scheme, string? modeButton) => scheme switch
    {
        ControlScheme.Gamepad or ControlScheme.Joystick when string.IsNullOrEmpty(modeButton) => Loc.Tr("кнопка режима"),
        ControlScheme.Gamepad or ControlScheme.Joystick => Loc.F("кнопка {0}", modeButton),
        ControlScheme.Keyboard => Loc.Tr("клавиша M"),
        _ => Loc.Tr("кнопка «Режим» справа вверху"),
    };
}
