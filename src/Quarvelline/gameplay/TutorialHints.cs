/*
 * Builds the tutorial's on-screen text from the step, the control scheme and the gamepad setup,
 * keeping no state. Title maps a step straight to a heading. Hint picks the step's sentence and,
 * where it names a control, has a private helper phrase that control for the scheme before Loc.F
 * puts it into the {0} slot.
 */
using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;

namespace Quarvelline.Gameplay;

/// <summary>The tutorial's titles and instructions, worded for the control scheme in use.</summary>
public static class TutorialHints
{
    /// <summary>
    /// Done has no arm of its own and takes the closing title through the default.
    /// </summary>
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
    /// Only the chosen arm runs, so gamepad and modeButton matter just for the steps whose text
    /// names them. Both may be null.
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
    /// For a gamepad the trigger setting wins over the stick mode. Otherwise Mode1 moves throttle
    /// to the right stick, and only StickAbsolute omits the note that centre means hover. The last
    /// arm also serves other schemes, where gamepad may be null, hence the null-conditional read.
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

    /// <summary>
    /// Needs no gamepad settings, as the left stick is named whatever the stick mode. The key
    /// letters bypass Loc because they read the same in every language.
    /// </summary>
    private static string Yaw(ControlScheme scheme) => scheme switch
    {
        ControlScheme.Joystick => Loc.Tr("стик рыскания"),
        ControlScheme.Keyboard => "A / D",
        _ => Loc.Tr("левый стик влево или вправо"),
    };

    /// <summary>
    /// These phrases are capitalised because they open the Forward sentence. The Mode1 arm must
    /// precede the plain Gamepad arm, which also takes null settings.
    /// </summary>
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
    /// With modeButton "Y", a gamepad or joystick gets "кнопка Y"; null or empty gives the unnamed
    /// button. Touch and tilt fall through to the on-screen button.
    /// </summary>
    private static string Mode(ControlScheme scheme, string? modeButton) => scheme switch
    {
        ControlScheme.Gamepad or ControlScheme.Joystick when string.IsNullOrEmpty(modeButton) => Loc.Tr("кнопка режима"),
        ControlScheme.Gamepad or ControlScheme.Joystick => Loc.F("кнопка {0}", modeButton),
        ControlScheme.Keyboard => Loc.Tr("клавиша M"),
        _ => Loc.Tr("кнопка «Режим» справа вверху"),
    };
}
