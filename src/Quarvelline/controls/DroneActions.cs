using System.Security.Cryptography;
using System.Text;
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Logging;

namespace Quarvelline.Controls;

/// <summary>
/// The game's button actions, each with a gamepad and a keyboard binding whose ids come from fixed names,
/// so overrides saved in the settings file find their bindings on every run.
/// </summary>
public sealed class DroneActions : IDisposable
{
    public const int ControllerBinding = 0;
    public const int KeyboardBinding = 1;
    public const string MapName = "Drone";

    private readonly InputActionAsset asset;

    public static readonly IReadOnlyDictionary<string, string> GamepadNames = new Dictionary<string, string>
    {
        ["<Gamepad>/buttonSouth"] = "A",
        ["<Gamepad>/buttonEast"] = "B",
        ["<Gamepad>/buttonWest"] = "X",
        ["<Gamepad>/buttonNorth"] = "Y",
        ["<Gamepad>/leftShoulder"] = "LB",
        ["<Gamepad>/rightShoulder"] = "RB",
        ["<Gamepad>/leftTrigger"] = "LT",
        ["<Gamepad>/rightTrigger"] = "RT",
        ["<Gamepad>/start"] = "Start",
        ["<Gamepad>/select"] = "Select",
        ["<Gamepad>/leftStickPress"] = "L3",
        ["<Gamepad>/rightStickPress"] = "R3",
        ["<Gamepad>/dpad/up"] = "D-pad ↑",
        ["<Gamepad>/dpad/down"] = "D-pad ↓",
        ["<Gamepad>/dpad/left"] = "D-pad ←",
        ["<Gamepad>/dpad/right"] = "D-pad →",
    };

    public DroneActions()
    {
        asset = new InputActionAsset("DroneActions");
        var map = asset.AddActionMap(MapName);
        Respawn = AddButton(map, "Respawn", "<Gamepad>/buttonNorth", "<Keyboard>/r");
        FlightMode = AddButton(map, "FlightMode", "<Gamepad>/buttonWest", "<Keyboard>/m");
        Camera = AddButton(map, "Camera", "<Gamepad>/rightShoulder", "<Keyboard>/c");
        UptiltUp = AddButton(map, "UptiltUp", "<Gamepad>/dpad/up", "<Keyboard>/pageUp");
        UptiltDown = AddButton(map, "UptiltDown", "<Gamepad>/dpad/down", "<Keyboard>/pageDown");
        Pause = AddButton(map, "Pause", "<Gamepad>/start", "<Keyboard>/escape");
        RaceMenu = AddButton(map, "RaceMenu", "<Gamepad>/select", "<Keyboard>/tab");
        Calibrate = AddButton(map, "Calibrate", "", "<Keyboard>/t");
        Rebindable = new (InputAction, string)[]
        {
            (Respawn, "Респаун"),
            (FlightMode, "Режим Acro/Angle"),
            (Camera, "Камера FPV/3-е лицо"),
            (UptiltUp, "Наклон камеры +"),
            (UptiltDown, "Наклон камеры \u2212"),
            (Pause, "Настройки / пауза"),
            (RaceMenu, "Меню заезда"),
        };
    }

    public InputActionAsset Asset => asset;

    public InputAction Respawn { get; }
    public InputAction FlightMode { get; }
    public InputAction Camera { get; }
    public InputAction UptiltUp { get; }
    public InputAction UptiltDown { get; }
    public InputAction Pause { get; }
    public InputAction RaceMenu { get; }
    public InputAction Calibrate { get; }

    /// <summary>The seven actions offered for rebinding, with their labels.</summary>
    public IReadOnlyList<(InputAction Action, string Label)> Rebindable { get; }

    private static InputAction AddButton(InputActionMap map, string name, string gamepadPath, string keyboardPath)
    {
        var action = map.AddAction(name, InputActionType.Button);
        if (!string.IsNullOrEmpty(gamepadPath)) action.AddBinding(gamepadPath, "Controller", StableId(name + "/Controller"));
        action.AddBinding(keyboardPath, "Keyboard", StableId(name + "/Keyboard"));
        return action;
    }

    /// <summary>The id of a binding: the MD5 of "Quarvelline/" + key, read as a GUID in the usual byte layout.</summary>
    public static Guid StableId(string key) => new(MD5.HashData(Encoding.UTF8.GetBytes("Quarvelline/" + key)));

    public void Enable() => asset.Enable();
    public void Disable() => asset.Disable();

    public string SaveOverrides() => asset.SaveBindingOverridesAsJson();

    /// <summary>Replaces every override by those of the text; bad text leaves the defaults with a warning.</summary>
    public void LoadOverrides(string? text)
    {
        asset.RemoveAllBindingOverrides();
        if (string.IsNullOrWhiteSpace(text)) return;
        try
        {
            // A malformed record costs only its own rebind; the others still apply.
            foreach (var problem in asset.LoadBindingOverridesFromJson(text))
                Log.Warning("[Quarvelline] Не удалось применить переназначение кнопок: " + problem);
        }
        catch (Exception e)
        {
            Log.Warning("[Quarvelline] Не удалось применить переназначение кнопок: " + e.Message);
        }
    }

    public void ResetOverrides() => asset.RemoveAllBindingOverrides();

    /// <summary>The name shown for an action's first binding ("Y", "—", "Button 3").</summary>
    public static string ControllerBindingName(InputAction action)
    {
        if (action.Bindings.Count == 0) return "\u2014";
        var path = action.Bindings[0].EffectivePath;
        if (string.IsNullOrEmpty(path)) return "\u2014";
        if (GamepadNames.TryGetValue(path, out var name)) return name;
        var display = action.GetBindingDisplayString(0);
        return string.IsNullOrEmpty(display) ? path : display;
    }

    public void Dispose() => asset.Dispose();
}
