/*
 * Fills the settings list one section at a time, each Build method appending its headers and rows
 * in the order of its calls. A row gets a getter and a setter as lambdas, so it looks the option
 * up through G or S whenever it runs and holds no copy made at build time. Graphics rows are tied
 * together by the preset: SetPreset replaces many options at once, while changing a quality option
 * by hand goes through MarkCustom, and both end in Refresh so the rows show the new state. The
 * other sections write their options directly.
 */
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Drone;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.UI;
using Quarvelline.Graphics;

namespace Quarvelline.UI;

/// <summary>The sections of the settings list: graphics, flight and camera, sound, tilt, gamepad and joystick.</summary>
public sealed partial class SettingsScreen
{
    /// <summary>
    /// As a .NET number format, the percent sign multiplies by 100, so an option stored as 0.25
    /// reads 25%. The degree sign below is plain text, so 30 reads 30°.
    /// </summary>
    private const string Percent = "0%";
    private const string Degrees = "0°";

    private void BuildGraphicsSection()
    {
        AddHeader("Графика");
        // The getter casts the preset to an index, so the labels must stand in the order of the
        // GraphicsPreset values. Landing on Custom applies Low instead; the Custom state is
        // entered through MarkCustom, when a single option is changed.
        AddCycle("Качество", new[] { "Низкое", "Среднее", "Высокое", "Ультра", "Своё" },
            () => (int)G.Preset,
            i => SetPreset(i == (int)GraphicsPreset.Custom ? GraphicsPreset.Low : (GraphicsPreset)i));
        // The value is stored before MarkCustom runs, so the Refresh inside it already reads the
        // new value. The quality rows below keep the same order.
        AddSlider("Разрешение рендера", 0.5f, 1f, false, () => G.RenderScale, v => { G.RenderScale = v; MarkCustom(); }, "0.00");

        var display = GraphicsManager.DisplayRefreshRate;
        fpsValues = new List<int> { 30, 60 };
        // The margin of 1 lets in displays that report slightly under their nominal rate: 119
        // still offers 120, while a 60 Hz display gets only 30 and 60.
        if (display >= 90 - 1) fpsValues.Add(90);
        if (display >= 120 - 1) fpsValues.Add(120);
        // The lambdas capture this local, so the labels and the index lookups stay on the same
        // list even if the field is assigned again.
        var fps = fpsValues;
        var fpsOptions = fps.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // A stored limit missing from the list gives -1 from IndexOf, which Max turns into 0, so
        // the row shows 30; the stored limit itself changes only when the setter runs.
        AddCycle("Лимит FPS", fpsOptions,
            () => Math.Max(0, fps.IndexOf(G.FpsLimit)),
            i => { G.FpsLimit = fps[Math.Clamp(i, 0, fps.Count - 1)]; MarkCustom(); });

        // Here and in the cycles below, the index is cast straight to the enum, so adding or
        // moving a label needs the same change in the enum's values.
        AddCycle("Тени", new[] { "Выкл", "Низкие", "Средние", "Высокие" },
            () => (int)G.Shadows, i => { G.Shadows = (ShadowLevel)i; MarkCustom(); });
        AddCycle("Сглаживание", new[] { "Выкл", "FXAA", "MSAA 2x", "MSAA 4x" },
            () => (int)G.AntiAliasing, i => { G.AntiAliasing = (AntiAliasing)i; MarkCustom(); });
        AddSlider("Дальность прорисовки", 150f, 400f, true, () => G.DrawDistance, v => { G.DrawDistance = v; MarkCustom(); }, "0 м");
        AddSlider("Детализация (LOD)", 0.5f, 2f, false, () => G.LodBias, v => { G.LodBias = v; MarkCustom(); }, "0.0");
        AddSlider("Кусты и клумбы", 0f, 1f, false, () => G.DetailDensity, v => { G.DetailDensity = v; MarkCustom(); }, Percent);
        AddToggle("Текстуры поверхностей", () => G.SurfaceTextures, v => { G.SurfaceTextures = v; MarkCustom(); });
        AddToggle("HDR", () => G.Hdr, v => { G.Hdr = v; MarkCustom(); });
        AddToggle("Пост-эффекты (свечение, цвет)", () => G.PostEffects, v => { G.PostEffects = v; MarkCustom(); });
        AddToggle("Размытие в движении", () => G.MotionBlur, v => { G.MotionBlur = v; MarkCustom(); });
        // From here on the toggles leave the preset alone: switching them does not turn it into
        // Custom.
        AddToggle("Эффект аналоговой FPV-камеры", () => G.FpvEffect, v => G.FpvEffect = v);
        AddToggle("Адаптивное разрешение", () => G.AdaptiveResolution, v => G.AdaptiveResolution = v);
        AddToggle("Показывать FPS", () => G.ShowFps, v => G.ShowFps = v);
        AddToggle("Отладочная информация", () => G.ShowDebug, v => G.ShowDebug = v);

        var device = AddDeviceLine(30, 0.75f, 1000);
        // Written once, as the section is built, with the refresh rate read at its start. Memory
        // comes in megabytes, so 6144 reads 6.0.
        device.Value = Loc.F("{0} · {1:0.0} ГБ · {2} ядер · {3:0} Гц",
            SystemInfo.GraphicsDeviceName, SystemInfo.SystemMemoryMb / 1024f, SystemInfo.ProcessorCount, display);
        // Detection runs at each press, and its result goes through SetPreset just like a preset
        // picked by hand.
        AddButton("", "Определить автоматически", () => SetPreset(DeviceTier.Detect()));
    }

    private void BuildFlightSection()
    {
        AddHeader("Полёт");
        AddCycle("Режим полёта", new[] { "Acro", "Angle (стабилизация)" }, () => (int)S.FlightMode, i => S.FlightMode = (FlightMode)i);
        // Pitch and roll share one set of rates, so these three sliders change both axes; yaw has
        // its own set below.
        AddSlider("Acro: скорость у центра, °/с", 50f, 400f, true, () => S.PitchRollRates.CenterSensitivity, v => S.PitchRollRates.CenterSensitivity = v, "0");
        AddSlider("Acro: максимум, °/с", 200f, 1200f, true, () => S.PitchRollRates.MaxRate, v => S.PitchRollRates.MaxRate = v, "0");
        AddSlider("Acro: expo", 0f, 1f, false, () => S.PitchRollRates.Expo, v => S.PitchRollRates.Expo = v, "0.00");
        AddSlider("Рыскание: скорость у центра, °/с", 50f, 400f, true, () => S.YawRates.CenterSensitivity, v => S.YawRates.CenterSensitivity = v, "0");
        AddSlider("Рыскание: максимум, °/с", 100f, 800f, true, () => S.YawRates.MaxRate, v => S.YawRates.MaxRate = v, "0");
        AddSlider("Рыскание: expo", 0f, 1f, false, () => S.YawRates.Expo, v => S.YawRates.Expo = v, "0.00");
        AddHeader("Камера");
        AddSlider("Наклон FPV-камеры", 0f, 60f, true, () => S.CameraUptilt, v => S.CameraUptilt = v, Degrees);
        AddSlider("Угол обзора (FOV)", 70f, 150f, true, () => S.CameraFov, v => S.CameraFov = v, Degrees);
        AddToggle("OSD: авиагоризонт", () => S.OsdHorizon, v => S.OsdHorizon = v);
        AddToggle("OSD: перекрестие", () => S.OsdCrosshair, v => S.OsdCrosshair = v);
        AddToggle("Помехи видео при ударе", () => S.VideoNoise, v => S.VideoNoise = v);
    }

    private void BuildSoundSection()
    {
        AddHeader("Звук");
        AddSlider("Общая громкость", 0f, 1f, false, () => S.Audio.Master, v => S.Audio.Master = v, Percent);
        AddSlider("Моторы и ветер", 0f, 1f, false, () => S.Audio.Motors, v => S.Audio.Motors = v, Percent);
        AddSlider("Эффекты и меню", 0f, 1f, false, () => S.Audio.Effects, v => S.Audio.Effects = v, Percent);
        AddSlider("Окружение", 0f, 1f, false, () => S.Audio.Ambience, v => S.Audio.Ambience = v, Percent);
    }

    private void BuildTiltSection()
    {
        AddHeader("Наклон телефона");
        AddSlider("Наклон для полного отклонения", 10f, 45f, true, () => S.Tilt.MaxAngle, v => S.Tilt.MaxAngle = v, Degrees);
        // This dead zone is in degrees of tilt, unlike those of the gamepad and joystick, which
        // run from 0 to 0.3 and 0.2.
        AddSlider("Мёртвая зона", 0f, 10f, false, () => S.Tilt.DeadzoneDegrees, v => S.Tilt.DeadzoneDegrees = v, "0.0°");
        AddSlider("Expo", 0f, 1f, false, () => S.Tilt.Expo, v => S.Tilt.Expo = v, "0.00");
        AddToggle("Инверсия тангажа", () => S.Tilt.InvertPitch, v => S.Tilt.InvertPitch = v);
        AddToggle("Инверсия крена", () => S.Tilt.InvertRoll, v => S.Tilt.InvertRoll = v);
    }

    private void BuildGamepadSection()
    {
        AddHeader("Геймпад");
        AddCycle("Раскладка стиков", new[] { "Mode 2", "Mode 1" }, () => (int)S.Gamepad.Mode, i => S.Gamepad.Mode = (StickMode)i);
        AddCycle("Газ", new[] { "Стик, центр = висение", "Стик, низ = 0%", "Курок RT, ½ = висение" },
            () => (int)S.Gamepad.Throttle, i => S.Gamepad.Throttle = (GamepadThrottle)i);
        AddSlider("Мёртвая зона стиков", 0f, 0.3f, false, () => S.Gamepad.Deadzone, v => S.Gamepad.Deadzone = v, "0.00");
        AddSlider("Expo стиков", 0f, 1f, false, () => S.Gamepad.Expo, v => S.Gamepad.Expo = v, "0.00");
        AddToggle("Инверсия тангажа", () => S.Gamepad.InvertPitch, v => S.Gamepad.InvertPitch = v);
        AddToggle("Вибрация при краше", () => S.Gamepad.Rumble, v => S.Gamepad.Rumble = v);
        AddHeader("Кнопки (нажмите, затем кнопку на геймпаде или пульте)");
        // Without a router there are no actions to list, so the rebinding rows are left out, but
        // the header and the reset button still appear.
        if (router is not null)
            foreach (var (action, label) in router.Actions.Rebindable) rebinder.AddRebind(label, action);
        // A method group binds to the rebinder that exists now, not at the press, so it must be
        // set before this section is built.
        AddButton("", "Сбросить кнопки", rebinder.ResetButtons);
    }

    private void BuildJoystickSection()
    {
        AddHeader("Пульт / джойстик (USB, Bluetooth)");
        // Unlike the device line in the graphics section, this one gets no text here; it is kept
        // in a field, as are the wizard button and its label, so the rest of the class can reach
        // them.
        joystickInfo = AddDeviceLine(36, 0.8f, 900);
        wizardButton = AddButton("", "Настроить оси", OpenWizard, out var wizardLabel);
        wizardButtonLabel = wizardLabel;
        AddSlider("Мёртвая зона", 0f, 0.2f, false, () => S.Joystick.Deadzone, v => S.Joystick.Deadzone = v, "0.00");
        AddSlider("Expo", 0f, 1f, false, () => S.Joystick.Expo, v => S.Joystick.Expo = v, "0.00");
        // The axis wizard replaces the bindings whole, so each toggle reaches its binding through the joystick record.
        AddToggle("Инверсия газа", () => S.Joystick.Throttle.Invert, v => S.Joystick.Throttle.Invert = v);
        AddToggle("Инверсия рыскания", () => S.Joystick.Yaw.Invert, v => S.Joystick.Yaw.Invert = v);
        AddToggle("Инверсия тангажа", () => S.Joystick.Pitch.Invert, v => S.Joystick.Pitch.Invert = v);
        AddToggle("Инверсия крена", () => S.Joystick.Roll.Invert, v => S.Joystick.Roll.Invert = v);
    }

    /// <summary>Applies a preset (through the graphics manager when there is one) and shows its values.</summary>
    internal void SetPreset(GraphicsPreset preset)
    {
        // With no living manager the preset's values are only copied into G, so the menu still
        // shows and keeps the choice.
        if (graphics.IsAlive()) graphics!.ApplyPreset(preset);
        else G.CopyQualityFrom(GraphicsPresets.Get(preset));
        Refresh();
    }

    /// <summary>Marks the graphics options as the player's own choice.</summary>
    internal void MarkCustom()
    {
        // Repeated changes, such as a slider being dragged, stop here after the first, which
        // spares a Refresh for each step. The preset is set before Refresh, so a call made during
        // it returns here too.
        if (G.Preset == GraphicsPreset.Custom) return;
        G.Preset = GraphicsPreset.Custom;
        Refresh();
    }
}
